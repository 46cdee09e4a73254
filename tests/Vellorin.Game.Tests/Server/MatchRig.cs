using Vellorin.Game.Network;
using Vellorin.Game.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Server;

/// <summary>
/// Two devices in one room of an in-process room service, with the match catalogue, a seeded random
/// source and sequential ids for the calling flow. Device A creates the room (actor 1, the first host);
/// device B joins (actor 2). <see cref="Step"/> moves both clocks, runs one frame on each and delivers
/// everything pending.
/// </summary>
internal sealed class MatchRig : IDisposable
{
    public const string IdA = "a0a0a0a0-0000-4000-8000-00000000000a";
    public const string IdB = "b0b0b0b0-0000-4000-8000-00000000000b";
    public const double FrameSeconds = 0.25;

    private readonly IDisposable[] scopes;

    /// <param name="beforeFirstFrame">Runs once both devices are in the room, before the match scene's first frame.</param>
    public MatchRig(int seed = 1, bool withClients = true, OnlineMatchSettings? hands = null, float notificationInterval = 2f, Action<MatchRig>? beforeFirstFrame = null)
    {
        scopes = [MatchCatalog.Catalog.Use(), RandomSource.Use(RandomSource.CreateSeeded(seed)), IdSource.Use(IdSource.Sequential())];
        Hub = new InProcessRoomHub();
        Params = NetworkParams.FromJson("{\"playerTimeToLive\": 60, \"emptyRoomTimeToLive\": 10, \"intervalBetweenReconnectAttempts\": 2, \"intervalBetweenClientNotifications\": "
            + notificationInterval.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        var identityA = new StaticData { allyId = IdA, enemyId = IdB, allyActorId = 1, enemyActorId = 2, allyUsername = "Alice", enemyUsername = "Bruno", allyHero = MatchCatalog.Knight, enemyHero = MatchCatalog.Witch };
        var identityB = new StaticData { allyId = IdB, enemyId = IdA, allyActorId = 2, enemyActorId = 1, allyUsername = "Bruno", enemyUsername = "Alice", allyHero = MatchCatalog.Witch, enemyHero = MatchCatalog.Knight };

        // Both devices enter the room before the match scene exists, as matchmaking does.
        A = new MatchDevice(Hub, identityA, Params, hands ?? MatchCatalog.Hands(), seed * 31 + 1, withClients) { ReferencePlayerId = IdA };
        B = new MatchDevice(Hub, identityB, Params, hands ?? MatchCatalog.Hands(), seed * 31 + 2, withClients) { ReferencePlayerId = IdA };
        A.Network.Connect();
        B.Network.Connect();
        Pump();
        A.Room.CreateRoom(null, new RoomOptions { MaxPlayers = 2, PublishUserId = true, PlayerTtlMilliseconds = 60_000, EmptyRoomTtlMilliseconds = 10_000 }, "Vellorin");
        Pump();
        B.Room.JoinRandomRoom("Vellorin", 2);
        Pump();
        beforeFirstFrame?.Invoke(this);
        // The match scene's first frame.
        Step();
    }

    public InProcessRoomHub Hub { get; }

    public NetworkParams Params { get; }

    public MatchDevice A { get; }

    public MatchDevice B { get; }

    public IEnumerable<MatchDevice> Devices => [A, B];

    public ScriptedClient ClientA => A.Client!;

    public ScriptedClient ClientB => B.Client!;

    public int Frames { get; private set; }

    public void Pump() => InProcessRoomHub.Pump(A.Room, B.Room);

    public void Step(double seconds = FrameSeconds)
    {
        Frames++;
        Hub.AdvanceTime(seconds);
        A.Step(seconds);
        B.Step(seconds);
        Pump();
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame budget.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 4000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Without scripted players: both say they are ready; the match stands at the recruitment of turn 1.</summary>
    public void StartMatch()
    {
        A.Send(GameEventCodes.ClientReadyToStartGame, IdA);
        B.Send(GameEventCodes.ClientReadyToStartGame, IdB);
        Pump();
    }

    /// <summary>Without scripted players: both say they are done; the match stands at the recruitment of the next turn.</summary>
    public void FinishTurn()
    {
        int turn = A.Get<ServerTurnStart>().TurnId;
        A.Send(GameEventCodes.ClientDoneRecruiting, IdA, turn, null);
        B.Send(GameEventCodes.ClientDoneRecruiting, IdB, turn, null);
        Pump();
    }

    /// <summary>Every authoritative event both devices handled left both boards alike.</summary>
    public int AssertBoardsAgreeAfterEveryEvent()
    {
        int compared = 0;
        foreach ((string id, string signature) in A.SignatureAfterEvent)
        {
            if (!B.SignatureAfterEvent.TryGetValue(id, out string? other)) continue;
            Assert.True(signature == other, "Boards differ after event " + id + ":\nA:\n" + signature + "\nB:\n" + other);
            compared++;
        }
        return compared;
    }

    /// <summary>What the device raised (seen on its own receipt), by code.</summary>
    public static List<object?[]> Raised(MatchDevice receiver, GameEventCodes code, int senderActor) =>
        [.. receiver.Received.Where(e => e.Code == code && e.Sender == senderActor).Select(e => e.Items)];

    public void Dispose()
    {
        A.Dispose();
        B.Dispose();
        for (int i = scopes.Length - 1; i >= 0; i--) scopes[i].Dispose();
    }
}
