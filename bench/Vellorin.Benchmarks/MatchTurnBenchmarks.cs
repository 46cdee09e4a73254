/*
 * Measures a full match turn with host and guest in one process. Setup loads the data once; before
 * each iteration StartMatch builds two devices on a new hub, brings them into one room and has
 * both report ready. OneTurn then sends the recruits and the done events, pumping the room after
 * each group, and checks that both devices moved on by one turn. The devices hold mirrored
 * identities, so each sees itself as the ally.
 */
using BenchmarkDotNet.Attributes;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Network;
using Vellorin.Game.Server;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Benchmarks;

/// <summary>
/// One whole turn of an online match as the two devices live it, in one process through the in-process
/// room: both players recruit four units of their hand, both say they are done, then the host runs the
/// battle, ends the turn and deals the next hands; every event goes through the wire format and every
/// board update is applied on both devices. Shipped roster and match settings. Each measured turn is the
/// first turn of a fresh match.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 30, invocationCount: 1)]
public class MatchTurnBenchmarks
{
    private const string HostId = "aaaaaaaa-0000-4000-8000-000000000001";
    private const string GuestId = "bbbbbbbb-0000-4000-8000-000000000002";

    private GameCatalog catalog = null!;
    private OnlineMatchSettings settings = null!;
    private NetworkParams networkParams = null!;
    private Device host = null!;
    private Device guest = null!;

    [GlobalSetup]
    public void Setup()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "data");
        Vellorin.Rules.Powers.HeroPowerTypes.Register();
        catalog = GameDataLoader.Load(Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(path => new DataFile(Path.GetRelativePath(folder, path).Replace('\\', '/'), File.ReadAllText(path))));
        catalog.Install();
        settings = OnlineMatchSettings.Load(Path.Combine(folder, OnlineMatchSettings.FileName), catalog.Units);
        networkParams = NetworkParams.LoadDefault();
    }

    /// <summary>
    /// A turn changes the match for good, so it can't be measured twice on the same devices. With
    /// an invocation count of 1, this setup runs before each single call of OneTurn and stays out
    /// of the measured time.
    /// </summary>
    [IterationSetup]
    public void StartMatch()
    {
        var hub = new InProcessRoomHub();
        HeroData hero = catalog.Heroes.allHeroData[0];
        // The two identities must mirror each other: the host is actor 1 facing 2, the guest actor
        // 2 facing 1. That numbering expects the host to enter the room first, which the order
        // below keeps.
        host = new Device(hub, new StaticData { allyId = HostId, enemyId = GuestId, allyActorId = 1, enemyActorId = 2, allyHero = hero, enemyHero = hero }, this);
        guest = new Device(hub, new StaticData { allyId = GuestId, enemyId = HostId, allyActorId = 2, enemyActorId = 1, allyHero = hero, enemyHero = hero }, this);
        host.Room.Connect();
        guest.Room.Connect();
        // The connection must be through before a room is created, and the room must exist before
        // the guest looks for one, so the room is pumped between these steps.
        Pump();
        host.Room.CreateRoom(null, new RoomOptions { MaxPlayers = 2, PublishUserId = true, PlayerTtlMilliseconds = 60_000 }, "Vellorin");
        Pump();
        guest.Room.JoinRandomRoom("Vellorin", 2);
        Pump();
        // Each device runs one engine frame before reporting ready, giving the components just
        // added a frame to start in.
        host.Host.RunFrame();
        guest.Host.RunFrame();
        host.Network.SendToAll(GameEventCodes.ClientReadyToStartGame, HostId);
        guest.Network.SendToAll(GameEventCodes.ClientReadyToStartGame, GuestId);
        Pump();
    }

    [IterationCleanup]
    public void EndMatch()
    {
        host.Host.Dispose();
        guest.Host.Dispose();
    }

    [Benchmark]
    public int OneTurn()
    {
        // Read before anything is sent, because the check at the end compares both devices with
        // this number plus one.
        int turn = host.Turn.TurnId;
        host.RecruitHand(4);
        guest.RecruitHand(4);
        // The recruits are delivered before either side says it is done, so they reach the match
        // while recruiting is still open.
        Pump();
        host.Network.SendToAll(GameEventCodes.ClientDoneRecruiting, HostId, turn, null);
        guest.Network.SendToAll(GameEventCodes.ClientDoneRecruiting, GuestId, turn, null);
        Pump();
        // A turn that stalls would otherwise show up as a very fast one; throwing keeps such a
        // figure out of the results.
        if (host.Turn.TurnId != turn + 1 || guest.Turn.TurnId != turn + 1) throw new InvalidOperationException("The turn did not come to its end.");
        return host.Turn.TurnId;
    }

    private void Pump() => InProcessRoomHub.Pump(host.Room, guest.Room);

    /// <summary>
    /// One player's side of the match: an engine host, a room client, the network service and the
    /// server components. The constructor's order matters, since the network service needs the room
    /// client, the match needs the network service, and the serializers need the board that comes
    /// with the match.
    /// </summary>
    private sealed class Device
    {
        public Device(InProcessRoomHub hub, StaticData identity, MatchTurnBenchmarks bench)
        {
            Identity = identity;
            Host = new EngineHost(new HeadlessBackend());
            Room = hub.CreateClient();
            Room.UserId = identity.allyId;
            Network = new NetworkService(Room, identity, "1.0.0");
            Network.Enable();
            var controller = new SceneObject("GameController", Host);
            ServerMatch match = ServerMatch.AddTo(controller, new ServerMatch { StaticData = identity, Network = Network, NetworkParams = bench.networkParams }, bench.catalog.Board, bench.settings);
            ServerBoard board = match.GetComponent<ServerBoard>()!;
            // The size is passed as a function, so it is looked up on the board when needed and
            // not fixed at this moment.
            _ = new RegisterNetSerializers(Room, bench.networkParams, identity, () => board.boardSize, () => board.boardSize);
            Turn = match.GetComponent<ServerTurnStart>()!;
            Recruitment = match.GetComponent<ServerRecruitment>()!;
            Board = board;
        }

        public StaticData Identity { get; }

        public EngineHost Host { get; }

        public InProcessRoomService Room { get; }

        public NetworkService Network { get; }

        public ServerTurnStart Turn { get; }

        public ServerRecruitment Recruitment { get; }

        public ServerBoard Board { get; }

        /// <summary>
        /// Sends up to count units from the hand, stopping at the shortest of count, hand and free
        /// tiles: count 4 with three cards in hand sends three. The free tiles are listed once
        /// before the loop, so the units get different tiles although none has been placed yet.
        /// </summary>
        public void RecruitHand(int count)
        {
            List<BoardPosition> free = Board.Logic.BoardState.GetFreeTilePositions(Factions.Ally);
            IReadOnlyList<UnitLogic> hand = Recruitment.GetHand(Factions.Ally);
            for (int i = 0; i < count && i < hand.Count && i < free.Count; i++)
            {
                // The position is set on a clone, which leaves the unit in the hand as it was.
                UnitLogic unit = hand[i].Clone();
                unit.RecruitmentPosition = hand[i].RecruitmentPosition;
                unit.Position = free[i];
                Network.SendToAll(GameEventCodes.ClientRecruitUnit, unit);
            }
        }
    }
}
