/*
 * Drives a two-device match, host A and guest B, through the requests of the recruitment phase and
 * checks the answers and the boards on both sides. A test starts the match, takes units from a
 * dealt hand, sends client events and pumps the rig, so that requests and answers have travelled
 * before anything is asserted. Rule breaks are judged by the denial event and by board signatures
 * taken before and after; accepted requests by the events received and by state read from either
 * device. Positions are in the sender's own view, and the other side sees row y as 5 - y.
 */
using Vellorin.Engine.Logging;
using Vellorin.Game.Network;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Action = System.Action;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Server;

/// <summary>Recruit, withdraw, fusion, locking and done requests, sent by the guest (B) to the host (A) at turn 1.</summary>
[Collection(ServerTestsCollection.Name)]
public sealed class RecruitmentTests
{
    /// <summary>
    /// These three texts come from the server's constants, so rewording them there keeps the cases
    /// valid. The withdraw and fusion messages are spelled out in the cases and must be changed
    /// along with the server.
    /// </summary>
    private const string NotInHand = ServerRecruitment.NotInHandMessage;
    private const string BadTile = ServerRecruitment.CantSummonHereMessage;
    private const string NoRecruit = ServerRecruitment.CantRecruitMessage;

    /// <summary>B's hand unit <paramref name="slot"/>, placed at (x, y) of B's own rows.</summary>
    private static UnitLogic HandUnit(MatchRig rig, int slot, int x, int y)
    {
        UnitLogic dealt = rig.B.Get<ServerRecruitment>().GetHand(Factions.Ally)[slot];
        // The placement goes on a clone, so the unit in the hand list keeps its own position and
        // the same slot can be used again, as the "recruited twice" case does.
        UnitLogic unit = dealt.Clone();
        unit.RecruitmentPosition = dealt.RecruitmentPosition;
        unit.Position = new BoardPosition(x, y);
        return unit;
    }

    /// <summary>
    /// Pumps after sending, so the host's answer is already in B's received events when this
    /// returns. The placement travels inside the unit itself.
    /// </summary>
    private static void Recruit(MatchRig rig, UnitLogic unit)
    {
        rig.B.Send(GameEventCodes.ClientRecruitUnit, unit);
        rig.Pump();
    }

    /// <summary>
    /// Relies on the newest unit being last in the list, so call it right after a recruit by B.
    /// Last throws if B has no unit.
    /// </summary>
    private static string LastUnitOnB(MatchRig rig) => rig.B.Board.Logic.BoardState.GetUnits(Factions.Ally).Last().SummonId;

    /// <summary>
    /// Each name must match an arm of the switch in the test below; an unmatched one throws
    /// ArgumentException. The arms choose tiles that break one rule: (2, 3) lies past the summon
    /// rows, while a recruit at (3, 2) is accepted in a later test, and x = 5 is off the board.
    /// </summary>
    public static TheoryData<string> DenialCases => ["not in hand", "other level", "other kind", "outside the summon rows", "off the board", "no tile", "taken tile", "recruited twice", "no recruit left", "withdraw unknown", "withdraw other side", "withdraw not allowed", "fusion"];

