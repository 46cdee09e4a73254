/*
 * Runs expedition fights in an ExpeditionRig and tests the opponent's AI on a bare board. The
 * fight tests hand both leaders to the static ExpeditionFightPhase before they load the fight
 * scene, which takes its fighters from there, and then advance the host until a condition holds or
 * the step limit is reached. The AI tests skip the scene: the Opponent helper builds an AI and a
 * board, the AI adds actions to a stack, and the board changes only when that stack is applied.
 */
using Vellorin.Engine.Runtime;
using Vellorin.Game.Modes.Expedition;
using Vellorin.Game.Modes.Expedition.Fight;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Server;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Expedition;

[Collection(SoloTestsCollection.Name)]
public class ExpeditionFightTests
{
    /// <summary>
    /// Equal speed favours the player: at 5 against 5 the ally attacks on turn 1 and the enemy on
    /// turn 2.
    /// </summary>
    [Theory]
    [InlineData(4, 5, Factions.Enemy)]
    [InlineData(5, 5, Factions.Ally)]
    [InlineData(6, 5, Factions.Ally)]
    public void The_faster_leader_attacks_first_and_the_roles_alternate(int playerSpeed, int opponentSpeed, Factions first)
    {
        using var rig = new ExpeditionRig(seed: 4);
        ExpeditionStageData stage = rig.Catalog.Stages[0];
        // The leaders are cloned before their speed and health are set, because the originals
        // belong to the stage in the catalog.
        ExpeditionLeaderData player = stage.player.Clone();
        player.speed = playerSpeed;
        player.health = 60;
        ExpeditionLeaderData opponent = stage.tiles.First(t => t.IsLeader()).leader!.Clone();
        opponent.speed = opponentSpeed;
        opponent.health = 40;
        ExpeditionFightPhase.SetFighters(ExpeditionFightScene.StandIn(player), ExpeditionFightScene.StandIn(opponent));
        // The passive policy is queued before the scene loads so that it is ready when the fight's
        // auto player starts.
        rig.Policies.Enqueue(SoloAutoPlayer.Policy.Passive);
        rig.Host.Scenes.Load(ExpeditionFightPhase.FightSceneName);
        var attackers = new Dictionary<int, Factions>();
        rig.RunUntil(() =>
        {
            // Turn 0 is skipped because the fight hasn't begun. The same turn is seen on many
            // steps and simply overwrites its own entry, so the dictionary ends with one attacker
            // per turn.
            if (rig.Fight is { turnId: > 0 } fight) attackers[fight.turnId] = fight.board!.BoardState.AttackingFaction;
            return attackers.Count >= 6 || rig.Fight?.IsOver == true;
        }, 20_000);
        // A fight that ends early would leave too few turns to prove that the roles alternate.
        Assert.True(attackers.Count >= 4, "the fight lasted " + attackers.Count + " turns");
        Factions second = FactionHelper.GetOpposingFaction(first);
        // The first attacker holds the odd turns and the other side the even ones.
        foreach ((int turn, Factions attacker) in attackers) Assert.Equal(turn % 2 == 1 ? first : second, attacker);
        // The leaders' values are read, never written.
        Assert.Equal(40, ExpeditionFightPhase.Opponent!.Health);
    }

    [Fact]
    public void A_recruit_takes_only_a_card_of_the_hand_and_each_card_once()
    {
        using var rig = new ExpeditionRig(seed: 4);
        ExpeditionStageData stage = rig.Catalog.Stages[0];
        ExpeditionFightPhase.SetFighters(ExpeditionFightScene.StandIn(stage.player.Clone()), ExpeditionFightScene.StandIn(stage.tiles.First(t => t.IsLeader()).leader!.Clone()));
        rig.Host.Scenes.Load(ExpeditionFightPhase.FightSceneName);
        // The player's moves come from this test alone.
        rig.Fight!.SceneObject.GetComponent<SoloAutoPlayer>()!.Enabled = false;
        // The hand can be used only once the recruitment is open, so the test runs on until then.
        rig.RunUntil(() => rig.Fight.ui!.IsRecruiting, 20_000);
        ExpeditionFightController fight = rig.Fight;
        UnitLogic card = fight.ui!.Hand[0];
        // The card's own Position tells RecruitUnit which tile to use.
        card.Position = new BoardPosition(0, 0);
        Assert.True(fight.RecruitUnit(card));
        // A different, free tile is chosen so that the refusal can only come from the card having
        // been used.
        card.Position = new BoardPosition(1, 0);
        Assert.False(fight.RecruitUnit(card));                                   // the same card again
        UnitLogic stranger = card.Clone();
        // The clone matches a real card in all but its SummonId, which shows that the hand is
        // checked by id and not by the kind of unit.
        stranger.SummonId = "not-dealt";
        stranger.Position = new BoardPosition(2, 0);
        Assert.False(fight.RecruitUnit(stranger));                               // never dealt
        Assert.Single(fight.board!.BoardState.GetUnits(Factions.Ally));
    }

