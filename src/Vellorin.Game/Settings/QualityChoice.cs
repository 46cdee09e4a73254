namespace Vellorin.Game.Settings;

/// <summary>The player's quality setting, stored as its number under "QualityChoice".</summary>
public enum QualityChoice
{
    /// <summary>The game picks high or low from the renderer and a measured frame time at start.</summary>
    Automatic = 0,
    High = 1,
    Low = 2,
}
