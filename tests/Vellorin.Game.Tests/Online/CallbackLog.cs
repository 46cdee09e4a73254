/*
 * Turns room callbacks into lines of text in order of arrival, so that tests can wait for one line
 * or compare the whole sequence, and keeps events apart with their content.
 */
using Vellorin.Game.Network;

namespace Vellorin.Game.Tests.Online;

/// <summary>Records the room callbacks as short lines, and the events.</summary>
internal sealed class CallbackLog : IRoomCallbacks
{
    public List<string> Lines { get; } = [];

    public List<RoomEvent> Events { get; } = [];

    /// <summary>
    /// Compares whole lines, so "entered:1" does not match "entered:12".
    /// </summary>
    public bool Has(string line) => Lines.Contains(line);

    public void OnConnectedToMaster() => Lines.Add("connected");

    public void OnDisconnected(DisconnectCause cause) => Lines.Add("disconnected:" + cause);

    public void OnCreatedRoom() => Lines.Add("created");

    /// <summary>
    /// The message is left out, so that tests depend on the code alone.
    /// </summary>
    public void OnCreateRoomFailed(int code, string message) => Lines.Add("createFailed:" + code);

    public void OnJoinedRoom() => Lines.Add("joined");

    public void OnJoinRoomFailed(int code, string message) => Lines.Add("joinFailed:" + code);

    public void OnJoinRandomFailed(int code, string message) => Lines.Add("randomFailed:" + code);

    public void OnLeftRoom() => Lines.Add("left");

    public void OnPlayerEnteredRoom(RoomPlayer player) => Lines.Add("entered:" + player.ActorNumber);

    /// <summary>
    /// Player 1 gives "playerLeft:1:inactive" or "playerLeft:1:gone", by the flag at the time of
    /// the callback.
    /// </summary>
    public void OnPlayerLeftRoom(RoomPlayer player) => Lines.Add("playerLeft:" + player.ActorNumber + (player.IsInactive ? ":inactive" : ":gone"));

    public void OnMasterClientSwitched(RoomPlayer newMaster) => Lines.Add("master:" + newMaster.ActorNumber);

    public void OnEvent(RoomEvent roomEvent) => Events.Add(roomEvent);
}
