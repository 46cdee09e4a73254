namespace Vellorin.Rooms;

/// <summary>Failure codes of the room operations (join random, create, join by name, rejoin).</summary>
public static class RoomErrorCodes
{
    public const int NoRoomAvailable = 1;
    public const int RoomDoesNotExist = 2;
    public const int RoomFull = 3;
    public const int RoomClosed = 4;
    public const int RoomNameTaken = 5;
    public const int InvalidRequest = 6;
    public const int TooManyRooms = 7;
    public const int AlreadyInRoom = 8;
    public const int RejoinRefused = 9;
    /// <summary>Too many failed joins by name from this connection or address: try again later.</summary>
    public const int TooManyAttempts = 10;
}
