/*
 * Tests the rules actions in small families. A test builds a board from a line of text, executes
 * actions on it, and checks both the board and the result that the action stored on itself while
 * it ran. Where an action must change nothing, BoardSnapshot.Of is compared from before and after.
 * Many assertions build on the state left by the steps above them, so the order within a test
 * matters.
 */
using Action = Vellorin.Rules.Actions.Action;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests;

public class ActionCatalogTests
{
    /// <summary>
    /// Units get their ids in the order of the board text, so S(1) is the first one listed. Higher
    /// numbers serve as ids for units that an action creates.
    /// </summary>
    private static string S(int n) => TestBoard.SummonId(n);

    /// <summary>
    /// Both heroes start with 10 health. In the unit text, Soldier1A@0,0+3/1 is a level 1 allied
    /// Soldier at (0, 0) with attack modifier 3 and health modifier 1; E marks an enemy.
    /// </summary>
    private static BoardState Board(string units) => TestBoard.Parse("5x6 A:10 E:10 | " + units);

    [Fact]
    public void DamageRecordsTheBaseHealthLeft()
    {
        BoardState board = Board("Knight2A@0,0+0/4");
        board.GetUnit(0, 0).Health = 3;
        var damage = new DamageUnitAction(Factions.Ally, S(1), 5);
        damage.Execute(board);
        // Only base health is recorded: 3 - 5 = -2. The health modifier of 4 still leaves a total
        // of 2, so the unit lives.
        Assert.Equal(-2, damage.NewUnitHealth);
        Assert.True(board.GetUnit(0, 0).IsAlive());
        var many = new DamageUnitsAction([new DamageUnitAction(Factions.Ally, S(1), 1), new DamageUnitAction(Factions.Ally, S(1), 2)]);
        many.Execute(board);
        // Each inner action records its own result as it runs: -2 - 1 = -3, then -3 - 2 = -5.
        Assert.Equal([-3, -5], many.actions.Select(a => a.NewUnitHealth));
    }

    [Fact]
    public void ModifiersRecordTheirResultsInTargetOrderAndStopAtAMissingTarget()
    {
        BoardState board = Board("Soldier1A@0,0+3/1 Archer1A@1,0 Knight1E@2,5");
        var attack = new ModifyAttackAction(S(3), [S(2), S(1)], -2);
        attack.Execute(board);
        // The results follow the target list, not the board: the Archer gives 0 - 2 = -2, then the
        // Soldier 3 - 2 = 1.
        Assert.Equal([-2, 1], attack.NewAttackModifiers);
        var health = new ModifyHealthAction(S(3), [S(1), "ghost", S(2)], 2);
        var e = Assert.Throws<InvalidOperationException>(() => health.Execute(board));
        Assert.Equal("Unit with id ghost not found in current board state.", e.Message);
        // Nothing is rolled back. The Soldier was changed before the missing id was met (1 + 2 =
        // 3), and the Archer behind it stays at 0.
        Assert.Equal((3, 0), (board.GetUnit(0, 0).HealthModifier, board.GetUnit(1, 0).HealthModifier));
    }

    [Fact]
    public void MovesRecordTheirDirection()
    {
        BoardState board = Board("Soldier1A@0,0 Archer1A@1,0");
        var up = new MoveUnitAction(S(1), new BoardPosition(0, 1));
        var side = new MoveUnitAction(S(2), new BoardPosition(2, 0));
        up.Execute(board);
        side.Execute(board);
        Assert.Equal((MoveDirection.Vertical, MoveDirection.Horizontal), (up.MoveDirection, side.MoveDirection));
        // Ids and positions are paired by index, so the lists must be in the same order.
        new MoveUnitsAction([S(1), S(2)], [new(0, 2), new(2, 1)]).Execute(board);
        Assert.Equal("5x6 A:10 E:10 | Soldier1A@0,2 Archer1A@2,1", TestBoard.Describe(board));
        Assert.Equal("Can't move unit. Unit with id ghost not found.", Assert.Throws<InvalidOperationException>(() => new MoveUnitsAction(["ghost"], [new(4, 4)]).Execute(board)).Message);
        // A position list that is too short ends in ArgumentOutOfRangeException here, whereas
        // RespawnUnitsAction compares the counts and throws InvalidOperationException with a
        // message.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MoveUnitsAction([S(1), S(2)], [new(0, 3)]).Execute(board));
        Assert.Equal("Unit with id ghost not found in current board state.", Assert.Throws<InvalidOperationException>(() => new MoveUnitAction("ghost", new(4, 4)).Execute(board)).Message);
    }

