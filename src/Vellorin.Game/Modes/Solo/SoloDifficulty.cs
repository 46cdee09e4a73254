namespace Vellorin.Game.Modes.Solo;

/// <summary>How the computer opponent plans its turn; each level is meant to be clearly stronger than the one before.</summary>
public enum SoloDifficulty
{
    /// <summary>Normal's planning with visible slips: one recruit left unused each turn, twins ignored when placing, fusions given up at the first failed draw at half the odds, never a withdrawal.</summary>
    Easy = 0,

    /// <summary>Weighted random tiles, every possible fusion, and a withdrawal when a power of its hero pays for one and its rows are full.</summary>
    Normal = 1,

    /// <summary>Tries whole turns (power pick, withdrawals, placements, fusions) in simulated battles and keeps the best.</summary>
    Hard = 2,
}
