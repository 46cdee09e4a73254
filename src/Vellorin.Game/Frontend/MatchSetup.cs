using Vellorin.Game.Modes.Solo;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>The match identity filled by the hero choice before the match scene loads; kept for a replay.</summary>
public static class MatchSetup
{
    public static StaticData Current { get; set; } = new();

    /// <summary>The solo opponent's difficulty, chosen with the heroes.</summary>
    public static SoloDifficulty Difficulty { get; set; } = SoloDifficulty.Normal;
}