    [Theory]
    [MemberData(nameof(DenialCases))]
    public void Request_ThatBreaksARule_IsDeniedWithItsMessage_AndChangesNoBoard(string name)
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        // Built for every case, though only some send it. The "other level" and "other kind" arms
        // alter it inside their request, so the change happens when the request runs and not while
        // the arm is chosen.
        UnitLogic first = HandUnit(rig, 0, 0, 0);
        (GameEventCodes code, string message, Action request) = name switch
        {
            "not in hand" => (GameEventCodes.ServerDenyRecruitUnit, NotInHand, () => Recruit(rig, new UnitLogic(first.UnitId, IdSource.NewId(), 1, Factions.Ally, new BoardPosition(0, 0), 1, 0, 0))),
            "other level" => (GameEventCodes.ServerDenyRecruitUnit, NotInHand, () => { first.SetLevel(first.Level == 4 ? 3 : first.Level + 1); Recruit(rig, first); }),
            "other kind" => (GameEventCodes.ServerDenyRecruitUnit, NotInHand, () => { first.UnitId = first.UnitId == MatchCatalog.Brute.unitId ? MatchCatalog.Runner.unitId : MatchCatalog.Brute.unitId; Recruit(rig, first); }),
            "outside the summon rows" => (GameEventCodes.ServerDenyRecruitUnit, BadTile, () => Recruit(rig, HandUnit(rig, 0, 2, 3))),
            "off the board" => (GameEventCodes.ServerDenyRecruitUnit, BadTile, () => Recruit(rig, HandUnit(rig, 0, 5, 0))),
            "no tile" => (GameEventCodes.ServerDenyRecruitUnit, BadTile, () => Recruit(rig, HandUnit(rig, 0, -1, -1))),
            "taken tile" => Then(() => Recruit(rig, first), GameEventCodes.ServerDenyRecruitUnit, BadTile, () => Recruit(rig, HandUnit(rig, 1, 0, 0))),
            "recruited twice" => Then(() => Recruit(rig, first), GameEventCodes.ServerDenyRecruitUnit, NotInHand, () => Recruit(rig, HandUnit(rig, 0, 1, 0))),
            "no recruit left" => Then(() => { for (int i = 0; i < 4; i++) Recruit(rig, HandUnit(rig, i, i, 0)); }, GameEventCodes.ServerDenyRecruitUnit, NoRecruit, () => Recruit(rig, HandUnit(rig, 4, 4, 0))),
            "withdraw unknown" => (GameEventCodes.ServerDenyWithdrawUnit, "unit " + MatchRig.IdA + " does not exist", () => Withdraw(rig, MatchRig.IdA)),
            "withdraw other side" => Then(() => RecruitOnA(rig), GameEventCodes.ServerDenyWithdrawUnit, "unit {A} does not belong to player", () => Withdraw(rig, rig.B.Board.Logic.BoardState.GetUnits(Factions.Enemy)[0].SummonId)),
            "withdraw not allowed" => Then(() => { Recruit(rig, first); foreach (MatchDevice d in rig.Devices) d.Board.Logic.BoardState.GetUnits().ForEach(u => u.CanWithdraw = false); }, GameEventCodes.ServerDenyWithdrawUnit, "unit {B} can't be withdrawn", () => Withdraw(rig, LastUnitOnB(rig))),
            "fusion" => (GameEventCodes.ServerDenyUnitFusion, "Can't make unit fusion between (0, 5) and (1, 5).", () => { rig.B.Send(GameEventCodes.ClientUnitFusion, MatchRig.IdB, new BoardPosition(0, 0), new BoardPosition(1, 0)); rig.Pump(); }),
            _ => throw new ArgumentException(name),
        };
        // Taken after the arm's setup has run and before the request, so units placed by the setup
        // belong to the baseline and only the request could make a difference.
        string before = rig.A.Signature();
        // Counts the accepting answers so far. "no recruit left", for example, already has four
        // from its setup, so the check below compares counts rather than expecting none.
        int answersBefore = rig.B.Received.Count(e => e.Code is GameEventCodes.ServerRecruitUnit or GameEventCodes.ServerUnitFusion);
        // Summon ids are known only once the setup has put units on the board, so the placeholders
        // are filled in here. {A} becomes the id of A's recruit, which B sees as an enemy unit,
        // and {B} that of B's newest unit.
        if (message.Contains("{A}", StringComparison.Ordinal)) message = message.Replace("{A}", rig.B.Board.Logic.BoardState.GetUnits(Factions.Enemy)[0].SummonId, StringComparison.Ordinal);
        if (message.Contains("{B}", StringComparison.Ordinal)) message = message.Replace("{B}", LastUnitOnB(rig), StringComparison.Ordinal);

        request();

