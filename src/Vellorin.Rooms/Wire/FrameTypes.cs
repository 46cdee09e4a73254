namespace Vellorin.Rooms.Wire;

/// <summary>First item of every frame a client sends.</summary>
public enum ClientFrameType
{
    JoinRandomRoom = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    LeaveRoom = 4,
    RaiseEvent = 5,
    SetRoomFlags = 6,
    SetLocalPlayer = 7,
}

/// <summary>First item of every frame the server sends.</summary>
public enum ServerFrameType
{
    JoinedRoom = 1,
    OperationFailed = 2,
    PlayerEntered = 3,
    PlayerLeft = 4,
    MasterChanged = 5,
    RoomFlags = 6,
    PlayerUpdated = 7,
    Event = 8,
    LeftRoom = 9,
}

/// <summary>The room operations a failure or a joined-room answer refers to.</summary>
public enum RoomOperation
{
    JoinRandomRoom = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    Rejoin = 4,
}
