namespace Vellorin.Rooms;

/// <summary>Constants shared by the room client and server.</summary>
public static class RoomsInfo
{
    /// <summary>The lobby the game plays in.</summary>
    public const string Lobby = "Vellorin";

    /// <summary>Event codes from this value up belong to the room service itself.</summary>
    public const byte FirstServiceEventCode = 200;

    /// <summary>Version of our own framing; bumped when frames change shape.</summary>
    public const int ProtocolVersion = 1;
}