        Assert.Equal([MatchRig.IdB, message], rig.B.ReceivedOf(code).Last().Items);
        Assert.Equal(answersBefore, rig.B.Received.Count(e => e.Code is GameEventCodes.ServerRecruitUnit or GameEventCodes.ServerUnitFusion));
        // The baseline came from A and is compared with both devices, so this also shows that they
        // agree with each other.
        Assert.Equal(before, rig.A.Signature());
        Assert.Equal(before, rig.B.Signature());
    }

    /// <summary>
    /// B asks while it handles the recruitment end: the host has closed the recruitment of the turn, so
    /// nothing of it reaches the board of the next turn.
    /// </summary>
    [Theory]
    [InlineData("recruit", GameEventCodes.ServerDenyRecruitUnit, ServerRecruitment.RecruitmentOverMessage)]
    [InlineData("withdraw", GameEventCodes.ServerDenyWithdrawUnit, "unit {B} can't be withdrawn outside the recruitment")]
    [InlineData("fusion", GameEventCodes.ServerDenyUnitFusion, "Can't make unit fusion between (2, 5) and (2, 4) outside the recruitment.")]
    public void Request_AfterTheRecruitmentEnded_IsDenied_AndChangesNoBoard(string name, GameEventCodes code, string message)
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        // The search below tries slot pairs in the order (0, 1), (0, 2) up to (3, 4) and takes the
        // first with equal kinds; for a = 4 the inner range is empty. First throws if no two slots
        // match.
        IReadOnlyList<UnitLogic> hand = rig.B.Get<ServerRecruitment>().GetHand(Factions.Ally);
        (int i, int j) = Enumerable.Range(0, 5).SelectMany(a => Enumerable.Range(a + 1, 4 - a).Select(b => (a, b))).First(p => hand[p.a].UnitId == hand[p.b].UnitId);
        // All three cases recruit the matching pair, so the fusion has two units of one kind on
        // neighbouring tiles and the withdrawal has a unit to name.
        Recruit(rig, HandUnit(rig, i, 2, 0));
        Recruit(rig, HandUnit(rig, j, 2, 1));
        // Takes the lowest slot outside the pair, so slot 1 when the pair is 0 and 2. It is built
        // now, while the hand of turn 1 is still dealt.
        UnitLogic late = HandUnit(rig, Enumerable.Range(0, 5).First(k => k != i && k != j), 0, 0);
        string withdrawn = LastUnitOnB(rig);
        message = message.Replace("{B}", withdrawn, StringComparison.Ordinal);
        bool sent = false;
        // The request leaves from within B's handling of the end event, the earliest moment at
        // which B knows that the recruitment is over.
        rig.B.Network.AddGameEventHandler((received, _) =>
        {
            // The flag keeps it to one request even if another recruitment end arrives, which the
            // single denial expected below depends on.
            if (received != GameEventCodes.ServerRecruitmentEnd || sent) return;
            sent = true;
            switch (name)
            {
                case "recruit": rig.B.Send(GameEventCodes.ClientRecruitUnit, late); break;
                case "withdraw": rig.B.Send(GameEventCodes.ClientWithdrawUnit, MatchRig.IdB, withdrawn); break;
                // B names its tiles (2, 0) and (2, 1); the expected denial gives them in the
                // host's view as (2, 5) and (2, 4).
                default: rig.B.Send(GameEventCodes.ClientUnitFusion, MatchRig.IdB, new BoardPosition(2, 0), new BoardPosition(2, 1)); break;
            }
        });
        // Counted after the two setup recruits, so an accepted late request would raise it.
        int answers = rig.B.Received.Count(e => e.Code is GameEventCodes.ServerRecruitUnit or GameEventCodes.ServerUnitFusion);

        rig.FinishTurn();

        Assert.True(sent);
        Assert.Equal(2, rig.A.Get<ServerTurnStart>().TurnId);
        Assert.Equal([MatchRig.IdB, message], Assert.Single(rig.B.ReceivedOf(code)).Items);
        Assert.Equal(answers, rig.B.Received.Count(e => e.Code is GameEventCodes.ServerRecruitUnit or GameEventCodes.ServerUnitFusion));
        // Both recruits of turn 1 fought and came back; the late one is nowhere.
        Assert.DoesNotContain(rig.A.Board.Logic.BoardState.GetUnits(), u => u.SummonId == late.SummonId);
        Assert.Equal(rig.A.Signature(), rig.B.Signature());
        rig.AssertBoardsAgreeAfterEveryEvent();
    }

    /// <summary>
    /// Runs the setup at once, while the switch arm is being evaluated, and hands the request back
    /// unrun. The caller can therefore take its baseline between the two.
    /// </summary>
    private static (GameEventCodes, string, Action) Then(Action setup, GameEventCodes code, string message, Action request)
    {
        setup();
        return (code, message, request);
    }

    /// <summary>
    /// Signs with B's id whatever unit is named, which lets the cases ask for A's unit, or pass an
    /// id that is no unit at all.
    /// </summary>
    private static void Withdraw(MatchRig rig, string summonId)
    {
        rig.B.Send(GameEventCodes.ClientWithdrawUnit, MatchRig.IdB, summonId);
        rig.Pump();
    }

    /// <summary>
    /// Counterpart of HandUnit and Recruit for the host: slot 0 of A's hand goes to (0, 0) in A's
    /// own view. The host's request takes the same send and pump route as B's.
    /// </summary>
    private static void RecruitOnA(MatchRig rig)
    {
        UnitLogic dealt = rig.A.Get<ServerRecruitment>().GetHand(Factions.Ally)[0];
        UnitLogic unit = dealt.Clone();
        unit.RecruitmentPosition = dealt.RecruitmentPosition;
        unit.Position = new BoardPosition(0, 0);
        rig.A.Send(GameEventCodes.ClientRecruitUnit, unit);
        rig.Pump();
    }

    [Fact]
    public void Recruits_UseUpTheHeroesRecruits_AndEachBoardUpdateGoesInWithItsEvent()
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        // Three of the hero's four recruits go to (0, 1), (1, 1) and (2, 1), which leaves the one
        // asserted next.
        for (int i = 0; i < 3; i++) Recruit(rig, HandUnit(rig, i, i, 1));
        Assert.Equal(1, rig.B.Board.Logic.BoardState.GetHero(Factions.Ally).RemainingRecruitsThisTurn);
        Recruit(rig, HandUnit(rig, 3, 3, 2));
        Assert.Equal(4, rig.B.ReceivedOf(GameEventCodes.ServerRecruitUnit).Count());
        Assert.Equal(0, rig.B.Board.Logic.BoardState.GetHero(Factions.Ally).RemainingRecruitsThisTurn);
        // The same hero seen from the other device: B's ally is A's enemy, so both copies of the
        // counter must reach 0.
        Assert.Equal(0, rig.A.Board.Logic.BoardState.GetHero(Factions.Enemy).RemainingRecruitsThisTurn);
        // B placed this unit at (3, 2), and the host sees it in row 5 - 2 = 3.
        Assert.Contains(rig.A.Board.Logic.BoardState.GetUnits(Factions.Enemy), u => u.Position == new BoardPosition(3, 3));

        RecruitOnA(rig);
        // A's recruit was the last one made, so the last such event is its answer. The board
        // update must sit directly before it, at index answer - 1.
        int answer = rig.A.Received.FindLastIndex(e => e.Code == GameEventCodes.ServerRecruitUnit);
        Assert.Equal(GameEventCodes.ServerBoardUpdate, rig.A.Received[answer - 1].Code);
        // The update goes in with the event that carries it, before that event is handled.
        Assert.NotEqual(rig.A.Signature(), rig.A.SignatureAfterEvent[rig.A.Received[answer - 1].Id]);
        Assert.Equal(rig.A.Signature(), rig.A.SignatureAfterEvent[rig.A.Received[answer].Id]);
        // Item 1 of the answer names the player who recruited; item 0 holds the actions, as the
        // withdraw test reads them.
        Assert.Equal(MatchRig.IdA, rig.A.Received[answer].Items[1]);
        rig.AssertBoardsAgreeAfterEveryEvent();
    }

    [Fact]
    public void Withdraw_IsAnsweredWithARecruitEvent_AndFusionMergesTwoUnits()
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        IReadOnlyList<UnitLogic> hand = rig.B.Get<ServerRecruitment>().GetHand(Factions.Ally);
        // Five units of three kinds: two share a kind (and level 1, the heroes have no level chances).
        (int i, int j) = Enumerable.Range(0, 5).SelectMany(a => Enumerable.Range(a + 1, 4 - a).Select(b => (a, b))).First(p => hand[p.a].UnitId == hand[p.b].UnitId);
        Recruit(rig, HandUnit(rig, i, 2, 0));
        Recruit(rig, HandUnit(rig, j, 2, 1));
        rig.B.Send(GameEventCodes.ClientUnitFusion, MatchRig.IdB, new BoardPosition(2, 0), new BoardPosition(2, 1));
        rig.Pump();
        var fusion = (GameAction[])Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerUnitFusion)).Items[0]!;
        Assert.Contains(fusion, a => a is UnitFusionAction);
        UnitLogic merged = Assert.Single(rig.B.Board.Logic.BoardState.GetUnits(Factions.Ally));
        // The merged unit stands on the second tile of the request, so the order of the two
        // positions matters.
        Assert.Equal(new BoardPosition(2, 1), merged.Position);

        rig.B.Send(GameEventCodes.ClientWithdrawUnit, MatchRig.IdB, merged.SummonId);
        rig.Pump();
        // The two recruits were answered with the same event code, so the withdrawal's answer is
        // the last of them.
        var withdraw = (GameAction[])rig.B.ReceivedOf(GameEventCodes.ServerRecruitUnit).Last().Items[0]!;
        Assert.IsType<WithdrawUnitAction>(withdraw[0]);
        Assert.Empty(rig.A.Board.Logic.BoardState.GetUnits());
        Assert.Empty(rig.B.ReceivedOf(GameEventCodes.ServerWithdrawUnit));
        rig.AssertBoardsAgreeAfterEveryEvent();
    }

    [Fact]
    public void LockedUnit_ComesBackInItsSlotWithItsSummonId_ForOneTurn_AndAForgedLockIsIgnored()
    {
        using TestLogSink log = Log.Capture();
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        UnitLogic locked = rig.B.Get<ServerRecruitment>().GetHand(Factions.Ally)[2];
        // Has a fresh summon id that was not dealt to A, yet claims slot 1 of the hand.
        UnitLogic forged = new(MatchCatalog.Brute.unitId, IdSource.NewId(), 1, Factions.Ally, BoardPosition.UndefinedPosition, 4, 0, 0) { RecruitmentPosition = 1 };
        rig.A.Send(GameEventCodes.ClientDoneRecruiting, MatchRig.IdA, 1, forged);
        // B's done is the second of the two and lets the turn end, so both locks are judged in the
        // same pump.
        rig.B.Send(GameEventCodes.ClientDoneRecruiting, MatchRig.IdB, 1, locked);
        rig.Pump();

        Assert.Equal(2, rig.A.Get<ServerTurnStart>().TurnId);
        IReadOnlyList<UnitLogic> handB = rig.B.Get<ServerRecruitment>().GetHand(Factions.Ally);
        Assert.Equal((locked.SummonId, locked.Level, locked.UnitId, 2), (handB[2].SummonId, handB[2].Level, handB[2].UnitId, handB[2].RecruitmentPosition));
        IReadOnlyList<UnitLogic> handA = rig.A.Get<ServerRecruitment>().GetHand(Factions.Ally);
        Assert.DoesNotContain(handA, u => u.SummonId == forged.SummonId);
        Assert.Equal(2, log.Count("Ignored the locked unit " + forged.SummonId)); // once on each device
        // B did lock a unit for this turn, yet the host no longer holds it once turn 2 has begun.
        Assert.Null(rig.A.Get<ServerTurnStart>().EnemyLockedUnit);

        // The test sends no lock during turn 2, so slot 2 must now hold a different unit.
        rig.FinishTurn();
        Assert.NotEqual(locked.SummonId, rig.B.Get<ServerRecruitment>().GetHand(Factions.Ally)[2].SummonId);
    }

    /// <summary>
    /// The number is how many recruitment ends are expected. In "A done, A notdone, B done, A
    /// done", A takes its done back, so B's done finds only one side ready and A's second done ends
    /// the phase. Requests for turn 0 change nothing, whether done or not done.
    /// </summary>
    [Theory]
    [InlineData("A done, B done", 1)]
    [InlineData("A done, A done, B done, B done", 1)]
    [InlineData("A done, B old", 0)]
    [InlineData("A done, A notdone, B done", 0)]
    [InlineData("A done, A old-notdone, B done", 1)]
    [InlineData("A done, A notdone, B done, A done", 1)]
    [InlineData("B done, A done, B notdone, B done", 1)]
    public void DoneNotifications_EndTheRecruitmentOnceWhenBothSidesAreDone(string sequence, int expectedEnds)
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        foreach (string step in sequence.Split(", "))
        {
            (MatchDevice device, string id) = step[0] == 'A' ? (rig.A, MatchRig.IdA) : (rig.B, MatchRig.IdB);
            // Skips the side's letter and the space, so "A old-notdone" gives "old-notdone". A
            // step that matches no case would be passed over silently, so new sequences must use
            // these four words.
            switch (step[2..])
            {
                case "done": device.Send(GameEventCodes.ClientDoneRecruiting, id, 1, null); break;
                case "old": device.Send(GameEventCodes.ClientDoneRecruiting, id, 0, null); break;
                case "notdone": device.Send(GameEventCodes.ClientNotDoneRecruiting, id, 1); break;
                case "old-notdone": device.Send(GameEventCodes.ClientNotDoneRecruiting, id, 0); break;
            }
        }
        rig.Pump();
        Assert.Equal(expectedEnds, rig.B.ReceivedOf(GameEventCodes.ServerRecruitmentEnd).Count());
        Assert.Equal(expectedEnds, rig.B.ReceivedOf(GameEventCodes.ServerBattle).Count());
        // The match starts at turn 1, so an ended recruitment leads to turn 2 and an open one
        // stays at 1.
        Assert.Equal(1 + expectedEnds, rig.B.Get<ServerTurnStart>().TurnId);
    }
}
