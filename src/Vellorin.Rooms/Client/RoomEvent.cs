namespace Vellorin.Rooms.Client;

/// <summary>An event raised in the room: its code, its content and the actor the server saw send it.</summary>
public sealed record RoomEvent(byte Code, object?[]? Content, int SenderActorNumber);