    [Fact]
    public void LevelsSwapsAndGrants()
    {
        BoardState board = Board("Soldier1A@0,0+1/1 Archer1A@1,0");
        var level = new SetUnitLevelAction(S(1), 6);
        // The constructor already cuts the requested 6 down to the top level, 4.
        Assert.Equal(4, level.level);
        board.GetUnit(0, 0).TakeDamage(1);
        level.Execute(board);
        // Setting the level writes fresh base numbers, 8 health and 4 attack at level 4, so the
        // damage taken before is gone. The health modifier of 1 is kept.
        Assert.Equal((4, 8, 4, 1), (board.GetUnit(0, 0).Level, board.GetUnit(0, 0).Health, board.GetUnit(0, 0).Attack, board.GetUnit(0, 0).HealthModifier));

        new SwapAttackAndHealthAction(S(2), 5, -1).Execute(board);
        Assert.Equal((5, -1), (board.GetUnit(1, 0).AttackModifier, board.GetUnit(1, 0).HealthModifier));
        var lines = new List<(RulesLogLevel, string)>();
        string before = BoardSnapshot.Of(board);
        // Unlike the other actions tried here with a missing unit, this one only logs a warning
        // and leaves the board as it was. The capture ends with this statement.
        using (RulesLog.Capture(lines)) new SwapAttackAndHealthAction("ghost", 1, 1).Execute(board);
        Assert.Equal([(RulesLogLevel.Warning, "Can't swap unit health. Unit not found.")], lines);
        Assert.Equal(before, BoardSnapshot.Of(board));

        new GrantSpellToUnitAction(S(2), TestCatalog.SpellB.id, 2).Execute(board);
        Assert.Equal([TestCatalog.SpellB], board.GetUnit(1, 0).SpellsByLevel[2]);
        // The spell goes to one unit only. Neither the other unit nor the catalog entry that the
        // Archer was built from may change, so a unit needs spell lists of its own.
        Assert.Empty(board.GetUnit(0, 0).SpellsByLevel[2]);
        Assert.Empty(TestCatalog.Archer.spellsAtLevel2);
    }

