/*
 * Checks that a battle can be rebuilt from its recorded actions, using random boards that a seed
 * fixes completely. RandomBoards writes a board as text, parses it and hands out spells; the test
 * runs the battle on it, then replays the compressed list in one go and the full list one action
 * at a time, each on a fresh clone of the starting board. Canonical turns a board into a string,
 * and equal strings count as equal boards. Anything Canonical leaves out is therefore not
 * compared, so state that the rules come to read has to be added there.
 */
using System.Globalization;
using System.Text;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Tests.Support;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Rules.Tests.Battle;

/// <summary>
/// Seeded random battles with every ability type: the compressed list replayed on the pre-battle board
/// gives the battle's own board, and a clone of the board equals the board after every action.
/// A failure names its seed; <see cref="RandomBoards.Build"/> rebuilds that board.
/// </summary>
public sealed class BattleReplayTests : IDisposable
{
    private readonly SeamScope catalog = BattleFixture.Use();

    public void Dispose() => catalog.Dispose();

    [Fact]
    public void Replaying_the_compressed_battle_gives_the_battle_board_and_clones_always_match()
    {
        // Sums how many actions compression saved over the whole run; the last assertion uses it
        // to show that the compressor had something to group.
        int grouped = 0;
        for (int seed = 1; seed <= 300; seed++)
        {
            BoardState board = RandomBoards.Build(seed, out Factions attacking);
            // Copied before the run because the battle changes the board in place, and both
            // replays need the starting state.
            BoardState before = board.Clone();
            var battler = new Battler();
            battler.InitNewTurn(seed, attacking);
            var stack = new ActionStack(board);
            // Ids drawn during the battle come from a sequence starting at 1000, which keeps a
            // seed repeatable. The scope closes before the replays begin.
            using (IdSource.Use(IdSource.Sequential(1000)))
            {
                battler.Run(stack);
            }
            List<Action> compressed = new BattleCompressor().Compress(stack);
            grouped += stack.Actions.Count - compressed.Count;

            var replay = new ActionStack(before.Clone());
            replay.Append(compressed);
            // Comparing with == keeps the message in the test's own hands: it names the seed and
            // prints both boards in full.
            Assert.True(Canonical.Of(board) == Canonical.Of(replay.BoardState), $"seed {seed}: replayed board differs\n{Canonical.Of(board)}\n{Canonical.Of(replay.BoardState)}");

            // The battle once more, action by action, checking the copy against the original each time.
            var step = new ActionStack(before.Clone());
            for (int i = 0; i < stack.Actions.Count; i++)
            {
                step.Append(stack.Actions[i]);
                string original = Canonical.Of(step.BoardState);
                // The clone is compared after each action, so a field that Clone misses is
                // reported at the action that first set it, not at the end of the battle.
                if (original != Canonical.Of(step.BoardState.Clone())) Assert.Fail($"seed {seed}: clone differs after action {i} ({stack.Actions[i].GetType().Name})");
            }
            Assert.True(Canonical.Of(board) == Canonical.Of(step.BoardState), $"seed {seed}: step-by-step replay differs");
        }
        // Without this, a compressor that returned its input unchanged would pass the loop above.
        Assert.True(grouped > 0, "the generated battles never produced a group");
    }
}

