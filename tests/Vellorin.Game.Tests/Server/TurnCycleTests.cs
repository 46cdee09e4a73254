/*
 * Drives the server side of a match by hand: each test sends client events from a device, lets the
 * rig deliver them, and then checks the server events received, the server components and the
 * boards. Device A is the host and decides, while B is the other player and shows what arrives
 * over the network. Factions are relative to the device, so the same player is Ally on one and
 * Enemy on the other; GetPlayerFaction translates a player id for the device it is called on.
 * FinishTurn carries the match into the next turn, or into the game over.
 */
using Vellorin.Game.Network;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Server;

/// <summary>The edges of the turn cycle, on two devices without scripted players.</summary>
[Collection(ServerTestsCollection.Name)]
public sealed class TurnCycleTests
{
    /// <summary>
    /// The draws lie on both sides of the limit: exactly 0.5 still gives the start to B, and
    /// 0.50001 gives it to A, so the comparison has to be strictly greater.
    /// </summary>
    [Theory]
    [InlineData(0.5f, MatchRig.IdB)]
    [InlineData(0.50001f, MatchRig.IdA)]
    [InlineData(0f, MatchRig.IdB)]
    [InlineData(1f, MatchRig.IdA)]
    public void StartingPlayer_IsTheHostOnlyAboveOneHalf_AndTurnOneIsAttackedByTheOtherPlayer(float draw, string expectedStarter)
    {
        using var rig = new MatchRig(withClients: false);
        // Replaced on the host before StartMatch, because the draw is used while the match starts.
        rig.A.Get<ServerGameStart>().drawStartingPlayer = () => draw;
        rig.StartMatch();

        Assert.Equal([expectedStarter], Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerGameStarted)).Items);
        var summons = (GameAction[])Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerSummonHeroes)).Items[0]!;
        // The starter's hero is summoned first. The faction is compared from B's point of view,
        // since B received the event.
        Assert.Equal(rig.B.Identity.GetPlayerFaction(expectedStarter), ((SummonHeroAction)summons[0]).faction);
        Assert.Equal([1, 2], Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerNewTurn)).Items);

        string otherPlayer = expectedStarter == MatchRig.IdA ? MatchRig.IdB : MatchRig.IdA;
        foreach (MatchDevice device in rig.Devices)
        {
            // Both the turn component and the board keep the attacker, and they have to agree on
            // each device.
            Assert.Equal(device.Identity.GetPlayerFaction(otherPlayer), device.Get<ServerTurnStart>().AttackingFaction);
            Assert.Equal(device.Identity.GetPlayerFaction(otherPlayer), device.Board.Logic.BoardState.AttackingFaction);
        }
        // Turn 1 has no saved board: the attack role and the two recruit resets only.
        var turnStart = (GameAction[])Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerTurnStart)).Items[0]!;
        Assert.Collection(turnStart, a => Assert.IsType<ChargeAction>(a), a => Assert.IsType<ResetRecruitsAction>(a), a => Assert.IsType<ResetRecruitsAction>(a));

        rig.FinishTurn();
        Assert.Equal(2, rig.B.Get<ServerTurnStart>().TurnId);
        // The attack role changes sides each turn: with a draw of 0.5 B starts, A attacks in turn
        // 1 and B in turn 2.
        Assert.Equal(rig.B.Identity.GetPlayerFaction(expectedStarter), rig.B.Get<ServerTurnStart>().AttackingFaction);
        rig.AssertBoardsAgreeAfterEveryEvent();
    }

    [Fact]
    public void ReadyNotifications_RepeatedOrAfterTheStart_SummonTheHeroesOnce()
    {
        using var rig = new MatchRig(withClients: false);
        rig.A.Send(GameEventCodes.ClientReadyToStartGame, MatchRig.IdA);
        rig.Pump();
        // One ready player is not enough; the heroes wait for the other one.
        Assert.Empty(rig.A.ReceivedOf(GameEventCodes.ServerSummonHeroes));
        rig.StartMatch();
        // The second call comes when the match is already running and must bring neither another
        // summons nor another turn.
        rig.StartMatch();
        Assert.Single(rig.A.ReceivedOf(GameEventCodes.ServerSummonHeroes));
        Assert.Single(rig.A.ReceivedOf(GameEventCodes.ServerNewTurn));
    }

    [Fact]
    public void HeroPowerPicks_OnlyInAnAwakening_OnePerSide()
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        var firstStart = Assert.Single(rig.A.ReceivedOf(GameEventCodes.ServerRecruitmentStart));
        // The third list of a recruitment start is the awakening. It is empty in turn 1, so the
        // pick sent next must bring no event.
        Assert.Empty((GameAction[])firstStart.Items[2]!);
        rig.B.Send(GameEventCodes.ClientPickHeroPowerRequest, MatchRig.IdB, MatchCatalog.Sharpen.id);
        rig.Pump();
        Assert.Empty(rig.A.ReceivedOf(GameEventCodes.ServerAddHeroPowers));

        // Two finished turns lead from turn 1 to turn 3, the first with an awakening, of tier 1.
        rig.FinishTurn();
        rig.FinishTurn();
        Assert.Equal(3, rig.A.Get<ServerTurnStart>().TurnId);
        var awakening = (GameAction[])rig.A.ReceivedOf(GameEventCodes.ServerRecruitmentStart).Last().Items[2]!;
        Assert.Equal(1, Assert.IsType<AwakenHeroAction>(Assert.Single(awakening)).maxHeroPowerTier);

        rig.B.Send(GameEventCodes.ClientPickHeroPowerRequest, MatchRig.IdB, MatchCatalog.Sharpen.id);
        // B's second pick in the same awakening. It names another power, so if it were accepted,
        // Rally would show up in the hero's list below.
        rig.B.Send(GameEventCodes.ClientPickHeroPowerRequest, MatchRig.IdB, MatchCatalog.Rally.id);
        rig.A.Send(GameEventCodes.ClientPickHeroPowerRequest, MatchRig.IdA, MatchCatalog.Sharpen.id);
        rig.Pump();

        List<object?[]> added = [.. rig.A.ReceivedOf(GameEventCodes.ServerAddHeroPowers).Select(e => e.Items)];
        // One event per side, in the order the picks were sent: B's first, then A's. The second
        // item is the picking player's id.
        Assert.Equal([MatchRig.IdB, MatchRig.IdA], added.Select(items => items[1]));
        Assert.Equal(["Sharpen"], rig.B.Board.Logic.BoardState.GetHero(Factions.Ally).HeroPowers.Select(p => p.name));
        Assert.Equal(["Sharpen"], rig.B.Board.Logic.BoardState.GetHero(Factions.Enemy).HeroPowers.Select(p => p.name));
        // The host's record sees B as Enemy and itself as Ally; both picks belong to turn 3.
        Assert.Equal([(MatchCatalog.Sharpen.id, 3, Factions.Enemy), (MatchCatalog.Sharpen.id, 3, Factions.Ally)], rig.A.Record.Picks.Select(p => (p.HeroPowerId, p.TurnId, p.Faction)));

        // A pick left over from the awakening does not carry into the next turn.
        rig.FinishTurn();
        rig.A.Send(GameEventCodes.ClientPickHeroPowerRequest, MatchRig.IdA, MatchCatalog.Sharpen.id);
        rig.Pump();
        // Still the two events of turn 3: turn 4 has no awakening, so the late pick added none.
        Assert.Equal(2, rig.A.ReceivedOf(GameEventCodes.ServerAddHeroPowers).Count());
        rig.AssertBoardsAgreeAfterEveryEvent();
    }

    /// <summary>
    /// A pick that the power screens would not offer: a cheating client gets nothing from it, and its side
    /// may still make a proper pick in the same awakening.
    /// </summary>
    [Theory]
    [InlineData("a power above the awakening's tier")]
    [InlineData("a power the hero does not have")]
    [InlineData("a power picked as often as it may be")]
    public void HeroPowerPick_ThatThePickersWouldNotOffer_IsRefused_AndTheSideMayStillPick(string name)
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        // Finishes at least one turn before looking, so a call made during an awakening moves on
        // to the next one instead of staying.
        void ToNextAwakening()
        {
            do rig.FinishTurn();
            while (((GameAction[])rig.A.ReceivedOf(GameEventCodes.ServerRecruitmentStart).Last().Items[2]!).Length == 0);
        }
        int Added() => rig.A.ReceivedOf(GameEventCodes.ServerAddHeroPowers).Count();
        void Pick(string id)
        {
            rig.B.Send(GameEventCodes.ClientPickHeroPowerRequest, MatchRig.IdB, id);
            rig.Pump();
        }
        ToNextAwakening();
        (string refused, string proper) = (MatchCatalog.Fury.id, MatchCatalog.Sharpen.id);
        // The first case keeps the pair set above: Fury is refused at the tier 1 awakening, and
        // Sharpen is the proper pick.
        if (name == "a power the hero does not have") refused = MatchCatalog.Ward.id;
        if (name == "a power picked as often as it may be")
        {
            // Two picks of a power that allows two, at turns 3 and 6; turn 9 offers every tier.
            Pick(MatchCatalog.Sharpen.id);
            ToNextAwakening();
            Pick(MatchCatalog.Sharpen.id);
            ToNextAwakening();
            (refused, proper) = (MatchCatalog.Sharpen.id, MatchCatalog.Rally.id);
        }
        // Taken after the preparing picks, so the checks below are relative: the count is 0 in the
        // first two cases and 2 in the third, where Sharpen was picked twice.
        int added = Added();
        string board = rig.A.Signature();

        Pick(refused);

        Assert.Equal(added, Added());
        Assert.Equal(board, rig.A.Signature());
        // The refusal must not use up the side's pick. B is the enemy on A and the ally on B, so a
        // different flag is read on each device.
        Assert.True(rig.A.Get<ServerHeroPowers>().canEnemySelectHeroPower);
        Assert.True(rig.B.Get<ServerHeroPowers>().canAllySelectHeroPower);
        Pick(proper);
        Assert.Equal(added + 1, Added());
        Assert.Equal(proper, rig.B.Board.Logic.BoardState.GetHero(Factions.Ally).HeroPowers.Last().id);
        rig.AssertBoardsAgreeAfterEveryEvent();
    }

    [Theory]
    [InlineData(true, true, MatchRig.IdB)]
    [InlineData(true, false, MatchRig.IdB)]
    [InlineData(false, true, MatchRig.IdA)]
    public void DeadHeroAtTheTurnEnd_GameOver_BothDeadMeansTheNonHostWins(bool hostHeroDead, bool otherHeroDead, string expectedWinner)
    {
        using var rig = new MatchRig(withClients: false);
        rig.StartMatch();
        // No event carries these deaths, so they are marked on both devices; otherwise the boards
        // would differ.
        foreach (MatchDevice device in rig.Devices)
        {
            BoardState board = device.Board.Logic.BoardState;
            if (hostHeroDead) board.GetHero(device.Identity.GetPlayerFaction(MatchRig.IdA)).MarkAsDead();
            if (otherHeroDead) board.GetHero(device.Identity.GetPlayerFaction(MatchRig.IdB)).MarkAsDead();
        }
        rig.FinishTurn();

        Assert.Equal([expectedWinner], Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerGameOver)).Items);
        Assert.Empty(rig.B.ReceivedOf(GameEventCodes.ServerTurnEnd));
        // The one new turn is turn 1: the game over takes the place of the turn end and of turn 2.
        Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerNewTurn));
        Assert.Equal(expectedWinner, rig.A.Record.Winner);
        // The host's record must be saved once, with the winner already set.
        Assert.Equal(1, rig.A.Record.SaveCount);
    }

    [Fact]
    public void ReplayWish_OfOneSide_IsForgottenAfterTwoIntervals_UnlessTheOtherSideJoinsIn()
    {
        using var rig = new MatchRig(withClients: false);
        var gameEnd = rig.A.Get<ServerGameEnd>();
        rig.B.Send(GameEventCodes.ClientPlayerReplay, MatchRig.IdB);
        rig.Pump();
        Assert.True(gameEnd.doesEnemyPlayerWantToReplay);
        // Stops shortly before the wish runs out. The two steps after the repeat pass the
        // deadline, so if the repeat had started the time anew, the wish would still stand there.
        for (double t = 0; t < 3.75; t += MatchRig.FrameSeconds) rig.Step();
        Assert.True(gameEnd.doesEnemyPlayerWantToReplay);
        // A repeat while the wish stands changes nothing, not even the deadline.
        rig.B.Send(GameEventCodes.ClientPlayerReplay, MatchRig.IdB);
        rig.Pump();
        rig.Step();
        rig.Step();
        Assert.False(gameEnd.doesEnemyPlayerWantToReplay);

        // The earlier wish is gone, so B has to ask again before A's answer can complete the pair.
        // A answers twice, and still only one replay may start.
        rig.B.Send(GameEventCodes.ClientPlayerReplay, MatchRig.IdB);
        rig.Step();
        rig.A.Send(GameEventCodes.ClientPlayerReplay, MatchRig.IdA);
        rig.A.Send(GameEventCodes.ClientPlayerReplay, MatchRig.IdA);
        rig.Pump();
        Assert.Single(rig.B.ReceivedOf(GameEventCodes.ServerReplay));
        // Wishes are kept by the host only.
        Assert.False(rig.B.Get<ServerGameEnd>().doesEnemyPlayerWantToReplay || rig.B.Get<ServerGameEnd>().doesAllyPlayerWantToReplay);
    }
}