    [Theory]
    [InlineData("ghost", 1, "Can't grant spell SpellB to unit with id ghost, as it does not exist on the board.")]
    [InlineData("00000000-0000-0000-0000-000000000001", 5, "Can't grant spell SpellB to unit. Invalid level 5.")]
    public void GrantErrors(string summonId, int level, string message)
    {
        BoardState board = Board("Soldier1A@0,0");
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => new GrantSpellToUnitAction(summonId, TestCatalog.SpellB.id, level).Execute(board)).Message);
        // Both ids are wrong here and the spell's error wins, so the spell is looked up before the
        // unit.
        Assert.Equal("No ability data for id: nope", Assert.Throws<ArgumentException>(() => new GrantSpellToUnitAction("ghost", "nope", 1).Execute(board)).Message);
    }

    [Fact]
    public void RemoveUnitsSendsToTheGraveyardOrRemovesForGood()
    {
        BoardState board = Board("Soldier1A@0,0 Archer1A@1,0 Knight1E@2,5 Scout1E@3,5");
        board.SendToGraveyard(S(4));
        // The first list goes to the graveyard, the second is removed for good. The second also
        // reaches S(4), which is already in the graveyard, and passes over an unknown id, while an
        // unknown id in the first list throws, as the last assertion shows.
        new RemoveUnitsAction([S(1)], [S(2), S(4), "nowhere"]).Execute(board);
        Assert.Equal([S(1)], board.graveyard.Keys);
        Assert.Equal("5x6 A:10 E:10 | Knight1E@2,5", TestBoard.Describe(board));
        new RemoveUnitsAction(S(3)).Execute(board);
        // Unit 3 takes the graveyard slot that unit 4 freed, ahead of unit 1.
        Assert.Equal([S(3), S(1)], board.graveyard.Keys);
        Assert.Equal("Can't send unit ghost to graveyard (logic).", Assert.Throws<InvalidOperationException>(() => new RemoveUnitsAction("ghost").Execute(board)).Message);
    }

    [Fact]
    public void RespawnRestoresBaseNumbersKeepsBuffsAndChecksItsInput()
    {
        BoardState board = Board("Soldier2A@0,0+1/3 Archer1A@1,0 Knight1A@2,0");
        // Spoils both base numbers, so that the respawn has something to restore: health 4 and
        // attack 2 for a level 2 Soldier.
        board.GetUnit(0, 0).TakeDamage(9);
        board.GetUnit(0, 0).Attack = 0;
        foreach (int n in new[] { 1, 2 }) board.SendToGraveyard(S(n));

        string before = BoardSnapshot.Of(board);
        var e = Assert.Throws<InvalidOperationException>(() => new RespawnUnitsAction([S(1), S(2)], [new(0, 1)]).Execute(board));
        Assert.Equal("Can't respawn units. There were 2 units and 1 positions provided.", e.Message);
        // The counts are compared before any unit is placed, so this failure leaves the board
        // untouched.
        Assert.Equal(before, BoardSnapshot.Of(board));

        // Unit 3 is still on the board, not in the graveyard, so the second entry throws. Unit 1
        // has been placed by then and stays, which the next lines rely on.
        e = Assert.Throws<InvalidOperationException>(() => new RespawnUnitsAction([S(1), S(3)], [new(0, 1), new(3, 3)]).Execute(board));
        Assert.Equal("Can't respawn unit at position (3, 3). Not found in graveyard.", e.Message);
        UnitLogic back = board.GetUnit(0, 1);
        Assert.Equal((4, 2, 1, 3), (back.Health, back.Attack, back.AttackModifier, back.HealthModifier));

        new RespawnUnitsAction([S(2)], [new(1, 1)]).Execute(board);
        Assert.Empty(board.graveyard);
        // Unit 1 came back into the slot freed last (unit 2's), unit 2 into unit 1's old slot.
        Assert.Equal("5x6 A:10 E:10 | Archer1A@1,1 Soldier2A@0,1+1/3 Knight1A@2,0", TestBoard.Describe(board));
    }

    [Fact]
    public void CopyPutsTheCasterInTheGraveyardAndATemporaryCopyInItsPlace()
    {
        BoardState board = Board("Scout1A@0,0 Knight3E@0,1");
        UnitLogic target = board.GetUnit(0, 1);
        // Spells and the move ability are changed on the live target, not in the catalog, to show
        // that the copy takes them from the unit itself.
        target.GetCurrentSpells().Add(TestCatalog.SpellC);
        target.SetMoveAbility(TestCatalog.SpellB);
        // The numbers after the position are level, health, health modifier, attack, attack
        // modifier and summon turn. The copy gets these and not the target's current ones.
        new CopyUnitAction(S(1), S(2), S(9), TestCatalog.Knight.unitId, Factions.Ally, new(0, 0), 3, 2, 1, 6, -1, 4, isMobile: true).Execute(board);
        UnitLogic copy = board.GetUnit(0, 0);
        Assert.Equal((S(9), 3, 2, 1, 6, -1, 4, true), (copy.SummonId, copy.Level, copy.Health, copy.HealthModifier, copy.Attack, copy.AttackModifier, copy.SummonTurnId, copy.IsTemporary));
        Assert.Same(TestCatalog.SpellB, copy.MoveAbility);
        Assert.Equal([TestCatalog.SpellC], copy.SpellsByLevel[3]);
        // The copy has the same spells in a list of its own, so a later grant to one unit does not
        // reach the other.
        Assert.NotSame(target.SpellsByLevel[3], copy.SpellsByLevel[3]);
        Assert.Equal([S(1)], board.graveyard.Keys);

        // After the battle the caster comes back; the temporary copy leaves for good.
        copy.TakeDamage(9);
        var stack = new ActionStack(board);
        new BoardLogic(5, 6).RemoveDeadUnits(stack);
        // Append also executes the action on the stack's board, so the caster is back without any
        // further call.
        stack.Append(new RespawnUnitsAction([S(1)], [new(0, 0)]));
        Assert.Equal("5x6 A:10 E:10 | Scout1A@0,0 Knight3E@0,1", TestBoard.Describe(board));
        Assert.Empty(board.graveyard);
    }

    [Fact]
    public void ReplaceRemovesTheOldUnitForGoodAndKeepsItsFlags()
    {
        BoardState board = Board("Soldier1A@2,2");
        board.GetUnit(2, 2).CanWithdraw = false;
        board.GetUnit(2, 2).SetMoveAbility(TestCatalog.SpellA);
        // The modifiers go in as health 1, then attack 2, while the board text prints attack
        // first, hence +2/1 below.
        var replace = new ReplaceUnitAction(TestCatalog.Knight, S(1), Factions.Ally, new(2, 2), 2, 1, 2, 5, S(8));
        replace.Execute(board);
        UnitLogic unit = board.GetUnit(2, 2);
        Assert.Same(unit, replace.SummonedUnit);
        // The new unit has its own level, modifiers and summon turn, but takes over the withdraw
        // flag and the move ability set on the old one.
        Assert.Equal(("Knight2A@2,2+2/1", 5, true, false), (TestBoard.DescribeUnit(unit), unit.SummonTurnId, unit.CanFusion, unit.CanWithdraw));
        Assert.Same(TestCatalog.SpellA, unit.MoveAbility);
        Assert.Empty(board.graveyard);
        Assert.False(board.IsUnit(S(1)));
        Assert.Equal("Unit with id ghost not found in current board state.", Assert.Throws<InvalidOperationException>(() => new ReplaceUnitAction(TestCatalog.Knight, "ghost", Factions.Ally, new(0, 0), 1, 0, 0, 1, S(7)).Execute(board)).Message);
    }

    [Fact]
    public void TacticianSwapAndWithdraw()
    {
        BoardState board = Board("Soldier1A@0,0 Archer1E@0,1");
        // Each destination is the cell that the other unit still holds, and the swap has to work
        // all the same.
        new TacticienSkillAction(S(1), S(1), new(0, 1), S(2), new(0, 0)).Execute(board);
        Assert.Equal("5x6 A:10 E:10 | Soldier1A@0,1 Archer1E@0,0", TestBoard.Describe(board));
        Assert.Equal("Can't swap units. Unit with id ghost not found.", Assert.Throws<InvalidOperationException>(() => new TacticienSkillAction(S(1), "ghost", new(0, 1), S(2), new(0, 0)).Execute(board)).Message);

        var fromBoard = new WithdrawUnitAction(S(1));
        fromBoard.Execute(board);
        Assert.Equal((S(1), new BoardPosition(0, 1)), (fromBoard.WithdrawnUnit!.SummonId, fromBoard.WithdrawnUnitPosition));
        board.SendToGraveyard(S(2));
        var fromGrave = new WithdrawUnitAction(S(2));
        fromGrave.Execute(board);
        // A unit taken from the graveyard had no cell, so the recorded position is
        // UndefinedPosition.
        Assert.Equal((S(2), BoardPosition.UndefinedPosition), (fromGrave.WithdrawnUnit!.SummonId, fromGrave.WithdrawnUnitPosition));
        Assert.Empty(board.graveyard);
        var nowhere = new WithdrawUnitAction("ghost");
        string before = BoardSnapshot.Of(board);
        nowhere.Execute(board);
        // An unknown id does not throw. The null unit is the only sign that nothing was withdrawn.
        Assert.Equal((null, BoardPosition.UndefinedPosition), (nowhere.WithdrawnUnit, nowhere.WithdrawnUnitPosition));
        Assert.Equal(before, BoardSnapshot.Of(board));
    }

    [Fact]
    public void GroupedSummonsAndDeaths()
    {
        // A board text without hero entries gives a board without heroes, and the description
        // below leaves them out too.
        BoardState board = TestBoard.Parse("5x6");
        var summons = new SummonUnitsAction([
            new SummonUnitAction(TestCatalog.Soldier, S(1), 1, Factions.Ally, new(0, 0), true, false, 1, 1, 2, false),
            new SummonUnitAction(TestCatalog.Archer, S(2), 1, Factions.Enemy, new(0, 5), false, true, 3, 0, 0, true),
        ]);
        summons.Execute(board);
        Assert.Equal("5x6 | Soldier1A@0,0+1/2 Archer3E@0,5", TestBoard.Describe(board));
        Assert.All(summons.actions, a => Assert.NotNull(a.SummonedUnit));
        Assert.Equal((true, false), (board.GetUnit(0, 0).CanWithdraw, board.GetUnit(0, 0).CanFusion));
        new UnitsDieAction([new UnitDieAction(S(2)), new UnitDieAction(S(1))]).Execute(board);
        Assert.Equal([S(2), S(1)], board.graveyard.Keys);
    }

    [Fact]
    public void HeroActions()
    {
        BoardState board = Board("Soldier1A@0,5");
        var hit = new UnitAttacksHeroAction(S(1), Factions.Enemy, 4);
        hit.Execute(board);
        Assert.Equal(6, hit.NewHeroHp);
        // The faction given here does not pick the hero that is hit: 6 - 8 = -2 is the enemy
        // hero's health. Health may go below zero.
        var bomb = new DamageHeroAction(Factions.None, 8);
        bomb.Execute(board);
        Assert.Equal(-2, bomb.NewHeroHp);
        new HeroDieAction(Factions.Enemy).Execute(board);
        var heal = new HealHeroAction(Factions.Enemy, 1);
        heal.Execute(board);
        // -2 + 1 = -1 is still not above zero, so the hero stays dead. The next heal brings it to
        // 1 and clears the flag.
        Assert.Equal((-1, true), (heal.NewHeroHp, board.EnemyHero!.IsDead));
        heal = new HealHeroAction(Factions.Enemy, 2);
        heal.Execute(board);
        Assert.Equal((1, false), (heal.NewHeroHp, board.EnemyHero.IsDead));

        new ModifyRecruitsPerTurnAction(Factions.Ally, 2).Execute(board);
        // The second call replaces the modifier instead of adding to it, so it ends at 2, not 4,
        // and the reset counts it once.
        new ModifyRecruitsPerTurnAction(Factions.Ally, 2).Execute(board);
        var reset = new ResetRecruitsAction(Factions.Ally);
        reset.Execute(board);
        Assert.Equal((2, 6), (board.AllyHero!.RecruitsPerTurnModifier, reset.RemainingRecruits));
        var recruit = new RecruitAction(Factions.Ally);
        recruit.Execute(board);
        Assert.Equal(5, recruit.RemainingRecruits);
        var none = new RecruitAction(Factions.Enemy);
        none.Execute(board);
        Assert.Equal(0, none.RemainingRecruits);
        new ChargeAction(Factions.Enemy).Execute(board);
        Assert.Equal(Factions.Enemy, board.AttackingFaction);

        board.SendToGraveyard(S(1));
        Assert.Equal("Unit with id 00000000-0000-0000-0000-000000000001 not found in current board state.", Assert.Throws<InvalidOperationException>(() => hit.Execute(board)).Message);
        // The action looks up the attacking unit before it touches the hero, so the failed run
        // leaves the health at 1.
        Assert.Equal(1, board.EnemyHero.CurrentHp);
    }

    [Fact]
    public void DisplayOnlyActionsChangeNothing()
    {
        BoardState board = Board("Soldier1A@0,0 Archer1E@0,1");
        string before = BoardSnapshot.Of(board);
        Action[] actions =
        [
            new UnitDuelAction(S(1), S(2)), new StartBattleInColumnAction(0), new EndBattleInColumnAction(0),
            new AttackWithCollateralDamageAction(3, new(0, 0), Factions.Ally), new DevorameSpellAction(2, new(0, 0), [new(0, 1)]),
            new FracagivreSkillAction(new(0, 0), [new(0, 1)], 2), new CroiseFlammesSkillAction(new(0, 0), 2, Factions.Ally, [new(0, 1)]),
            new BombThrowAction(S(1), Factions.Ally, [new(0, 1)], 3), new BombThrowAtHeroAction(S(1), Factions.Enemy, 2),
            new CannotMoveThereAction(S(1), S(2)), new HeroAttacksUnitAction(new(0, 1), Factions.Enemy), new AwakenHeroAction(2),
            new NewHandAction([board.GetUnit(0, 0).Clone()]),
        ];
        // These actions carry numbers such as damage, but executing them applies none of it; the
        // damage itself comes from other actions such as DamageUnitAction.
        foreach (Action action in actions) action.Execute(board);
        Assert.Equal(before, BoardSnapshot.Of(board));
        // Index 10 is the HeroAttacksUnitAction, so an action inserted before it in the array
        // would break this cast.
        Assert.Equal(Factions.Enemy, ((HeroAttacksUnitAction)actions[10]).heroFaction);
    }
}
