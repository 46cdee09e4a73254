using System.Globalization;
using System.Text;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>
/// Tries everything the player can do in a puzzle's one recruitment — which cards, which tiles, which fusions,
/// in any order, and nothing at all — with the real rules and battle. Two plans that leave the same board
/// before the battle are one (their battles are the same), and cards alike in kind, level and bonuses are
/// interchangeable, so each board is played once.
/// </summary>
public static class PuzzleSolver
{
    public sealed record Result(PuzzleLevel Level, int BoardsTried, int WinningBoards, bool DoingNothingWins, IReadOnlyList<PuzzleMove>? OneWinningPlan, TimeSpan Elapsed)
    {
        public bool IsSolvable => WinningBoards > 0;
    }

    /// <param name="onBoard">Called with the board after each distinct battle and the plan that led to it (level design).</param>
    public static Result Solve(PuzzleLevel level, int maxBoards = 2_000_000, Action<BoardState, IReadOnlyList<PuzzleMove>>? onBoard = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        PuzzleTurn start = PuzzleTurn.Prepare(level);
        List<UnitLogic> hand = start.Hand();
        string[] cardKeys = [.. level.recruitOptions.Select(c => c.unitData.unitId + ":" + c.level + ":" + c.attackModifier + ":" + c.healthModifier)];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int winning = 0, tried = 0;
        bool nothingWins = false;
        List<PuzzleMove>? plan = null;
        var moves = new List<PuzzleMove>();
        // Battles are the cost: boards wait in a batch and are fought on every core, then read in visit order.
        var batch = new List<(PuzzleTurn Turn, PuzzleMove[] Plan)>();

        void Fight()
        {
            var solved = new bool[batch.Count];
            Parallel.For(0, batch.Count, i =>
            {
                batch[i].Turn.RunBattle();
                solved[i] = batch[i].Turn.IsSolved;
            });
            for (int i = 0; i < batch.Count; i++)
            {
                onBoard?.Invoke(batch[i].Turn.Board.BoardState, batch[i].Plan);
                if (!solved[i]) continue;
                winning++;
                if (batch[i].Plan.Length == 0) nothingWins = true;
                plan ??= [.. batch[i].Plan];
            }
            batch.Clear();
        }

        void Visit(PuzzleTurn turn, bool[] used)
        {
            if (!seen.Add(Key(turn.Board.BoardState, used, cardKeys))) return;
            if (seen.Count > maxBoards) throw new InvalidOperationException($"Level {level.name}: more than {maxBoards} boards to try.");
            tried++;
            batch.Add((turn.Fork(), [.. moves]));
            if (batch.Count >= 256) Fight();
            if (turn.Board.BoardState.GetHero(Factions.Ally).CanRecruit())
            {
                for (int i = 0; i < hand.Count; i++)
                {
                    if (used[i] || FirstUnusedTwin(i, used, cardKeys) != i) continue;
                    foreach (BoardPosition tile in turn.SummonTiles())
                    {
                        if (!turn.CanRecruitAt(tile)) continue;
                        PuzzleTurn next = turn.Fork();
                        UnitLogic card = hand[i].Clone();
                        card.SummonId = "puzzle-card-" + i.ToString(CultureInfo.InvariantCulture) + "-" + moves.Count.ToString(CultureInfo.InvariantCulture);
                        card.Position = tile;
                        if (next.Recruit(card) is null) continue;
                        bool[] nextUsed = (bool[])used.Clone();
                        nextUsed[i] = true;
                        moves.Add(PuzzleMove.Recruit(i, tile));
                        Visit(next, nextUsed);
                        moves.RemoveAt(moves.Count - 1);
                    }
                }
            }
            List<UnitLogic> allies = [.. turn.Board.BoardState.GetUnits().Where(u => u.Faction == Factions.Ally)];
            foreach (UnitLogic from in allies)
            {
                foreach (UnitLogic to in allies)
                {
                    if (ReferenceEquals(from, to) || !turn.Board.IsUnitFusion(from.Position, to.Position, Factions.Ally)) continue;
                    PuzzleTurn next = turn.Fork();
                    if (next.Fuse(from.Position, to.Position) is null) continue;
                    moves.Add(PuzzleMove.Fusion(from.Position, to.Position));
                    Visit(next, used);
                    moves.RemoveAt(moves.Count - 1);
                }
            }
        }

        Visit(start, new bool[hand.Count]);
        Fight();
        return new Result(level, tried, winning, nothingWins, plan, watch.Elapsed);
    }

    /// <summary>Among cards alike, only the first unused one is tried.</summary>
    private static int FirstUnusedTwin(int i, bool[] used, string[] cardKeys)
    {
        for (int j = 0; j < i; j++)
        {
            if (!used[j] && cardKeys[j] == cardKeys[i]) return j;
        }
        return i;
    }

    /// <summary>The board as the battle sees it (units by kind, level, tile and bonuses; heroes; recruits left) and which cards are spent.</summary>
    private static string Key(BoardState state, bool[] used, string[] cardKeys)
    {
        var units = new List<string>();
        foreach (UnitLogic u in state.GetUnits())
        {
            units.Add(string.Join(',', u.UnitId, u.Faction, u.Position.x, u.Position.y, u.Level, u.Health, u.HealthModifier, u.Attack, u.AttackModifier, u.CanFusion, u.AbsorbedUnits.Count));
        }
        units.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (string u in units) sb.Append(u).Append('|');
        sb.Append(state.GetHero(Factions.Ally).RemainingRecruitsThisTurn).Append('#');
        var spent = new List<string>();
        for (int i = 0; i < used.Length; i++)
        {
            if (used[i]) spent.Add(cardKeys[i]);
        }
        spent.Sort(StringComparer.Ordinal);
        sb.AppendJoin(';', spent);
        return sb.ToString();
    }
}
