namespace Vellorin.Game.Network;

/// <summary>
/// Receiver of the room service's callbacks. Every method has an empty default, so a receiver only
/// writes the ones it cares about. Callbacks run inside <see cref="IRoomService.Service"/>, on the
/// caller's thread, one at a time.
/// </summary>
public interface IRoomCallbacks
{
    void OnConnectedToMaster() { }

    void OnDisconnected(DisconnectCause cause) { }

    void OnCreatedRoom() { }

    void OnCreateRoomFailed(int code, string message) { }

    /// <summary>Also called after a successful rejoin.</summary>
    void OnJoinedRoom() { }

    void OnJoinRoomFailed(int code, string message) { }

    void OnJoinRandomFailed(int code, string message) { }

    void OnLeftRoom() { }

    void OnPlayerEnteredRoom(RoomPlayer player) { }

    /// <summary>The player dropped (then <see cref="RoomPlayer.IsInactive"/> is true) or left for good.</summary>
    void OnPlayerLeftRoom(RoomPlayer player) { }

    void OnMasterClientSwitched(RoomPlayer newMaster) { }

    void OnEvent(RoomEvent roomEvent) { }
}
