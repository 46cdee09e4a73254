namespace Vellorin.Game.Modes.Solo;

/// <summary>How the computer opponent plans its recruitment and fusions.</summary>
public enum SoloDifficulty
{
    /// <summary>Weighted random tiles and every possible fusion.</summary>
    Normal = 0,

    /// <summary>Tries plans against the player's units in a simulated battle and keeps the best.</summary>
    Hard = 1,
}
