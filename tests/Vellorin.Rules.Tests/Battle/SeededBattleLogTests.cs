/*
 * Plays battles from fixed seeds and compares a SHA-256 of all they logged with a constant, in two
 * separate tests. The first sends 120 seeds through PlayMatch, which takes a match from summoning
 * its heroes to clearing the board while it appends to one shared log and raises three counters.
 * The second runs one battle on each of 300 random boards. Dump turns actions and boards into
 * text, with the members of an action sorted by name. Draws and ids start afresh with each seed,
 * so the order of draws, calls and appended sections is itself part of the pinned result.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Rules.Tests.Support;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Rules.Tests.Battle;

/// <summary>
/// Seeded short matches on full boards of the shipped roster (a frozen copy in fixtures/roster, so balancing
/// does not move the figure), heroes holding random sets of their powers: every battle's raw and compressed
/// action lists and the boards around it are written out field by field and hashed. The constant pins the
/// battle rules; a change to what a battle does, in what order, shows here even when every other test passes.
/// </summary>
public sealed class SeededBattleLogTests
{
    /// <summary>
    /// Both counts decide how much text is hashed, so changing either one needs a new Expected as
    /// well. They allow at most 120 * 3 = 360 battles, fewer when heroes fall early.
    /// </summary>
    private const int Matches = 120;
    private const int TurnsPerMatch = 3;
    /// <summary>
    /// Upper-case hex, the form Convert.ToHexString gives, because the comparison with it is
    /// case-sensitive.
    /// </summary>
    private const string Expected = "7EE51680C2D205AD80C9805AB6B477F83DDD6AEA206EB661ACE5106907407ABB";

    [Fact]
    public void Seeded_battles_keep_their_action_logs_and_boards()
    {
        // RosterFiles runs first, as the argument, so the ability and power classes are registered
        // before Load reads the data that uses them.
        GameCatalog catalog = GameDataLoader.Load(RosterFiles());
        using SeamScope scope = catalog.Use();
        var log = new StringBuilder();
        int battles = 0, hits = 0, deaths = 0;
        for (int seed = 1; seed <= Matches; seed++)
        {
            using SeamScope ids = IdSource.Use(IdSource.Sequential(1));
            // Ids restart at 1 for each seed, so a match does not depend on how many ids the
            // earlier ones used. A difference between two logs therefore starts in the match that
            // changed, although all matches share one log and one hash.
            PlayMatch(catalog, seed, log, ref battles, ref hits, ref deaths);
        }
        // The matches must reach the rules worth pinning: hero strikes and fallen heroes.
        Assert.True(battles >= Matches * 2, "battles: " + battles);
        // Without this check the hash could pin matches in which nobody ever reaches a hero. The
        // counts come from the raw action lists, not the compressed ones.
        Assert.True(hits > 0 && deaths > 0, $"hero strikes {hits}, hero deaths {deaths}");
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(log.ToString())));
        if (hash != Expected)
        {
            // The whole log beside the failure, to compare with one written by the rules before the change.
            string path = Path.Combine(Path.GetTempPath(), "seeded-battle-log.txt");
            // WriteAllText replaces the log of an earlier failure, so copy that file away before
            // running again if the two are to be compared.
            File.WriteAllText(path, log.ToString());
            Assert.Fail($"hash {hash}, expected {Expected}; the log is in {path}");
        }
    }

    // The boards of every ability type (at-any-moment, graveyard and start-position spells among them), one
    // battle each: half from an owner's board, half on a board of the test's own.
    private const string ExpectedFixtureBoards = "E1E3D350E9409D9466D0ADB3384CD4313DE596F4ECC8543717B8EF9BA3915ABE";

    /// <summary>
    /// Each seed gets its own board, battler and id sequence, so the 300 battles are independent of
    /// each other. Only the log is shared, and its sections carry the seed to show which battle
    /// differs.
    /// </summary>
    [Fact]
    public void Seeded_battles_of_every_ability_type_keep_their_action_logs_and_boards()
    {
        using SeamScope scope = BattleFixture.Use();
        var log = new StringBuilder();
        for (int seed = 1; seed <= 300; seed++)
        {
            using SeamScope ids = IdSource.Use(IdSource.Sequential(1000));
            BoardState board = RandomBoards.Build(seed, out Factions attacking);
            ActionStack stack;
            if (seed % 2 == 0)
            {
                // Even seeds go through a BoardLogic: applying an empty stack over the random
                // board hands that board to it, and NewActionStack then opens the battle's stack
                // from there. Odd seeds let the battle work on the random board directly, so both
                // ways of starting a battle are pinned.
                var logic = new BoardLogic(board.numberOfColumns, board.numberOfRows);
                logic.Apply(new ActionStack(board));
                stack = logic.NewActionStack();
            }
            else
            {
                stack = new ActionStack(board);
            }
            var battler = new Battler();
            // The seed doubles as the turn number here. InitNewTurn has to come before Run, since
            // it tells the battler the turn and the attacking side.
            battler.InitNewTurn(seed, attacking);
            BattleOutcome outcome = battler.Run(stack);
            log.Append(CultureInfo.InvariantCulture, $"== {seed} {attacking}\n");
            foreach (Action action in stack.Actions) Dump.Action(log, action);
            log.Append("-- compressed\n");
            foreach (Action action in outcome.battleActions) Dump.Action(log, action);
            log.Append("-- before\n").Append(Dump.Board(outcome.boardStateBeforeBattle)).Append('\n');
            log.Append("-- after\n").Append(Dump.Board(stack.BoardState)).Append('\n');
        }
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(log.ToString())));
        if (hash != ExpectedFixtureBoards)
        {
            // A different file name from the other test's, so that when both fail neither log
            // overwrites the other.
            string path = Path.Combine(Path.GetTempPath(), "seeded-fixture-battle-log.txt");
            File.WriteAllText(path, log.ToString());
            Assert.Fail($"hash {hash}, expected {ExpectedFixtureBoards}; the log is in {path}");
        }
    }

    /// <summary>
    /// Plays one match of up to TurnsPerMatch turns: heroes, their powers, then for each turn
    /// respawn, recruiting, battle and clearing. Each step fills a new stack from logic and applies
    /// it before the next stack is opened, because a stack's changes reach logic only through
    /// Apply.
    /// </summary>
    private static void PlayMatch(GameCatalog catalog, int seed, StringBuilder log, ref int battles, ref int hits, ref int deaths)
    {
        // This one generator serves the whole match. Adding, removing or moving a single draw
        // shifts all later ones and so changes the hash, even when the battle rules are the same.
        var random = new Random(seed);
        // The shipped board, and now and then a wider or taller one, so every board size is its own case.
        (int columns, int rows) = (seed % 5) switch
        {
            3 => (6, 8),
            4 => (4, 6),
            _ => (catalog.Board.numberOfColumns, catalog.Board.numberOfRows),
        };
        // Seed 3 plays on 6x8, seed 4 on 4x6, and seeds 1, 2 and 5 on the catalog's size; the
        // pattern repeats every five seeds.
        var logic = new BoardLogic(columns, rows);
        List<HeroData> heroes = catalog.Heroes.allHeroData;
        // Both sides draw from the same list, so a hero can meet itself.
        HeroData ally = heroes[random.Next(heroes.Count)], enemy = heroes[random.Next(heroes.Count)];
        ActionStack setup = logic.NewActionStack();
        // Four recruits per turn and 10 to 59 health, as Next(50) gives 0 to 49. The spread lets
        // some heroes fall within three turns while others last.
        logic.SummonHero(setup, ally, Factions.Ally, 4, 10 + random.Next(50));
        logic.SummonHero(setup, enemy, Factions.Enemy, 4, 10 + random.Next(50));
        logic.Apply(setup);

        ActionStack picks = logic.NewActionStack();
        foreach ((Factions side, HeroData hero) in new[] { (Factions.Ally, ally), (Factions.Enemy, enemy) })
        {
            // Half the rows for each side, so the taller boards fill too: 8 rows give 4, 6 rows
            // give 3. It is set on the stack's board without an action and reaches logic when the
            // stack is applied.
            picks.BoardState.GetHero(side).SummonRange = rows / 2;
            foreach (HeroPower power in hero.heroPowers)
            {
                // Next(3) gives 0, 1 or 2, so each power is picked with a chance of two in three.
                if (random.Next(3) > 0) HeroPowerSelection.SelectHeroPower(picks, side, power.id);
            }
        }
        logic.Apply(picks);

        // One battler serves all turns of the match, so what it keeps from one turn to the next,
        // such as consumed hero powers, is covered too.
        var battler = new Battler();
        BoardState? saved = null;
        for (int turn = 1; turn <= TurnsPerMatch && !logic.HasDeadHero(); turn++)
        {
            // The sides take turns attacking, and the seed decides who begins: seed 1 gives Ally,
            // Enemy, Ally, and seed 2 gives Enemy, Ally, Enemy.
            Factions attacker = (turn + seed) % 2 == 0 ? Factions.Ally : Factions.Enemy;
            ActionStack start = logic.NewActionStack();
            // The last turn ended with a cleared board, so its units come back from the board
            // saved before that battle. The first turn has nothing to bring back.
            if (saved is not null) Battler.RespawnUnits(start, saved);
            start.Append(new ResetRecruitsAction(Factions.Ally));
            start.Append(new ResetRecruitsAction(Factions.Enemy));
            logic.Apply(start);

            ActionStack recruit = logic.NewActionStack();
            // Between 0.6 and just under 1, drawn once per turn for both sides. A free tile is
            // skipped when its own draw is above this, so boards are crowded but seldom full.
            double fill = 0.6 + (random.NextDouble() * 0.4);
            foreach ((Factions side, HeroData hero) in new[] { (Factions.Ally, ally), (Factions.Enemy, enemy) })
            {
                foreach (BoardPosition tile in recruit.BoardState.GetFreeTilePositions(side))
                {
                    if (random.NextDouble() > fill) continue;
                    List<BattalionUnitData> pool = hero.battalion.units;
                    double roll = random.NextDouble();
                    // Levels 1 to 4 come up with chances of 50, 30, 15 and 5 percent; a roll of
                    // 0.83, for example, gives level 3.
                    int level = roll < 0.5 ? 1 : roll < 0.8 ? 2 : roll < 0.95 ? 3 : 4;
                    SummonUnitAction? summon = logic.SummonUnit(recruit, pool[random.Next(pool.Count)].unitData, tile, true, side, level, turn);
                    // SummonUnit returns null when it refuses the summon, and then no recruit
                    // power may trigger.
                    if (summon is not null) battler.TriggerHeroPowers(recruit, p => p.triggerOnRecruitUnit, [summon]);
                }
            }
            logic.Apply(recruit);

            // Taken as text before the battle, because a reference to the board would show any
            // change on both sides of the comparison below.
            string callerBoard = Dump.Board(logic.BoardState);
            battler.InitNewTurn(turn, attacker);
            ActionStack battle = logic.NewActionStack();
            BattleOutcome outcome = battler.Run(battle);
            battles++;
            Assert.True(callerBoard == Dump.Board(logic.BoardState), $"seed {seed} turn {turn}: the battle changed the caller's board");

            log.Append(CultureInfo.InvariantCulture, $"== {seed}/{turn} {attacker}\n");
            foreach (Action action in battle.Actions)
            {
                // Written only after Run has returned, so a unit held by an action shows its state
                // at the end of the battle, not at the moment of the action.
                Dump.Action(log, action);
                if (action is UnitAttacksHeroAction) hits++;
                if (action is HeroDieAction) deaths++;
            }
            log.Append("-- compressed\n");
            foreach (Action action in outcome.battleActions) Dump.Action(log, action);
            log.Append("-- before\n").Append(Dump.Board(outcome.boardStateBeforeBattle)).Append('\n');
            log.Append("-- after\n").Append(Dump.Board(battle.BoardState)).Append('\n');

            // Kept for the next turn's respawn, since ClearBoard below empties logic's board.
            saved = outcome.boardStateBeforeBattle;
            // The compressed list is played on the board from before the battle. Its result is
            // logged beside the battle's own final board, so both ways of reaching the end are
            // pinned.
            logic.Apply(outcome.battleActions);
            log.Append("-- applied\n").Append(Dump.Board(logic.BoardState)).Append('\n');
            // A match won here logs no end section and plays no further turn.
            if (logic.HasDeadHero()) break;

            ActionStack end = logic.NewActionStack();
            battler.RemoveConsumedHeroPowers(end);
            Battler.ClearBoard(end);
            logic.Apply(end);
            log.Append("-- end\n").Append(Dump.Board(logic.BoardState)).Append('\n');
        }
    }

    private static List<DataFile> RosterFiles()
    {
        // The abilities and powers of the roster are the game's own classes.
        BattleAbilityTypes.Register();
        HeroPowerTypes.Register();
        string root = Path.Combine(RepoData.DataFolder, "..", "tests", "Vellorin.Rules.Tests", "fixtures", "roster");
        // Paths are made relative with forward slashes, so a file has the same name on every
        // platform and in every checkout folder.
        return [.. Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(path => new DataFile(Path.GetRelativePath(root, path).Replace('\\', '/'), File.ReadAllText(path)))];
    }

    /// <summary>Everything an action or a board holds, as text: map orders included, assets by id.</summary>
    private static class Dump
    {
        public static void Action(StringBuilder text, Action action)
        {
            Value(text, action, 0);
            text.Append('\n');
        }

        /// <summary>
        /// Walks the maps in their own order without sorting, so a change in insertion order alone
        /// changes the hash. The position map gives only summon ids; the full units follow under
        /// ids and grave.
        /// </summary>
        public static string Board(BoardState board)
        {
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"{board.numberOfColumns}x{board.numberOfRows} atk:{board.AttackingFaction}\n pos:");
            foreach (KeyValuePair<int, UnitLogic> entry in board.unitsByPosition) text.Append(CultureInfo.InvariantCulture, $" {entry.Key}={entry.Value.SummonId}");
            text.Append("\n ids:");
            foreach (KeyValuePair<string, UnitLogic> entry in board.unitsBySummonId)
            {
                text.Append("\n  ").Append(entry.Key).Append('=');
                Unit(text, entry.Value);
            }
            text.Append("\n grave:");
            foreach (KeyValuePair<string, UnitLogic> entry in board.graveyard)
            {
                text.Append("\n  ").Append(entry.Key).Append('=');
                Unit(text, entry.Value);
            }
            foreach (HeroLogic? hero in new[] { board.AllyHero, board.EnemyHero })
            {
                if (hero is null) continue;
                text.Append(CultureInfo.InvariantCulture, $"\n hero {hero.faction} {hero.SummonId} {hero.HeroId} hp:{hero.CurrentHp} dead:{hero.IsDead} range:{hero.SummonRange} recruits:{hero.recruitsPerTurn}+{hero.RecruitsPerTurnModifier}/{hero.RemainingRecruitsThisTurn} powers:");
                text.AppendJoin(',', hero.HeroPowers.Select(p => p.id));
                foreach (KeyValuePair<string, OrderedSlotMap<int, int>> usage in hero.HeroPowerUsage)
                {
                    // Pairs are joined as key:value, so a power with the pairs 1:2 and 3:1 prints
                    // its id, then =1:2,3:1.
                    text.Append(' ').Append(usage.Key).Append('=').AppendJoin(',', usage.Value.Select(e => e.Key.ToString(CultureInfo.InvariantCulture) + ":" + e.Value.ToString(CultureInfo.InvariantCulture)));
                }
                text.Append(" picks:").AppendJoin(',', hero.HeroPowerPicks.Select(e => e.Key + ":" + e.Value.ToString(CultureInfo.InvariantCulture)));
            }
            return text.ToString();
        }

        /// <summary>
        /// Abilities and absorbed units are written by id only, which keeps a unit on one line and
        /// stops the text from following absorbed units into each other. A missing move or duel
        /// ability leaves nothing after its letter.
        /// </summary>
        private static void Unit(StringBuilder text, UnitLogic u)
        {
            text.Append(CultureInfo.InvariantCulture, $"{u.UnitId}/{u.SummonId}/{u.SummonTurnId}/{u.Faction}/({u.Position.x},{u.Position.y})/L{u.Level}/{u.Health}+{u.HealthModifier}/{u.Attack}+{u.AttackModifier}/t{u.IsTemporary}/l{u.IsLocked}/w{u.CanWithdraw}/f{u.CanFusion}/m{u.MoveAbility?.id}/d{u.DuelAbility?.id}/");
            foreach (KeyValuePair<int, List<Ability>> level in u.SpellsByLevel) text.Append(level.Key).Append('[').AppendJoin(' ', level.Value.Select(a => a.id)).Append(']');
            text.Append("/abs:").AppendJoin(',', u.absorbedUnits.Select(a => a.SummonId));
        }

        /// <summary>
        /// Writes a value by the first case that matches, so the order of cases matters. Types
        /// without a case fall through to the reflection below, which calls back here for each
        /// member.
        /// </summary>
        private static void Value(StringBuilder text, object? value, int depth)
        {
            switch (value)
            {
                case null:
                    text.Append("null");
                    return;
                case string s:
                    text.Append('"').Append(s).Append('"');
                    return;
                // Numbers and enums both end here, as enums are IFormattable; with a null format
                // an enum prints its name. The invariant culture keeps decimal signs the same on
                // every machine.
                case IFormattable f:
                    text.Append(f.ToString(null, CultureInfo.InvariantCulture));
                    return;
                case bool or Enum:
                    text.Append(value);
                    return;
                case BoardPosition p:
                    text.Append(CultureInfo.InvariantCulture, $"({p.x},{p.y})");
                    return;
                case UnitData data:
                    text.Append("unit:").Append(data.unitId);
                    return;
                case Ability ability:
                    text.Append("ability:").Append(ability.id);
                    return;
                case HeroData hero:
                    text.Append("hero:").Append(hero.heroId);
                    return;
                case HeroPower power:
                    text.Append("power:").Append(power.id);
                    return;
                case UnitLogic unit:
                    Unit(text, unit);
                    return;
                // Only a marker, because the boards around the battle are logged in full by Board.
                case BoardState:
                    text.Append("board");
                    return;
                // Has to stay below the string case, since a string is also a sequence of
                // characters. Items keep their order and each ends with a semicolon, as in [1;2;].
                case IEnumerable items:
                    text.Append('[');
                    foreach (object? item in items)
                    {
                        Value(text, item, depth + 1);
                        text.Append(';');
                    }
                    text.Append(']');
                    return;
            }
            Type type = value.GetType();
            text.Append(type.Name);
            // An object at depth 5 or more prints just its type name, which also ends chains of
            // objects that point back at each other. Values with a case above still print in full
            // at that depth.
            if (depth > 4) return;
            text.Append('{');
            // Reflection promises no order, so members are sorted by ordinal name. Adding or
            // renaming a public field or property of an action therefore changes the hash, even
            // when the battle plays the same.
            foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                text.Append(field.Name).Append('=');
                Value(text, field.GetValue(value), depth + 1);
                text.Append(' ');
            }
            // Indexers are left out because GetValue without an index would throw on them. The
            // getters really run, so one that throws fails the test.
            foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0).OrderBy(p => p.Name, StringComparer.Ordinal))
            {
                text.Append(property.Name).Append('=');
                Value(text, property.GetValue(value), depth + 1);
                text.Append(' ');
            }
            text.Append('}');
        }
    }
}
