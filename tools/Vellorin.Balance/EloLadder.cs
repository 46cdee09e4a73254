/*
 * Collects match results per pairing and fits one Elo rating per player kind to all of them
 * together. Add only updates the tallies; Ratings fits from scratch on each call, so the order in
 * which matches were added does not steer the result as it would with match-by-match updates.
 * ToMarkdown prints the tallies and then the fitted ratings.
 */
using System.Globalization;
using System.Text;
using Vellorin.Rules.Model;

namespace Vellorin.Balance;

/// <summary>
/// Elo ratings fitted to the results of many matches (the maximum-likelihood fit of the Elo model, draws
/// counting half), with the greedy script held at 1000 so the numbers mean the same from run to run.
/// </summary>
public sealed class EloLadder
{
    /// <summary>
    /// The key keeps the seating: Easy against Hard and Hard against Easy are separate entries,
    /// though both bear on the same two ratings.
    /// </summary>
    private readonly Dictionary<(PlayerKind Ally, PlayerKind Enemy), (int AllyWins, int EnemyWins, int Draws)> results = [];

    public const double Anchor = 1000;

    public void Add(MatchRecord r)
    {
        (int a, int e, int d) = results.GetValueOrDefault((r.AllyPlayer, r.EnemyPlayer));
        results[(r.AllyPlayer, r.EnemyPlayer)] = r.Winner switch
        {
            Factions.Ally => (a + 1, e, d),
            Factions.Enemy => (a, e + 1, d),
            _ => (a, e, d + 1),
        };
    }

    /// <summary>
    /// Needs at least one added match, because the average used for anchoring throws on an empty
    /// set.
    /// </summary>
    public Dictionary<PlayerKind, double> Ratings()
    {
        var players = results.Keys.SelectMany(k => new[] { k.Ally, k.Enemy }).Distinct().ToList();
        var rating = players.ToDictionary(p => p, _ => Anchor);
        // Plain gradient ascent on the log-likelihood; a few thousand small steps settle to well under a point.
        for (int step = 0; step < 5000; step++)
        {
            // Built anew from all pairings before any rating moves, so every player steps from the
            // same state.
            var gradient = players.ToDictionary(p => p, _ => 0.0);
            foreach (((PlayerKind ally, PlayerKind enemy), (int a, int e, int d)) in results)
            {
                int n = a + e + d;
                // The ally's expected score per match under the Elo model: equal ratings give 0.5,
                // and a lead of 200 points gives about 0.76.
                double expected = 1 / (1 + Math.Pow(10, (rating[enemy] - rating[ally]) / 400));
                // Actual score minus expected score. With 6 wins, 2 draws and 2 losses at equal
                // ratings it is 7 - 5 = 2, so the ally moves up and the enemy down.
                double residual = (a + 0.5 * d) - n * expected;
                gradient[ally] += residual;
                gradient[enemy] -= residual;
            }
            // Dividing by the matches per player keeps the step size independent of how many were
            // played. With 10 matches between 2 players, a residual of 2 moves each rating by 2 *
            // 2 / 5 * 10 = 8 points. The Max guards against an integer quotient of zero.
            foreach (PlayerKind p in players) rating[p] += 2.0 * gradient[p] / Math.Max(1, results.Values.Sum(v => v.AllyWins + v.EnemyWins + v.Draws) / players.Count) * 10;
            // Only rating differences affect the fit, so the whole scale may be shifted freely.
            // Without the greedy script among the players, their average is held at the anchor
            // instead.
            double shift = rating.TryGetValue(PlayerKind.Greedy, out double g) ? g - Anchor : rating.Values.Average() - Anchor;
            foreach (PlayerKind p in players) rating[p] -= shift;
        }
        return rating;
    }

    public string ToMarkdown()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        var md = new StringBuilder();
        md.Append("| Player's side | Opponent's side | Player wins | Opponent wins | Draws | Opponent's score |\n|---|---|---|---|---|---|\n");
        foreach (((PlayerKind ally, PlayerKind enemy), (int a, int e, int d)) in results)
        {
            int n = a + e + d;
            // Seen from the opponent's side, unlike the expected score in the fit: 2 opponent wins
            // and 2 draws in 10 matches give 30.0 %.
            md.Append(string.Create(inv, $"| {ally} | {enemy} | {a} | {e} | {d} | {(n == 0 ? 0 : 100.0 * (e + 0.5 * d) / n):F1} % |\n"));
        }
        md.Append("\n| Player | Elo | Above the level below |\n|---|---|---|\n");
        double? previous = null;
        // Rising order makes each gap the distance to the next weaker player; the weakest has none
        // and shows a dash.
        foreach ((PlayerKind player, double elo) in Ratings().OrderBy(p => p.Value))
        {
            md.Append(string.Create(inv, $"| {player} | {elo:F0} | {(previous is double p ? (elo - p).ToString("F0", inv) : "–")} |\n"));
            previous = elo;
        }
        return md.ToString();
    }
}