/// <summary>An order-free description of everything a board holds that the rules read.</summary>
public static class Canonical
{
    /// <summary>
    /// Units are sorted by summon id, so the order in which they entered the dictionaries has no
    /// effect. Hero powers, usage entries and a unit's spells are written in their stored order, so
    /// a difference in that order does show.
    /// </summary>
    public static string Of(BoardState board)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{board.numberOfColumns}x{board.numberOfRows} atk:{board.AttackingFaction}");
        foreach (UnitLogic unit in board.unitsBySummonId.Values.OrderBy(u => u.SummonId, StringComparer.Ordinal))
        {
            text.Append(" U").Append(Unit(unit));
            // A unit whose tile does not lead back to the same object gets a marker in the text,
            // not an exception, so the two position maps are compared along with the units.
            if (!ReferenceEquals(board.FindUnit(unit.Position), unit)) text.Append("!notAtItsTile");
        }
        // Catches a stale tile entry, which the check per unit cannot see because it starts from
        // the units by id.
        if (board.unitsByPosition.Count != board.unitsBySummonId.Count) text.Append(" !maps");
        foreach (UnitLogic unit in board.graveyard.Values.OrderBy(u => u.SummonId, StringComparer.Ordinal)) text.Append(" G").Append(Unit(unit));
        foreach (HeroLogic? hero in new[] { board.AllyHero, board.EnemyHero })
        {
            if (hero is null) continue;
            text.Append(CultureInfo.InvariantCulture, $" H{hero.faction}:{hero.CurrentHp}:{hero.IsDead}:{string.Join(",", hero.HeroPowers.Select(p => p.id))}");
            foreach (KeyValuePair<string, OrderedSlotMap<int, int>> usage in hero.HeroPowerUsage) text.Append(' ').Append(usage.Key).Append('=').AppendJoin(',', usage.Value.Select(e => $"{e.Key}:{e.Value}"));
        }
        return text.ToString();
    }

    /// <summary>
    /// The unit id is cut to its last two characters, so it must have at least two. A unit without
    /// a move ability prints an empty name.
    /// </summary>
    private static string Unit(UnitLogic u) => string.Create(CultureInfo.InvariantCulture,
        $"{BattleFixture.Short(u.SummonId)}:{u.UnitId[^2..]}{u.Level}{u.Faction}@{u.Position.x},{u.Position.y}:{u.Health}+{u.HealthModifier}/{u.Attack}+{u.AttackModifier}:{u.IsTemporary}:{u.MoveAbility?.name}:{string.Join(";", u.SpellsByLevel.Select(s => string.Join(" ", s.Value.Select(a => a.name))))}");
}

/// <summary>Seeded boards of battle-fixture units carrying spells of every ability type at many moments.</summary>
public static class RandomBoards
{
    private static BoardPosition P(int x, int y) => new(x, y);

    /// <summary>
    /// Each entry has its own id, 1 to 15, under 0xd0. All but Arrows carry a limit per turn, which
    /// stops a spell that fires on every round from holding a column until the round limit; Arrows
    /// fires on entering range, which needs a new or moved attacker.
    /// </summary>
    public static readonly Ability[] Spells =
    [
        new ModifyStatsAbility { id = TestCatalog.Id(0xd0, 1), name = "Rally", attackModifier = 1, healthModifier = 1, includeCaster = true, triggerOnCharge = true, triggerOnBeginFight = true, maxUsagePerTurn = 1 },
        new ModifyStatsAbility { id = TestCatalog.Id(0xd0, 2), name = "Wall", healthModifier = 2, includeAllOtherAllies = true, triggerOnGuard = true, triggerOnBeginFightInColumn = true, maxUsagePerTurn = 1 },
        new ModifyStatsAbility { id = TestCatalog.Id(0xd0, 3), name = "Rage", attackModifier = 1, includeCaster = true, triggerAtAnyMoment = true, maxUsagePerTurn = 1 },
        new BombThrowAbility { id = TestCatalog.Id(0xd0, 4), name = "Bomb", damage = 1, targetPositions = [P(-1, 2), P(0, 2), P(1, 2)], triggerOnCharge = true, triggerOnFightInColumn = true, maxUsagePerTurn = 1 },
        new BombThrowAtHeroAbility { id = TestCatalog.Id(0xd0, 5), name = "Mortar", damage = 1, triggerOnCharge = true, triggerOnGuard = true, triggerOnEndFight = true, maxUsagePerTurn = 1 },
        new IceSpikesAbility { id = TestCatalog.Id(0xd0, 6), name = "Ice", damage = 1, targetDirections = [P(0, 1)], triggerOnGuard = true, triggerOnEnterRange = true, maxUsagePerTurn = 2 },
        new CroiseFlammesSkill { id = TestCatalog.Id(0xd0, 7), name = "Flames", damage = 1, targetDirections = [P(1, 0), P(-1, 0)], triggerOnCharge = true, triggerBeforeMoving = true, maxUsagePerTurn = 1 },
        new FrontAttackAbility { id = TestCatalog.Id(0xd0, 8), name = "Arrows", targetDirections = [P(0, 1)], triggerOnGuard = true, triggerOnEnterRange = true },
        new AttackWithCollateralDamageAbility { id = TestCatalog.Id(0xd0, 9), name = "Sweep", targetPositions = [P(-1, 1), P(0, 1), P(1, 1)], triggerOnCharge = true, triggerOnDuel = true, maxUsagePerTurn = 1 },
        new DevorameSpell { id = TestCatalog.Id(0xd0, 10), name = "Devour", includeEnemyTilesInColumn = true, triggerOnCharge = true, triggerAfterMoving = true, maxUsagePerTurn = 1 },
        new CameleonAbility { id = TestCatalog.Id(0xd0, 11), name = "Mimic", targetPositions = [P(0, 1)], triggerOnCharge = true, triggerOnGuard = true, triggerOnBeginFightInColumn = true, triggerInStartPositionOnly = true, maxUsagePerTurn = 1 },
        new TacticienSkill { id = TestCatalog.Id(0xd0, 12), name = "Swap", targetPositions = [P(0, 1)], triggerOnCharge = true, triggerOnFightInColumn = true, maxUsagePerTurn = 1 },
        new DiePermanentlyAbility { id = TestCatalog.Id(0xd0, 13), name = "Vanish", triggerInGraveyard = true, triggerOnEndFight = true, maxUsagePerTurn = 1 },
        new FrontAttackAbility { id = TestCatalog.Id(0xd0, 14), name = "Pierce", targetPositions = [P(0, 1), P(0, 2)], triggerOnCharge = true, triggerOnDuelHit = true, maxUsagePerTurn = 2 },
        new ModifyStatsAbility { id = TestCatalog.Id(0xd0, 15), name = "Mend", healthModifier = 1, includeCaster = true, triggerOnGuard = true, triggerAfterMoving = true, triggerOnEndFightInColumn = true, maxUsagePerTurn = 3 },
    ];

