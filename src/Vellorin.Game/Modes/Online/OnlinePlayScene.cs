/*
 * Assembles the online match scene in one pass. Build first checks that a match was prepared, then
 * creates the shared screen, puts the authoritative components and after them the client
 * components on one controller object, and finally connects menu, keyboard and scripted play. The
 * three private builders make the enemy status, end banner and connection banner, which reach the
 * client components through OnlineMatch. The order of the AddComponent calls matters, because
 * components look each other up on the controller and handle events in turn.
 */
using System.Numerics;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Data;
using Vellorin.Game.Frontend;
using Vellorin.Game.Frontend.Matchmaking;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Network;
using Vellorin.Game.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Online;

/// <summary>
/// The "GameScreenPvP" scene: the shared match screen, the authoritative components (they act on the host),
/// the client side that animates what the host sends, and the online pieces of the screen.
/// </summary>
public static class OnlinePlayScene
{
    private static string T(string key, params object?[] args) => PvpMatchData.Text(key, args);

    public static void Build(Scene scene, BoardSettings settings)
    {
        EngineHost host = scene.Host;
        NetworkServiceHost services = NetworkServiceHost.Get(host);
        StaticData identity = services.Identity;
        // Both heroes and the local player's id must be known before anything is built. If one is
        // missing, a bare screen is opened, a temporary object takes the player home, and no match
        // component is created.
        if (identity.allyHero is null || identity.enemyHero is null || identity.allyId.Length == 0)
        {
            Log.Error("The online match scene was opened without a match: back to the home screen.");
            FrontendUi.Screen(T("QuickGameTitle"));
            new SceneObject("Back Home", host).AddComponent<SceneNavigation>().HomeScreen();
            return;
        }
        services.BoardSize = new BoardPosition(settings.numberOfColumns, settings.numberOfRows);
        NetworkService network = services.Network;
        // Read from the data folder with the loaded units, and handed to the authoritative side
        // below.
        OnlineMatchSettings hands = OnlineMatchSettings.Load(Path.Combine(DataFolder.DefaultPath, OnlineMatchSettings.FileName), UnitsData.Instance);

        LocalMatchScreen local = LocalMatchScreen.Build(scene, settings);
        SceneObject canvas = local.Canvas;
        IRecruitmentPanel panel = local.CreatePanel(endTurnEndsRecruitment: false);
        IPhaseQueue phases = local.CreatePhaseQueue();
        // The phase queue's own object serves as the controller, so the server and client
        // components added to it can find each other with GetComponent.
        SceneObject controller = local.Parts.Queue.SceneObject;
        // The match's record goes to the server's services; only the host that opened it saves it.
        var record = new Services.DatabaseService(new Services.CloudDocumentService(() => Services.GameServicesLink.Client), identity);
        // Added on both devices, whichever is the host, and before the client components that
        // follow.
        ServerMatch.AddTo(controller, new ServerMatch { StaticData = identity, Network = network, NetworkParams = services.Params, GameRecord = record }, settings, hands);
        // A board that went out of step with the host's is told to the player, not played on silently.
        controller.GetComponent<ServerDesyncCheck>()!.Detected += report => ModalDialog.Show(T("DesyncTitle"), T("DesyncText", report ?? "-"), () => { });
        // Other kinds of room service have no session to offer, so for them the link's session
        // source is left as it is.
        if (network.RoomService is NetworkedRoomService room)
        {
            // Writes to the services need the live room session, which the room service holds while the match runs.
            Services.GameServicesLink.SessionSource = () => room.UserId is { } user && room.SessionToken is { } token ? (user, token) : null;
            Services.GameServicesLink.SessionStarted();
        }

        // A navigation component already on the canvas is reused, so there is no second one.
        var navigation = canvas.GetComponent<SceneNavigation>() ?? canvas.AddComponent<SceneNavigation>();
        // The banners and the status display are built while this object is being filled, since
        // its properties can be set only during initialization.
        var online = new OnlineMatch
        {
            Network = network,
            Identity = identity,
            Params = services.Params,
            Board = local.Parts.Board,
            Phases = phases,
            Panel = panel,
            Screen = local.Screen,
            Ui = local.Ui,
            Status = BuildStatus(canvas),
            Banner = BuildBanner(local, identity, services.Params, network),
            ConnectionBanner = BuildConnectionBanner(canvas),
            Navigation = navigation,
        };
        // Goes on before the client components, which read the network, identity and screen pieces
        // from it; GameDisconnectsAndReconnects, for one, registers with its network as soon as it
        // is enabled.
        controller.AddComponent(online);
        controller.AddComponent<ClientTurnStart>();
        controller.AddComponent<ClientHeroPowers>();
        controller.AddComponent<ClientRecruitment>();
        controller.AddComponent<ClientBattle>();
        controller.AddComponent<ClientTurnEnd>();
        var gameEnd = controller.AddComponent<ClientGameEnd>();
        var game = controller.AddComponent<PvpGameController>();
        controller.AddComponent<PlayerControllerPvP>();
        controller.AddComponent<GameDisconnectsAndReconnects>();
        controller.AddComponent<SocialEventsManager>();
        controller.AddComponent<ClientGameStart>();
        // Last, so that the authoritative side has handled each event before the client side plays it.
        controller.AddComponent<ClientEventsHandler>();

        // The other device's match does not wait for this menu, so opening it must not stop time
        // here.
        local.Menu.pausesTime = false;
        local.Menu.onSurrender = game.AllySurrender;
        // Leaving for the home screen during a match goes through the game controller, which
        // surrenders first, rather than straight through the navigation.
        local.Menu.onQuitToHome = game.SurrenderAndGoToHomeScreen;
        // Looked up at each call, so the screen follows the current turn instead of keeping the
        // number from build time.
        local.Screen.turnSource = () => controller.GetComponent<ClientTurnStart>()!.TurnId;
        var keys = canvas.AddComponent(new SoloKeyboardControls { board = local.BoardInput, panel = panel });
        // Keys must not reach the board while the menu or the end banner lies over it.
        keys.inputBlocked = () => local.Menu.IsOpen || local.Screen.IsBannerShown;
        FrontendUi.Label(canvas.Transform, T("TauntHint"), 16, new Vector2(0.5f, 0f), new Vector2(0, 62), new Vector2(900, 24), FrontendUi.Muted, "Taunt Hint");
        if (OnlineAutoPlay.IsOn)
        {
            controller.AddComponent<OnlineAutoPlayer>();
            // Scripted runs are watched or tested, not played: the match is shown faster than at a person's pace.
            host.Time.TimeScale = OnlineAutoPlay.TimeScale;
            // Without a GPU the window draws few frames a second: longer steps keep the sped-up match sped up.
            host.Time.MaximumDeltaTime = 1.2f;
        }
        _ = gameEnd;
    }

