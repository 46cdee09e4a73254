/*
 * Checks PuzzleTurn and PuzzleGoal without a scene. Level builds a small puzzle with one preset
 * unit on each side and two identical cards. The first test makes the set-up calls one at a time
 * to see their order, the second lets PuzzleTurn.Prepare do the set-up and then recruits and
 * fuses. The goal test needs no turn: it judges a board state put together by hand.
 */
using Vellorin.Game.Modes.Puzzle;
using Vellorin.Game.Tests.Solo;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Puzzle;

/// <summary>The puzzle's one turn on plain data: set-up order, presets, recruits, and the goal's bounds.</summary>
[Collection(SoloTestsCollection.Name)]
public sealed class PuzzleRulesTests
{
    /// <summary>
    /// The presets stand in opposite corners of the 5 x 6 board, at levels 0 and 7, which lie
    /// outside the allowed range on purpose so that clamping shows.
    /// </summary>
    private static PuzzleLevel Level(SoloRig rig, Factions start = Factions.Ally, int recruits = 1, PuzzleGoal? goal = null)
    {
        UnitData pikeman = rig.Catalog.Units.allUnitData.First(u => u.name == "Piquier");
        return new PuzzleLevel
        {
            levelId = "test-level", name = "Test", boardSize = new BoardPosition(5, 6),
            allyHeroData = rig.Hero(0), allyHeroHealth = 7, enemyHeroData = rig.Hero(1), enemyHeroHealth = 3,
            startingFaction = start, allyNumberOfRecruits = recruits,
            presetAllyUnits = [new BoardUnitPreset { unitData = pikeman, faction = Factions.Ally, position = new BoardPosition(0, 0), level = 0, ownerCanFusion = true }],
            presetEnemyUnits = [new BoardUnitPreset { unitData = pikeman, faction = Factions.Enemy, position = new BoardPosition(4, 5), level = 7, attackModifier = 2 }],
            recruitOptions = [new BattalionUnitData { unitData = pikeman, level = 1 }, new BattalionUnitData { unitData = pikeman, level = 1 }],
            goal = goal ?? new PuzzleGoal(),
        };
    }

    [Theory]
    [InlineData(Factions.Ally)]
    [InlineData(Factions.Enemy)]
    public void The_starting_side_is_summoned_first_and_preset_levels_are_clamped(Factions start)
    {
        using var rig = new SoloRig(seed: 1);
        var turn = new PuzzleTurn(Level(rig, start));
        // The calls follow the order of a real set-up: heroes, preset units, start of the turn,
        // recruits. The state checked at the end needs all four.
        ActionStack heroes = turn.SummonHeroes();
        Assert.Equal(start, ((SummonHeroAction)heroes.Actions[0]).faction);
        ActionStack presets = turn.SummonPresetUnits();
        List<SummonUnitAction> summons = ((SummonUnitsAction)presets.Actions[0]).actions;
        Assert.Equal(start, summons[0].faction);
        // Level 0 is raised to 1 and level 7 lowered to 4, the two ends of the range.
        Assert.Equal((1, 4), (turn.Board.BoardState.FindUnit(new BoardPosition(0, 0))!.Level, turn.Board.BoardState.FindUnit(new BoardPosition(4, 5))!.Level));
        turn.TurnStart();
        turn.RefreshHeroRecruits();
        Assert.Equal(start, turn.Board.BoardState.AttackingFaction);
        Assert.Equal((7, 3), (turn.Board.BoardState.GetHero(Factions.Ally).CurrentHp, turn.Board.BoardState.GetHero(Factions.Enemy).CurrentHp));
        // The enemy gets no recruits, whichever side starts.
        Assert.Equal(0, turn.Board.BoardState.GetHero(Factions.Enemy).RemainingRecruitsThisTurn);
    }

