/*
 * Drives a private game from the typed name to the match scene. ValidateUsernameAndGo publishes
 * the identity and calls Connect, which registers for room callbacks and then runs the subclass's
 * ConnectionFunction, either at once or from OnConnectedToMaster. With two players in the room,
 * the newcomer gets to StartMatch through OnJoinedRoom and the host through OnPlayerEnteredRoom.
 * IsSearching ties these steps together: it blocks a second start, and a connection that arrives
 * while it is false is ignored.
 */
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend.Matchmaking;

/// <summary>
/// Base of the two private-game screens: the name field, the hero list, connect, cancel and back, the
/// status line, and what happens once two players are in the room (the match data, then the match scene).
/// </summary>
public abstract class MatchMaking : Component, IRoomCallbacks
{
    public const byte MaxPlayersPerGame = PvpMatchData.MaxPlayersPerGame;

    public Text? connectionProgressText;
    public string connectingMessage = string.Empty;
    public InputField? pseudonymInputField;
    public SceneObject? emptyPseudonymText;
    public Image? pseudonymOutline;
    public Button? ConnectButton;
    public Button? BackToHomescreenButton;
    public Button? CancelConnectButton;
    public ChoiceGroup_Hero? heroChoiceGroup;

    public bool IsSearching { get; private set; }

    public string GameLobby { get; } = PvpMatchData.LobbyName;

    /// <summary>
    /// True between Register and Unregister, so that repeated searches register this component
    /// once.
    /// </summary>
    private bool registered;
    /// <summary>
    /// Set when the match scene is requested and not cleared here, so a second room callback cannot
    /// load the scene again.
    /// </summary>
    private bool loadingMatch;

    protected NetworkServiceHost Services => NetworkServiceHost.Get(Host);

    protected NetworkService Network => Services.Network;

    protected IRoomService Room => Network.RoomService;

    /// <summary>The last status line shown (also for tests and the scripted player).</summary>
    public string ConnectionMessage => connectionProgressText?.Value ?? string.Empty;

    protected override void Start()
    {
        IsSearching = false;
        pseudonymInputField?.SetTextWithoutNotify(PlayerPrefsUtil.GetString(PlayerPrefKeys.PlayerNickname));
        emptyPseudonymText?.SetActive(false);
        // Cancel has to start locked because ToggleInteractiveState inverts the current value: the
        // first toggle then unlocks it.
        if (CancelConnectButton is not null) CancelConnectButton.Interactable = false;
    }

    protected override void OnDisable()
    {
        // Skipped when no service host or network is left at teardown; the flag is cleared either
        // way, so a later Connect registers again.
        if (registered && NetworkServiceHost.Instance is { HasNetwork: true } services) services.Network.Unregister(this);
        registered = false;
    }

    /// <summary>The back key: cancel while searching, else back to the home screen.</summary>
    public void OnBack()
    {
        if (IsSearching) Leave();
        else GoBackToHomeScreen();
    }

    public bool ValidateUsername()
    {
        // A missing field counts as empty, which is why ValidateUsernameAndGo may dereference the
        // field once this has returned true.
        bool empty = string.IsNullOrWhiteSpace(pseudonymInputField?.Value);
        emptyPseudonymText?.SetActive(empty);
        if (pseudonymOutline is not null) pseudonymOutline.Enabled = empty;
        return !empty;
    }

    public virtual void ValidateUsernameAndGo()
    {
        // The search check comes first: a second press would otherwise reach the toggle in Connect
        // and unlock the controls in mid-search.
        if (IsSearching || !ValidateUsername()) return;
        if (heroChoiceGroup?.ChosenObject is not HeroData hero) return;
        string name = pseudonymInputField!.Value.Trim();
        // The identity goes out before Connect, which may enter a room at once; the other player
        // reads the hero from this property.
        PvpMatchData.SetIdentity(Room, name, hero);
        PlayerPrefs.SetString(nameof(PlayerPrefKeys.PlayerNickname), name);
        PlayerPrefsUtil.PlayerNickname = name;
        Connect();
    }

    public void Connect()
    {
        // Call this only while not searching, since the toggle flips the state. It runs before the
        // network call so that OnConnectedToMaster finds IsSearching true.
        ToggleInteractiveState();
        if (!registered)
        {
            Network.Register(this);
            registered = true;
        }
        // On a live connection there is no connecting to wait for, so the room step runs directly.
        if (Network.IsConnected())
        {
            ConnectionFunction();
            return;
        }
        ShowConnectionMessage(connectingMessage);
        Network.Connect();
    }

