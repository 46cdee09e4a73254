using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// Seeded headless solo matches of the computer opponent against the greedy scripted player, through the
/// real controller, request hooks and phase queue. Match i of every difficulty uses the same seed and the
/// same pair of heroes, so the difficulties are compared on the same deals.
/// </summary>
public sealed class SoloTournament
{
    public sealed record MatchResult(int index, int seed, SoloDifficulty difficulty, string allyHero, string enemyHero, bool computerWon, int turns, int frames);

    public sealed record Summary(SoloDifficulty difficulty, int matches, int computerWins, double meanTurns)
    {
        public double ComputerWinRate => matches == 0 ? 0 : (double)computerWins / matches;
    }

    public required GameCatalog catalog;
    public int baseSeed = 1;
    public int maxFramesPerMatch = 100_000;

    public MatchResult Play(int index, SoloDifficulty difficulty)
    {
        int seed = baseSeed + index;
        List<HeroData> heroes = catalog.Heroes.allHeroData;
        HeroData ally = heroes[index % heroes.Count];
        HeroData enemy = heroes[(index / heroes.Count + index) % heroes.Count];
        using IDisposable registries = catalog.Use();
        using IDisposable random = RandomSource.Use(RandomSource.CreateSeeded(seed));
        var backend = new HeadlessBackend();
        using var host = new EngineHost(backend) { RethrowComponentExceptions = true };
        SoloMatch match = SoloMatch.Build(host, catalog.Board, ally, enemy, "Greedy", difficulty, instant: true);
        var player = new SceneObject("Player", host).AddComponent<SoloAutoPlayer>();
        player.panel = match.Panel;
        player.phases = match.Phases;
        player.board = match.Logic;
        int frames = 0;
        while (!match.Controller.IsOver)
        {
            if (++frames > maxFramesPerMatch) throw new InvalidOperationException($"Match {index} (seed {seed}) did not end within {maxFramesPerMatch} frames.");
            backend.Advance(1.0 / 60);
            host.RunFrame();
        }
        return new MatchResult(index, seed, difficulty, ally.name, enemy.name, match.Controller.PlayerWon == false, match.Controller.turnId, frames);
    }

    public static Summary Summarize(SoloDifficulty difficulty, IReadOnlyCollection<MatchResult> results) =>
        new(difficulty, results.Count, results.Count(r => r.computerWon), results.Count == 0 ? 0 : results.Average(r => r.turns));
}