    private static EnemyStatusDisplay BuildStatus(SceneObject canvas)
    {
        SceneObject panel = FrontendUi.Panel(canvas.Transform, new Vector2(1f, 0f), new Vector2(-12, 60), new Vector2(260, 92), "Enemy Status", new Engine.Backends.ColorRgba(24, 28, 46, 210));
        var status = panel.AddComponent<EnemyStatusDisplay>();
        // The name stays empty until SetPlayerName is called; this builder does not fill it from
        // the identity.
        status.playerNameText = FrontendUi.Label(panel.Transform, "", 22, new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(240, 30), FrontendUi.Accent, "Enemy Name");
        SceneObject bubble = FrontendUi.Panel(panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(220, 40), "Status Bubble", new Engine.Backends.ColorRgba(240, 240, 246, 240));
        status.bubble = bubble;
        status.bubbleText = FrontendUi.Label(bubble.Transform, "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 34), UiBuilder.DarkText, "Status Text");
        status.SetPlayerName(string.Empty);
        // The bubble is hidden until the first mark, and Show switches it on again.
        bubble.SetActive(false);
        return status;
    }

    /// <summary>The match screen's end banner, with the online rematch and a line for a departed side.</summary>
    private static EndOfGameBanner BuildBanner(LocalMatchScreen local, StaticData identity, NetworkParams networkParams, NetworkService network)
    {
        MatchScreen screen = local.Screen;
        // The shared screen's banner object and its texts are reused, so this component writes to
        // the same labels and adds just the disconnection line.
        SceneObject bannerObject = screen.endOfGameBanner!;
        var banner = bannerObject.AddComponent<EndOfGameBanner>();
        banner.banner = bannerObject;
        banner.title = screen.bannerTitle;
        banner.description = screen.bannerSubtitle;
        banner.disconnectionText = FrontendUi.Label(bannerObject.Transform, "", 22, new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(680, 34), new Engine.Backends.ColorRgba(240, 140, 110), "Disconnection Text");
        // Copied once, so the name must be in the identity before the scene is built; later
        // changes would not reach the banner's texts.
        banner.enemyUsername = identity.enemyUsername;
        banner.networkParams = networkParams;
        // The wish carries the local player's id, so the receiver can tell which of the two asked.
        // The banner calls this again at each interval.
        banner.sendReplay = () => network.SendToAll(GameEventCodes.ClientPlayerReplay, identity.allyId);
        if (screen.replayButton is { } replay)
        {
            // The shared button may be wired to reload the scene. That listener is removed, or a
            // click would reload this device's scene instead of leaving the rematch to be agreed
            // with the host.
            if (bannerObject.GetComponent<SceneNavigation>() is { } navigation) replay.OnClick.RemoveListener(navigation.Reload);
            replay.OnClick.AddListener(banner.Replay);
            // Without a replay button in the shared screen these stay null, and the banner still
            // shows results.
            banner.replayButton = replay;
            banner.replayPulse = replay.SceneObject.AddComponent<Client.GrowShrinkPulse>();
        }
        return banner;
    }

    private static ConnectionIssueBanner BuildConnectionBanner(SceneObject canvas)
    {
        SceneObject panel = FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(560, 64), "Connection Issue Banner", new Engine.Backends.ColorRgba(150, 40, 40, 235));
        // The component sits on the canvas and not on the panel it switches, so hiding the panel
        // leaves the component's own object active.
        var banner = canvas.AddComponent<ConnectionIssueBanner>();
        banner.waitForReconnection = panel;
        // Left-aligned, so the message keeps its place while dots are added; centred text would
        // shift with each dot.
        banner.messageText = FrontendUi.Label(panel.Transform, "", 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 50), null, "Connection Issue Text", TextAlignment.Left);
        banner.bannerMessage = T("ConnectionIssue");
        // Hidden at once, so the panel is not visible before the first connection loss.
        banner.Hide();
        return banner;
    }
}