    [Fact]
    public void Recruits_stop_at_the_levels_number_and_land_only_on_free_tiles_of_the_players_rows()
    {
        using var rig = new SoloRig(seed: 1);
        // One recruit for two cards, so that the second card can later be refused for want of a
        // recruit.
        PuzzleTurn turn = PuzzleTurn.Prepare(Level(rig, recruits: 1));
        List<UnitLogic> hand = turn.Hand();
        hand[0].Position = new BoardPosition(0, 0);              // taken by the preset
        // A refused recruit returns null and costs nothing: this card is refused twice and can
        // still use the one recruit afterwards.
        Assert.Null(turn.Recruit(hand[0]));
        hand[0].Position = new BoardPosition(2, 3);              // the enemy's rows
        Assert.Null(turn.Recruit(hand[0]));
        hand[0].Position = new BoardPosition(1, 0);
        Assert.True(turn.CanRecruitAt(hand[0].Position), $"recruits left {turn.Board.BoardState.GetHero(Factions.Ally).RemainingRecruitsThisTurn}, summon rows {turn.Level.allyHeroData.defaultSummonRange}");
        Assert.NotNull(turn.Recruit(hand[0]));
        // This tile is free and in the player's rows, so the used-up recruit is the one reason
        // left to refuse.
        hand[1].Position = new BoardPosition(2, 0);
        Assert.Null(turn.Recruit(hand[1]));                       // no recruit left
        // Fusing needs no recruit. The new unit at level 1 joins the preset, itself clamped to
        // level 1, and the target tile then holds a unit of level 2.
        Assert.NotNull(turn.Fuse(new BoardPosition(1, 0), new BoardPosition(0, 0)));
        Assert.Equal(2, turn.Board.BoardState.FindUnit(new BoardPosition(0, 0))!.Level);
    }

    /// <summary>
    /// The cases are judged on one state: ally hero at 5, enemy hero at 4, one enemy standing with
    /// an attack modifier of 3 and one fallen with 5. Bounds include their own value, so a maximum
    /// of 3 buffs or of 4 health is met.
    /// </summary>
    public static TheoryData<string, PuzzleGoal, bool> Goals() => new()
    {
        { "defaults are met by any outcome", new PuzzleGoal(), true },
        { "two kills asked, one made", new PuzzleGoal { minEnemyUnitsKilled = 2 }, false },
        { "one kill asked, one made", new PuzzleGoal { minEnemyUnitsKilled = 1 }, true },
        { "buffs of fallen units do not count", new PuzzleGoal { maxEnemyAttackBuffs = 3 }, true },
        { "buffs of standing units count", new PuzzleGoal { minEnemyAttackBuffs = 3 }, true },
        { "too many buffs left", new PuzzleGoal { maxEnemyAttackBuffs = 2 }, false },
        { "enemy hero low enough", new PuzzleGoal { maxEnemyHeroHealth = 4 }, true },
        { "ally hero must stay high", new PuzzleGoal { minAllyHeroHealth = 6 }, false },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void A_goal_holds_only_when_every_bound_does(string what, PuzzleGoal goal, bool met)
    {
        using var rig = new SoloRig(seed: 1);
        string u = rig.Catalog.Units.allUnitData[0].unitId;
        var state = new BoardState(5, 6);
        state.SetHero(new HeroLogic { CurrentHp = 5 }, Factions.Ally);
        state.SetHero(new HeroLogic { CurrentHp = 4 }, Factions.Enemy);
        state.SetUnit(new UnitLogic(u, "standing", 1, Factions.Enemy, new BoardPosition(1, 4), 1, attackModifier: 3, healthModifier: 0));
        // Units in the graveyard count as kills but not for buffs. If this modifier were added,
        // the sum would be 8 and the case with a maximum of 3 would fail.
        state.graveyard.Add("fallen", new UnitLogic(u, "fallen", 1, Factions.Enemy, new BoardPosition(2, 4), 1, attackModifier: 5, healthModifier: 0));
        // Compares inside Assert.True because that overload takes a message, which names the
        // failed case.
        Assert.True(met == goal.IsCompleted(state), what);
    }
}
