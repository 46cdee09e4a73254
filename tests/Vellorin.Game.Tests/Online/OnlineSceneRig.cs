using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Data;
using Vellorin.Game.Frontend;
using Vellorin.Game.Frontend.Matchmaking;
using Vellorin.Game.Modes.Online;
using Vellorin.Game.Network;
using Vellorin.Game.Server;
using Vellorin.Game.Tests.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Online;

/// <summary>
/// The "GameScreenPvP" scene run headless on device A (the animated board, the panel, the client side and
/// the authoritative components), against device B, a headless device with the authoritative components and
/// a scripted player, both in one room of the in-process room service, on the shipped data.
/// </summary>
internal sealed class OnlineSceneRig : IDisposable
{
    public const string IdA = MatchRig.IdA;
    public const string IdB = MatchRig.IdB;
    public const double Frame = 1.0 / 20;

    private readonly IDisposable[] scopes;

    /// <param name="autoPlayA">A's scripted player plays through the screen's hooks, as the scripted runs do.</param>
    public OnlineSceneRig(int seed, bool autoPlayA = true)
    {
        GameCatalog catalog = OnlineSceneRigData.Catalog;
        scopes = [catalog.Use(), RandomSource.Use(RandomSource.CreateSeeded(seed))];
        Params = NetworkParams.FromJson("{\"playerTimeToLive\": 30, \"emptyRoomTimeToLive\": 10, \"intervalBetweenReconnectAttempts\": 2, \"intervalBetweenClientNotifications\": 2}");
        Hub = new InProcessRoomHub();
        HeroData heroA = catalog.Heroes.allHeroData[0];
        HeroData heroB = catalog.Heroes.allHeroData[1];
        var identityB = new StaticData { allyId = IdB, enemyId = IdA, allyActorId = 2, enemyActorId = 1, allyUsername = "Bruno", enemyUsername = "Alice", allyHero = heroB, enemyHero = heroA };
        OnlineMatchSettings hands = OnlineMatchSettings.Load(Path.Combine(DataFolder.DefaultPath, OnlineMatchSettings.FileName), UnitsData.Instance);
        B = new MatchDevice(Hub, identityB, Params, hands, seed * 31 + 2, withClient: true) { ReferencePlayerId = IdA };

        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend) { RethrowComponentExceptions = true };
        Host.MakeCurrent();
        Services = NetworkServiceHost.Get(Host);
        RoomA = Hub.CreateClient();
        RoomA.UserId = IdA;
        RoomA.NickName = "Alice";
        Network = Services.Use(RoomA, Params);
        StaticData identityA = Services.Identity;
        (identityA.allyId, identityA.enemyId, identityA.allyActorId, identityA.enemyActorId) = (IdA, IdB, 1, 2);
        (identityA.allyUsername, identityA.enemyUsername, identityA.allyHero, identityA.enemyHero) = ("Alice", "Bruno", heroA, heroB);

        // Both devices are in the room before the match scene starts, as matchmaking leaves them.
        // The scripted device speaks as version 1.0.0; rooms are shared by one version only.
        RoomA.GameVersion = "1.0.0";
        RoomA.Connect();
        B.Network.Connect();
        Pump();
        RoomA.CreateRoom(null, PvpMatchData.Options(Params, isVisible: true), PvpMatchData.LobbyName);
        Pump();
        B.Room.JoinRandomRoom(PvpMatchData.LobbyName, 2);
        Pump();

        Host.Scenes.Register(SceneNames.GameScreenPvP, scene => OnlinePlayScene.Build(scene, catalog.Board));
        Host.Scenes.Register(SceneNames.HomeScreen, _ => { });
        Host.Scenes.Load(SceneNames.GameScreenPvP);
        Controller = SceneObject.FindWithTag("GameController")!;
        if (autoPlayA) Controller.AddComponent(new OnlineAutoPlayer { secondsBetweenMoves = 0, secondsToWaitForAnswers = 0.5f });
        Step();
    }

    public NetworkParams Params { get; }
    public InProcessRoomHub Hub { get; }
    public MatchDevice B { get; }
    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public NetworkServiceHost Services { get; }
    public InProcessRoomService RoomA { get; }
    public NetworkService Network { get; }
    public SceneObject Controller { get; private set; }
    public int Frames { get; private set; }

    public T A<T>() where T : Component => Controller.GetComponent<T>()!;

    public OnlineMatch Online => A<OnlineMatch>();

    public void Pump() => InProcessRoomHub.Pump(RoomA, B.Room);

    public void Step()
    {
        Frames++;
        Hub.AdvanceTime(Frame);
        B.Step(Frame);
        Backend.Advance(Frame);
        Host.RunFrame();
        Pump();
    }

    public void RunUntil(Func<bool> condition, string what, int maxFrames = 30000)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        Assert.True(condition(), "Did not get to " + what + " within " + maxFrames + " frames (turn " + Controller.GetComponent<ClientTurnStart>()?.TurnId + ").");
    }

    /// <summary>The scene was rebuilt (a rematch): the new controller object.</summary>
    public void FindController() => Controller = SceneObject.FindWithTag("GameController")!;

    public void Dispose()
    {
        Host.Dispose();
        B.Dispose();
        for (int i = scopes.Length - 1; i >= 0; i--) scopes[i].Dispose();
    }
}