    /// <summary>
    /// Builds an enemy AI that draws from the given army, and a board that holds only the two
    /// heroes. Unit names must exist in the rules, or First throws.
    /// </summary>
    private static (ExpeditionFightAi Ai, BoardLogic Board) Opponent(ExpeditionRig rig, params (string Unit, int Level)[] army)
    {
        var ai = new SceneObject("Ai", rig.Host).AddComponent<ExpeditionFightAi>();
        var battalion = new Battalion { units = [.. army.Select(a => new BattalionUnit(rig.Rules.Units.allUnitData.First(u => u.name == a.Unit), a.Level, 0, 0, 1))] };
        ai.Init(new Rules.Battle.Battler(), battalion, Factions.Enemy);
        var board = new BoardLogic(rig.Rules.Board.numberOfColumns, rig.Rules.Board.numberOfRows);
        ActionStack heroes = board.NewActionStack();
        board.SummonHero(heroes, rig.Rules.Heroes.allHeroData[0], Factions.Ally);
        board.SummonHero(heroes, rig.Rules.Heroes.allHeroData[1], Factions.Enemy, 3, 10);
        // Summoning only queues actions; without this call the board would have no heroes.
        board.Apply(heroes);
        return (ai, board);
    }

    [Fact]
    public void The_opponent_places_its_whole_hand_and_sits_the_rest_out_when_its_half_is_full()
    {
        using var rig = new ExpeditionRig(seed: 9);
        (ExpeditionFightAi ai, BoardLogic board) = Opponent(rig, ("Piquier", 1));
        // Counted while no unit stands there yet, so it is the full capacity of the enemy half.
        int half = board.BoardState.GetFreeTilePositions(Factions.Enemy).Count;
        for (int turn = 1; turn <= 6; turn++)
        {
            // Each turn gets its own stack and is applied before the next, so the AI sees the
            // tiles already taken.
            ActionStack stack = board.NewActionStack();
            ai.SummonUnits(stack, turn);
            board.Apply(stack);
        }
        // Three a turn for six turns into a half of fifteen tiles: it fills up and three sit out.
        Assert.Equal(half, board.BoardState.GetUnits(Factions.Enemy).Count);
        Assert.Equal(6 * 3 - half, ai.UnitsLeftOut);
        Assert.All(board.BoardState.GetUnits(Factions.Enemy), u => Assert.Equal((0, 0), (u.AttackModifier, u.HealthModifier)));
    }

    [Fact]
    public void The_opponent_fuses_adjacent_twins_into_the_first_of_its_units_and_leaves_strangers_alone()
    {
        using var rig = new ExpeditionRig(seed: 9);
        (ExpeditionFightAi ai, BoardLogic board) = Opponent(rig, ("Piquier", 1));
        UnitData pike = rig.Rules.Units.allUnitData.First(u => u.name == "Piquier");
        UnitData shield = rig.Rules.Units.allUnitData.First(u => u.name == "Bouclier");
        int top = board.numberOfRows - 1;
        ActionStack stack = board.NewActionStack();
        // The pikes stand side by side in columns 0 and 1, but the shield is summoned between
        // them. The pair must therefore be found by position, not by neighbouring places in the
        // unit list.
        board.SummonUnit(stack, pike, new BoardPosition(0, top), true, Factions.Enemy, 1, 1);
        board.SummonUnit(stack, shield, new BoardPosition(2, top), true, Factions.Enemy, 1, 1);
        board.SummonUnit(stack, pike, new BoardPosition(1, top), true, Factions.Enemy, 1, 1);
        board.Apply(stack);
        // Read before the fusion, while the list still holds all three units in the order they
        // were summoned.
        string first = board.BoardState.GetUnits(Factions.Enemy)[0].SummonId;
        ActionStack fusions = board.NewActionStack();
        ai.MakeFusions(fusions);
        UnitFusionAction fusion = Assert.Single(fusions.Actions.OfType<UnitFusionAction>());
        Assert.Equal(first, fusion.mainUnitSummonId);
        board.Apply(fusions);
        // Three units become two: the fused pike and the untouched shield.
        Assert.Equal(2, board.BoardState.GetUnits(Factions.Enemy).Count);
    }
}
