namespace Vellorin.Rooms;

/// <summary>Marker for the room service assembly.</summary>
public static class RoomsInfo
{
    public const string Lobby = "Vellorin";
}
