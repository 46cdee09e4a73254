/*
 * Simulates a match without any visuals and returns it as a ReplayFile. After a step that summons
 * both heroes, each turn adds a start step, one recruitment step per side, a battle step and a
 * clean-up step, until a hero is dead or maxTurns is reached. Each phase collects its actions on a
 * new stack from the one BoardLogic, and they are applied to it before the next phase begins. One
 * Random serves all choices, so adding, removing or reordering a draw changes what a given seed
 * records.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// Plays a whole match on the loaded data with simple seeded choices (recruits on free tiles of the summon
/// range, fusions when two twins stand side by side, the first pickable power at each awakening) and records
/// every action list, for replays and for tests of the presentation.
/// </summary>
public static class MatchRecorder
{
    public static ReplayFile Record(GameCatalog catalog, int seed = 7, int maxTurns = 12, string? allyHero = null, string? enemyHero = null, int heroHealthFactor = 3)
    {
        var random = new Random(seed);
        var settings = catalog.Board;
        var file = new ReplayFile { Columns = settings.numberOfColumns, Rows = settings.numberOfRows };
        var logic = new BoardLogic(settings.numberOfColumns, settings.numberOfRows);
        var heroes = catalog.Heroes.allHeroData;
        // A null or unknown name falls back to a position in the list, wrapped by its length: with
        // a single hero loaded, both sides get that one.
        HeroData Hero(string? name, int fallback) => heroes.FirstOrDefault(h => h.name == name) ?? heroes[fallback % heroes.Count];
        var ally = Hero(allyHero, 0);
        var enemy = Hero(enemyHero, 1);
        var units = catalog.Units.allUnitData;

        var setup = logic.NewActionStack();
        // Sturdier heroes than in a real match make a longer recording, with more abilities and powers in it.
        logic.SummonHero(setup, ally, Factions.Ally, ally.defaultRecruitsPerTurn, ally.defaultHealth * heroHealthFactor);
        logic.SummonHero(setup, enemy, Factions.Enemy, enemy.defaultRecruitsPerTurn, enemy.defaultHealth * heroHealthFactor);
        Record(file, logic, setup, "Heroes", night: false);

        var battler = new Battler();
        BoardState? saved = null;
        for (int turn = 1; turn <= maxTurns && !logic.HasDeadHero(); turn++)
        {
            var attacker = turn % 2 == 1 ? Factions.Ally : Factions.Enemy;
            battler.InitNewTurn(turn, attacker);
            var start = logic.NewActionStack();
            start.BoardState.AttackingFaction = attacker;
            // The board was cleared at the end of the last turn, so the units come back from the
            // state saved before its battle; turn 1 has none to bring back.
            if (saved is not null) Battler.RespawnUnits(start, saved);
            start.Append(new ResetRecruitsAction(Factions.Ally));
            start.Append(new ResetRecruitsAction(Factions.Enemy));
            // Turn 1 awakens the heroes whatever the settings say, and the Math.Max below keeps
            // its tier from being less than 1.
            if (HeroLogic.ShouldAwaken(settings.firstHeroAwakeningTurn, settings.heroAwakeningInterval, turn) || turn == 1)
            {
                int tier = Math.Max(1, HeroLogic.GetPowerTier(settings.firstHeroAwakeningTurn, settings.heroAwakeningInterval, turn));
                start.Append(new AwakenHeroAction(tier));
                foreach (var side in (ReadOnlySpan<Factions>)[Factions.Ally, Factions.Enemy])
                {
                    var hero = start.BoardState.GetHero(side);
                    var data = side == Factions.Ally ? ally : enemy;
                    var pickable = HeroPowerPicking.GetPickablePowers(data, hero, tier);
                    if (pickable.Count > 0) HeroPowerSelection.SelectHeroPower(start, side, pickable[random.Next(pickable.Count)].id);
                }
            }
            Record(file, logic, start, "Turn " + turn, night: true, attacker);

            foreach (var side in (ReadOnlySpan<Factions>)[Factions.Ally, Factions.Enemy])
            {
                var recruit = logic.NewActionStack();
                var hero = recruit.BoardState.GetHero(side);
                // Read once, before the loop, so the RecruitAction appended on each pass cannot
                // shorten the count while it runs.
                int recruits = hero.RemainingRecruitsThisTurn;
                for (int r = 0; r < recruits; r++)
                {
                    // Asked for again on each pass, from the stack's own board state, so that the
                    // choice takes account of the summons already made in this step.
                    var free = recruit.BoardState.GetFreeTilePositions(side);
                    free.RemoveAll(p => !InSummonRange(p, side, hero.SummonRange, settings.numberOfRows));
                    if (free.Count == 0) break;
                    var unit = units[random.Next(units.Count)];
                    // Two of the ten possible draws, 0 and 1, give level 2: a chance of one in
                    // five.
                    int level = random.Next(10) < 2 ? 2 : 1;
                    var summon = logic.SummonUnit(recruit, unit, free[random.Next(free.Count)], true, side, level, turn);
                    // A refused summon uses up this pass but adds no RecruitAction and triggers no
                    // hero powers.
                    if (summon is null) continue;
                    battler.TriggerHeroPowers(recruit, p => p.triggerOnRecruitUnit, [summon]);
                    recruit.Append(new RecruitAction(side));
                }
                TryFusion(recruit, side);
                Record(file, logic, recruit, side == Factions.Ally ? "Ally recruitment" : "Enemy recruitment", night: true, attacker);
            }

            var battleStack = logic.NewActionStack();
            battleStack.BoardState.AttackingFaction = attacker;
            var outcome = battler.Run(battleStack);
            saved = outcome.boardStateBeforeBattle;
            // The battle's result is the outcome's own action list, not a stack, so it is applied
            // and added here instead of through Record.
            logic.Apply(outcome.battleActions);
            file.Steps.Add(new ReplayStep("Battle " + turn, Night: false, [.. outcome.battleActions], attacker));
            // A battle that kills a hero is the last step; no "Turn end" step follows it.
            if (logic.HasDeadHero()) break;

            var end = logic.NewActionStack();
            battler.RemoveConsumedHeroPowers(end);
            Battler.ClearBoard(end);
            Record(file, logic, end, "Turn end " + turn, night: false, attacker);
        }
        return file;
    }

    /// <summary>
    /// With 6 rows and a range of 2, the ally may use y 0 and 1, the enemy y 4 and 5.
    /// </summary>
    private static bool InSummonRange(BoardPosition p, Factions side, int range, int rows) =>
        side == Factions.Ally ? p.y < range : p.y >= rows - range;

    /// <summary>
    /// Makes at most one fusion per call. Returning at once also ends both loops before they go on
    /// over units that the fusion has just changed.
    /// </summary>
    private static void TryFusion(ActionStack stack, Factions side)
    {
        foreach (var unit in stack.BoardState.GetUnits(side))
        {
            foreach (var neighbour in stack.BoardState.GetAdjacentUnits(unit.Position))
            {
                if (neighbour.SummonId == unit.SummonId || !BoardLogic.IsUnitFusion(stack.BoardState, neighbour.Position, unit.Position, side)) continue;
                BoardLogic.MakeUnitFusion(stack, neighbour.Position, unit.Position);
                return;
            }
        }
    }

    /// <summary>
    /// Applies the stack before storing it, so the next stack starts from its result. The step gets
    /// its own copy of the action list, which later changes to the stack do not reach.
    /// </summary>
    private static void Record(ReplayFile file, BoardLogic logic, ActionStack stack, string phase, bool night, Factions attacker = Factions.None)
    {
        logic.Apply(stack);
        file.Steps.Add(new ReplayStep(phase, night, [.. stack.Actions], attacker));
    }
}
