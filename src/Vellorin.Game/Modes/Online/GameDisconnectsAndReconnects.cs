using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Network;
using Vellorin.Game.Server;

namespace Vellorin.Game.Modes.Online;

/// <summary>
/// Connection loss during a match: the banner while the link is down, a rejoin attempt every interval, the
/// missed events asked for once back, and a defeat when the place in the room has run out. Also what the
/// other player's drop and departure mean here.
/// </summary>
/// <remarks>
/// Times are read from the unscaled clock: the room server keeps the place for real seconds, whatever speed
/// the match is shown at.
/// </remarks>
public sealed class GameDisconnectsAndReconnects : ClientComponent, IRoomCallbacks
{
    public float firstDisconnectTime;
    public float lastReconnectAttemptTime;

    public ConnectionState connectionState = ConnectionState.Connected;

    /// <summary>The reconnection machine is off (the match was over when the link went).</summary>
    public bool IsStopped { get; private set; }

    /// <summary>The clock the times are read from; the real time since start unless a test sets it.</summary>
    public Func<float>? clock;

    private float ClockNow => clock?.Invoke() ?? Time.RealtimeSinceStart;

    protected override bool WantsUpdate => true;

    private ServerRecovery? Recovery => GetComponent<ServerRecovery>();

    protected override void OnEnable()
    {
        base.OnEnable();
        Online.Network.Register(this);
    }

    protected override void OnDisable() => Online.Network.Unregister(this);

    protected override void Update()
    {
        if (IsStopped) return;
        switch (connectionState)
        {
            case ConnectionState.Disconnecting:
                if (Online.Network.RoomService.PeerState == PeerState.Disconnected) connectionState = ConnectionState.Disconnected;
                break;
            case ConnectionState.Disconnected:
                connectionState = ConnectionState.Connecting;
                TryToReconnect();
                break;
            case ConnectionState.Connecting:
                TryToReconnect();
                break;
        }
    }

    public void TryToReconnect()
    {
        float now = ClockNow;
        if (now - firstDisconnectTime > Online.Params.playerTimeToLive)
        {
            KickOutPlayer();
            return;
        }
        if (lastReconnectAttemptTime == 0 || now - lastReconnectAttemptTime > Online.Params.intervalBetweenReconnectAttempts)
        {
            lastReconnectAttemptTime = now;
            Log.Info("Trying to rejoin the match's room.");
            Online.Network.RoomService.ReconnectAndRejoin();
        }
    }

    /// <summary>Too late: the room has given the place away. The match is lost here; the host learns it from the room service.</summary>
    public void KickOutPlayer()
    {
        Log.Warning("No rejoin within " + Online.Params.playerTimeToLive + " s: the match is lost.");
        Online.ConnectionBanner?.Hide();
        Sibling<ClientGameEnd>().OnImmediateGameOver(Online.Identity.enemyId, allowReplay: true);
        connectionState = ConnectionState.KickedOut;
    }

    public void ResetReconnectParams()
    {
        connectionState = ConnectionState.Connected;
        firstDisconnectTime = 0;
        lastReconnectAttemptTime = 0;
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        if (IsStopped || connectionState != ConnectionState.Connected) return;
        connectionState = ConnectionState.Disconnecting;
        firstDisconnectTime = ClockNow;
        if (Sibling<PvpGameController>().IsGameRunning)
        {
            Log.Warning("Connection lost (" + cause + "): trying to rejoin.");
            Online.ConnectionBanner?.Show();
            return;
        }
        IsStopped = true;
        Online.Banner?.ShowAllyDisconnected();
        GetComponent<ServerGameEnd>()?.ResetPlayersWantToReplay();
    }

    public void OnJoinedRoom()
    {
        if (IsStopped || connectionState == ConnectionState.Connected || connectionState == ConnectionState.KickedOut) return;
        Log.Info("Rejoined the match's room.");
        Recovery?.RecoverMissedEvents();
        Online.ConnectionBanner?.Hide();
        ResetReconnectParams();
        GetComponent<ServerGameEnd>()?.ResetPlayersWantToReplay();
    }

    public void OnPlayerEnteredRoom(RoomPlayer player)
    {
        Online.Status?.OnReconnected();
        Online.Banner?.EnableReplay();
        GetComponent<ServerGameEnd>()?.ResetPlayersWantToReplay();
    }

    public void OnPlayerLeftRoom(RoomPlayer player)
    {
        Online.Status?.Show(EnemyStatusDisplay.Mark.ConnectionLost);
        Online.Banner?.ShowEnemyDisconnected();
        GetComponent<ServerGameEnd>()?.ResetPlayersWantToReplay();
        if (!player.IsInactive && Sibling<PvpGameController>().IsGameRunning && connectionState == ConnectionState.Connected)
        {
            Log.Info("The other player left the match for good: victory.");
            // Nobody is left to play again with: the banner says the other player left and offers no rematch.
            Sibling<ClientGameEnd>().OnImmediateGameOver(Online.Identity.allyId, allowReplay: false);
        }
    }
}