    /// <summary>
    /// Footman is listed twice, so it is drawn for two units in six and the other kinds for one in
    /// six each.
    /// </summary>
    private static readonly string[] Kinds = ["Footman", "Footman", "Tower", "Post", "Blank", "Ghost"];

    /// <summary>
    /// The seed fixes the board through the order of the random draws, so adding, removing or
    /// moving one changes the boards of existing seeds. Upper bounds of Next are exclusive: 1 to 5
    /// columns, 4 to 7 rows, heroes with 3 to 14 health.
    /// </summary>
    public static BoardState Build(int seed, out Factions attacking)
    {
        var random = new Random(seed);
        int columns = random.Next(1, 6);
        int rows = random.Next(4, 8);
        var text = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"{columns}x{rows} A:{random.Next(3, 15)} E:{random.Next(3, 15)} |"));
        var spellsOf = new List<Ability[]>();
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                // Integer division gives an odd middle row to the enemy: with 5 rows, rows 0 and 1
                // are Ally and rows 2 to 4 Enemy.
                bool allySide = y < rows / 2;
                // Draws above 0.6 leave the tile empty, so about six tiles in ten hold a unit.
                if (random.NextDouble() > 0.6) continue;
                string kind = Kinds[random.Next(Kinds.Length)];
                text.Append(CultureInfo.InvariantCulture, $" {kind}{random.Next(1, 5)}{(allySide ? 'A' : 'E')}@{x},{y}");
                // About one unit in five gets modifiers, attack 0 to 2 and health -1 to 2. They
                // are written before the star that marks a temporary unit.
                if (random.NextDouble() < 0.2) text.Append(CultureInfo.InvariantCulture, $"+{random.Next(0, 3)}/{random.Next(-1, 3)}");
                if (random.NextDouble() < 0.1) text.Append('*');
                // One entry is added per unit, even an empty one, to keep this list in step with
                // the units in the text. A unit gets 0 to 2 spells and may get the same one twice.
                spellsOf.Add([.. Enumerable.Range(0, random.Next(0, 3)).Select(_ => Spells[random.Next(Spells.Length)])]);
            }
        }
        BoardState board = TestBoard.Parse(text.ToString());
        // Units are numbered from 1 in the order they appear in the text, so entry n belongs to
        // unit n + 1.
        for (int n = 0; n < spellsOf.Count; n++) BattleFixture.Give(board, n + 1, spellsOf[n]);
        attacking = random.Next(2) == 0 ? Factions.Ally : Factions.Enemy;
        return board;
    }
}
