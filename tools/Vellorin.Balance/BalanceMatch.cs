using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Data;
using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Balance;

/// <summary>Who plays a side: the scripted players or a computer opponent level.</summary>
public enum PlayerKind { Passive, Greedy, Easy, Normal, Hard }

/// <summary>What one simulated match left behind: the result and what each side fielded and picked.</summary>
public sealed record MatchRecord(
    int Index,
    int Seed,
    PlayerKind AllyPlayer,
    PlayerKind EnemyPlayer,
    string AllyHero,
    string EnemyHero,
    Factions Winner,
    int Turns,
    bool HitTurnLimit,
    IReadOnlyList<PowerPick> Picks,
    IReadOnlyList<string> AllyUnits,
    IReadOnlyList<string> EnemyUnits);

public sealed record PowerPick(Factions Side, string PowerName, int PowerTier, int AwakeningTier);

/// <summary>
/// One headless solo match through the real controller, panel and phase queue, with a scripted player or
/// a computer level on the player's side and a computer level on the opponent's. Everything random comes
/// from the match's seed, so a match is the same on any thread and any machine.
/// </summary>
public sealed class BalanceMatch
{
    public required GameCatalog catalog;
    /// <summary>A match still going after this many turns counts as a draw (and is reported).</summary>
    public int maxTurns = 60;
    /// <summary>Both sides draw their units from their own hero's battalion with its level chances (else the game's opponent pool).</summary>
    public bool heroPools = true;

    public MatchRecord Play(int index, int seed, PlayerKind allyPlayer, PlayerKind enemyPlayer, HeroData allyHero, HeroData enemyHero)
    {
        if (enemyPlayer is PlayerKind.Greedy or PlayerKind.Passive) throw new ArgumentException("The opponent's side is played by a computer level.", nameof(enemyPlayer));
        using IDisposable registries = catalog.Use();
        using IDisposable random = RandomSource.Use(RandomSource.CreateSeeded(seed));
        using IDisposable ids = IdSource.Use(IdSource.Sequential());
        var backend = new HeadlessBackend();
        using var host = new EngineHost(backend) { RethrowComponentExceptions = true };
        SoloMatch match = SoloMatch.Build(host, catalog.Board, allyHero, enemyHero, allyPlayer.ToString(), ToDifficulty(enemyPlayer), instant: true);
        if (heroPools)
        {
            match.Opponent.enemyOptions = [.. enemyHero.battalion.units];
            match.Opponent.useHeroLevelChances = true;
        }
        var playerObject = new SceneObject("Player", host);
        if (allyPlayer is PlayerKind.Greedy or PlayerKind.Passive)
        {
            SoloAutoPlayer auto = playerObject.AddComponent<SoloAutoPlayer>();
            auto.policy = allyPlayer == PlayerKind.Greedy ? SoloAutoPlayer.Policy.Greedy : SoloAutoPlayer.Policy.Passive;
            auto.panel = match.Panel;
            auto.phases = match.Phases;
            auto.board = match.Logic;
            auto.controller = match.Controller;
        }
        else
        {
            var brain = new FreeplayData
            {
                side = Factions.Ally,
                difficulty = ToDifficulty(allyPlayer),
                numberOfUnitsInHand = SoloMatch.HandSize,
                weightOfNonFusionTile = SoloMatch.WeightOfNonFusionTile,
                weightOfFusionTile = SoloMatch.WeightOfFusionTile,
                probabilityOfFusion = SoloMatch.ProbabilityOfFusion,
                board = match.Logic,
                phases = match.Phases,
                pauseDuration = 0,
            };
            playerObject.AddComponent(new SoloComputerPlayer { controller = match.Controller, panel = match.Panel, brain = brain });
        }

        var tracker = new Tracker();
        bool limit = false;
        int frames = 0;
        while (!match.Controller.IsOver)
        {
            backend.Advance(1.0 / 60);
            host.RunFrame();
            tracker.Observe(match.Controller);
            if (match.Controller.turnId > maxTurns)
            {
                limit = true;
                break;
            }
            // A match that stops turning over is a fault of the simulator or the rules, never a draw.
            if (++frames > 2_000 * (match.Controller.turnId + 1)) throw new InvalidOperationException($"Match {index} (seed {seed}) stopped moving in turn {match.Controller.turnId}.");
        }
        Factions winner = limit ? Factions.None : match.Controller.PlayerWon == true ? Factions.Ally : Factions.Enemy;
        return new MatchRecord(index, seed, allyPlayer, enemyPlayer, allyHero.name, enemyHero.name, winner,
            Math.Min(match.Controller.turnId, maxTurns), limit, tracker.picks, [.. tracker.units[0]], [.. tracker.units[1]]);
    }

    public static SoloDifficulty ToDifficulty(PlayerKind kind) => kind switch
    {
        PlayerKind.Easy => SoloDifficulty.Easy,
        PlayerKind.Hard => SoloDifficulty.Hard,
        _ => SoloDifficulty.Normal,
    };

    /// <summary>Reads each battle's starting board: the units each side fielded and the powers picked since the last battle.</summary>
    private sealed class Tracker
    {
        public readonly List<PowerPick> picks = [];
        public readonly SortedSet<string>[] units = [new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
        private readonly Dictionary<string, int>[] powerCounts = [new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
        private BoardState? seen;

        public void Observe(SoloGameController controller)
        {
            BoardState? board = controller.savedBoardState;
            if (board is null || ReferenceEquals(board, seen)) return;
            seen = board;
            int awakeningTier = HeroLogic.ShouldAwaken(controller.firstHeroAwakeningTurn, controller.heroAwakeningInterval, controller.turnId)
                ? controller.MaxHeroPowerTier
                : 0;
            foreach (Factions side in (Factions[])[Factions.Ally, Factions.Enemy])
            {
                int s = side == Factions.Ally ? 0 : 1;
                foreach (UnitLogic unit in board.GetUnits(side)) units[s].Add(UnitsData.GetByUnitId(unit.UnitId).name);
                var counts = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (HeroPower power in board.GetHero(side).HeroPowers) counts[power.id] = counts.GetValueOrDefault(power.id) + 1;
                foreach ((string id, int count) in counts)
                {
                    if (count <= powerCounts[s].GetValueOrDefault(id)) continue;
                    HeroPower power = board.GetHero(side).HeroPowers.First(p => p.id == id);
                    if (awakeningTier > 0) picks.Add(new PowerPick(side, power.name, power.tier, awakeningTier));
                }
                // Used-up powers leave the list at the next turn's start; what counts is what is held now.
                powerCounts[s] = counts;
            }
        }
    }
}