    /// <summary>What to do once connected: create or join the room.</summary>
    public abstract void ConnectionFunction();

    public void ShowConnectionMessage(string message)
    {
        if (connectionProgressText is not null) connectionProgressText.Value = message;
    }

    /// <summary>Searching locks the name, the hero list and connect, and unlocks cancel; and back again.</summary>
    public void ToggleInteractiveState()
    {
        // Each value is inverted, not set, so calls must come in pairs: IsSearching and cancel go
        // from false to true on the first call and back to false on the second. Callers that end a
        // search check IsSearching first.
        IsSearching = !IsSearching;
        if (pseudonymInputField is not null) pseudonymInputField.Interactable = !pseudonymInputField.Interactable;
        if (ConnectButton is not null) ConnectButton.Interactable = !ConnectButton.Interactable;
        if (CancelConnectButton is not null) CancelConnectButton.Interactable = !CancelConnectButton.Interactable;
        heroChoiceGroup?.ToggleChoiceActive();
    }

    /// <summary>Cancel: disconnect (the controls come back with the disconnected callback).</summary>
    public virtual void Leave()
    {
        if (NetworkServiceHost.Instance is { HasNetwork: true } services) services.Network.Disconnect();
    }

    public void GoBackToHomeScreen()
    {
        // Disconnects even when no search is running, and through the virtual Leave, so a
        // subclass's own clean-up runs too.
        Leave();
        LoadScene(SceneNames.HomeScreen);
    }

    public void OnConnectedToMaster()
    {
        // A connection that completes after the search has ended must not create or join a room.
        if (!IsSearching) return;
        ShowConnectionMessage(PvpMatchData.Text("ConnectedToServer"));
        ConnectionFunction();
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        ShowConnectionMessage(PvpMatchData.Text("Disconnected"));
        // The controls may already be unlocked, for example after a failed join; toggling without
        // this check would lock them again.
        if (IsSearching) ToggleInteractiveState();
    }

    public void OnJoinedRoom()
    {
        IReadOnlyList<RoomPlayer> others = Room.OtherPlayers;
        // Nobody else is here yet, so the start is left to OnPlayerEnteredRoom.
        if (others.Count == 0) return;
        RoomPlayer other = others[0];
        HeroData? otherHero = PvpMatchData.HeroOf(other);
        Log.Info("OnJoinedRoom: other player " + other.NickName + " already present in the room. Their hero id: " + otherHero?.heroId + ". Their hero name: " + (otherHero is null ? "" : PvpMatchData.HeroName(otherHero)));
        ShowConnectionMessage(PvpMatchData.Text("GameFound", other.NickName));
        if (Room.CurrentRoom is { PlayerCount: MaxPlayersPerGame })
        {
            Log.Info("OnJoinedRoom: room is full. Will start game.");
            StartMatch(other);
        }
    }

    public void OnPlayerEnteredRoom(RoomPlayer player)
    {
        HeroData? hero = PvpMatchData.HeroOf(player);
        ShowConnectionMessage(PvpMatchData.Text("OpponentFound", player.NickName));
        Log.Info("OnPlayerEnteredRoom: player " + player.NickName + " entered the room. Their hero id: " + hero?.heroId + ". Their hero name: " + (hero is null ? "" : PvpMatchData.HeroName(hero)));
        // Every client shows the opponent, but only the host goes on; the newcomer starts from
        // OnJoinedRoom.
        if (!Network.IsHost()) return;
        if (Room.CurrentRoom is { } room)
        {
            room.IsOpen = false;
            room.IsVisible = false;
        }
        StartMatch(player);
    }

    private void StartMatch(RoomPlayer enemy)
    {
        if (loadingMatch || Room.LocalPlayer is not { } local || heroChoiceGroup?.ChosenObject is not HeroData allyHero) return;
        // An unknown hero stops the start before loadingMatch is set, so a later player can still
        // trigger it.
        if (!PvpMatchData.TryEnemyHero(enemy, out HeroData enemyHero)) return;
        loadingMatch = true;
        // The network nickname is used only when there is no name field; an empty field gives an
        // empty name.
        PvpMatchData.SetStaticGameData(Services.Identity, local, allyHero, enemy, enemyHero, pseudonymInputField?.Value.Trim() ?? local.NickName);
        LoadScene(SceneNames.GameScreenPvP);
    }

    protected void LoadScene(string scene)
    {
        if (SceneLoader.Instance is { } loader) loader.Load(scene);
        else Host.Scenes.Load(scene);
    }
}
