/*
 * Runs the quick game from the choice of a hero to the match scene. Play publishes the identity,
 * registers for callbacks and connects; SearchGame then asks for a random room, and
 * OnJoinRandomFailed opens a new one. The newcomer goes on from OnJoinedRoom and the waiting host
 * from OnPlayerEnteredRoom, both through GoToPvpGameScreen. IsSearching blocks a second start and
 * makes a late connection harmless, and StopSearching resets it together with the buttons.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Network;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend.Matchmaking;

/// <summary>"Matchmaking", the quick game: joins any open room of the lobby, or opens one and waits for a second player.</summary>
public sealed class PvpMatchmaking : Component, IRoomCallbacks
{
    public byte maxPlayersPerGame = PvpMatchData.MaxPlayersPerGame;
    public PvpUsernameInput? usernameInput;
    public Button? playButton;
    public Button? cancelButton;
    public SceneObject? searchingGameText;
    public SceneObject? couldNotJoinGameText;
    public SceneObject? notConnectedText;
    public SceneObject? noHeroText;
    public HeroDetails? heroDetailsPanel;
    public Func<Transform, HeroPicker>? heroPickerTemplate;
    public Transform? heroListParent;
    public readonly List<HeroPicker> pickers = [];
    public string gameLobby = PvpMatchData.LobbyName;

    /// <summary>
    /// Keeps repeated searches from registering twice, and tells OnDisable whether there is
    /// anything to undo.
    /// </summary>
    private bool registered;
    /// <summary>
    /// Not cleared once set, so the match scene is requested once even if several room callbacks
    /// arrive.
    /// </summary>
    private bool loadingMatch;

    public bool IsSearching { get; private set; }

    private NetworkServiceHost Services => NetworkServiceHost.Get(Host);

    private NetworkService Network => Services.Network;

    private IRoomService Room => Network.RoomService;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        ShowStatus(null);
        // Drops a connection that is still open from before. This component registers only in
        // Play, so it gets no callback for it.
        if (NetworkServiceHost.Instance is { HasNetwork: true } services) services.Network.Disconnect();
        Populate();
        heroDetailsPanel?.Hide();
        if (cancelButton is not null) cancelButton.Interactable = false;
        // Focus needs the pickers, so it comes after Populate; with no heroes it is left alone.
        if (pickers.Count > 0) Host.Ui.SetFocus(pickers[0].GetComponent<Button>()!);
    }

    protected override void OnDisable()
    {
        if (registered && NetworkServiceHost.Instance is { HasNetwork: true } services) services.Network.Unregister(this);
        registered = false;
    }

    /// <summary>One picker per unlocked hero, in the catalogue's order.</summary>
    public void Populate()
    {
        // The old pickers are destroyed first, so the list can be filled again without duplicates.
        foreach (HeroPicker picker in pickers) SceneObject.Destroy(picker.SceneObject);
        pickers.Clear();
        if (heroListParent is null || heroPickerTemplate is null || heroDetailsPanel is null || !HeroesData.HasInstance) return;
        foreach (HeroData hero in HeroesData.Instance.allHeroData)
        {
            // The scripted run plays on a fresh profile: it may take any hero.
            bool unlocked = PlayerDataManager.Instance is not null && PlayerDataManager.Heroes.IsHeroUnlocked(hero.heroId);
            if (!unlocked && !Modes.Online.OnlineAutoPlay.IsOn) continue;
            HeroPicker picker = heroPickerTemplate(heroListParent);
            // Passes true even for a locked hero let in by a scripted run; with inShop false,
            // OnTouch computes true ^ false and shows the hero as playable.
            picker.Init(hero, heroDetailsPanel, unlocked: true, inShop: false);
            pickers.Add(picker);
        }
        noHeroText?.SetActive(pickers.Count == 0);
    }

    /// <summary>The play button of the hero panel.</summary>
    public void Play()
    {
        // Without a hero in the panel there is nothing to publish, so the search does not start.
        if (IsSearching || heroDetailsPanel?.HeroData is not HeroData hero) return;
        SetNetProperties(hero);
        // Set before connecting, because OnConnectedToMaster searches only while this is true.
        IsSearching = true;
        if (playButton is not null) playButton.Interactable = false;
        if (cancelButton is not null) cancelButton.Interactable = true;
        // Stands until the connection is made; if there already is one, SearchGame replaces it at
        // once.
        ShowStatus(notConnectedText);
        if (!registered)
        {
            Network.Register(this);
            registered = true;
        }
        if (Network.IsConnected()) SearchGame();
        else Network.Connect();
    }

    public void SetNetProperties(HeroData hero) => PvpMatchData.SetIdentity(Room, usernameInput?.Username ?? PlayerPrefsUtil.PlayerNickname, hero);

    public void SearchGame()
    {
        ShowStatus(searchingGameText);
        Room.JoinRandomRoom(gameLobby, maxPlayersPerGame);
    }

    public void Leave()
    {
        // Resets the controls here without waiting for the disconnected callback. If that comes
        // too, StopSearching merely sets the same values again.
        ShowStatus(notConnectedText);
        if (NetworkServiceHost.Instance is { HasNetwork: true } services) services.Network.Disconnect();
        StopSearching();
    }

    public void GoBackToHomeScreen()
    {
        if (IsSearching) Leave();
        LoadScene(SceneNames.HomeScreen);
    }

    public void OnConnectedToMaster()
    {
        if (IsSearching) SearchGame();
    }

    public void OnDisconnected(DisconnectCause cause)
    {
        ShowStatus(notConnectedText);
        StopSearching();
    }

    /// <summary>
    /// No room could be joined, so this player opens one. It is visible, unlike a private room, so
    /// that another player's random search can find it.
    /// </summary>
    public void OnJoinRandomFailed(int code, string message) =>
        Room.CreateRoom(null, PvpMatchData.Options(Services.Params, isVisible: true), gameLobby);

    public void OnCreateRoomFailed(int code, string message)
    {
        // The search ends here but the connection is not closed, so the next Play can search
        // directly.
        ShowStatus(couldNotJoinGameText);
        StopSearching();
    }

    public void OnJoinedRoom()
    {
        IReadOnlyList<RoomPlayer> others = Room.OtherPlayers;
        // A player who has just opened a room is alone in it (1 of 2) and waits for
        // OnPlayerEnteredRoom; one who joins as the second goes on.
        if (others.Count == 0 || Room.CurrentRoom is not { } room || room.PlayerCount < maxPlayersPerGame) return;
        GoToPvpGameScreen(others[0]);
    }

    /// <summary>Only the host acts: it closes the room and loads the match; the newcomer loads it from its joined-room callback.</summary>
    public void OnPlayerEnteredRoom(RoomPlayer player)
    {
        if (!Network.IsHost()) return;
        if (Room.CurrentRoom is { } room)
        {
            room.IsOpen = false;
            room.IsVisible = false;
        }
        GoToPvpGameScreen(player);
    }

    private void GoToPvpGameScreen(RoomPlayer enemy)
    {
        if (loadingMatch || Room.LocalPlayer is not { } local || heroDetailsPanel?.HeroData is not HeroData allyHero) return;
        // Checked before loadingMatch is set, so an opponent with an unknown hero does not block a
        // later start.
        if (!PvpMatchData.TryEnemyHero(enemy, out HeroData enemyHero)) return;
        loadingMatch = true;
        // The match scene relies on this data, so it is filled in before the load.
        SetStaticGameData(local, allyHero, enemy, enemyHero);
        ShowStatus(null);
        LoadScene(SceneNames.GameScreenPvP);
    }

    /// <summary>
    /// The player's own name comes from the room's nickname, where the private screens take it from
    /// the input field.
    /// </summary>
    public void SetStaticGameData(RoomPlayer allyPlayer, HeroData allyHero, RoomPlayer enemyPlayer, HeroData enemyHero) =>
        PvpMatchData.SetStaticGameData(Services.Identity, allyPlayer, allyHero, enemyPlayer, enemyHero, allyPlayer.NickName);

    private void StopSearching()
    {
        IsSearching = false;
        // Play comes back only if the panel has a hero; otherwise a press would do nothing.
        if (playButton is not null) playButton.Interactable = heroDetailsPanel?.HeroData is not null;
        if (cancelButton is not null) cancelButton.Interactable = false;
    }

    /// <summary>Exactly one status text, or none.</summary>
    private void ShowStatus(SceneObject? shown)
    {
        // With null no existing text matches, so all three are hidden.
        foreach (SceneObject? text in new[] { searchingGameText, couldNotJoinGameText, notConnectedText }) text?.SetActive(text == shown);
    }

    private void LoadScene(string scene)
    {
        // Uses the scene loader when there is one, else loads through the host directly.
        if (SceneLoader.Instance is { } loader) loader.Load(scene);
        else Host.Scenes.Load(scene);
    }
}
