namespace Vellorin.Game.Settings;

/// <summary>
/// Stored settings of this game that the profile's key list does not name: accessibility and the window.
/// Stored as ints, like the quality switches.
/// </summary>
public static class SettingKeys
{
    /// <summary>Interface size in percent: 100, 125 or 150.</summary>
    public const string InterfaceScale = "InterfaceScale";
    /// <summary>1: the palette that stays apart for red-green and blue-yellow colour blindness.</summary>
    public const string ColorBlindPalette = "ColorBlindPalette";
    /// <summary>1: camera shake off and flashes and pulses softened.</summary>
    public const string ReduceMotion = "ReduceMotion";
    /// <summary>1: the picture fills the display.</summary>
    public const string FullScreen = "FullScreen";
    /// <summary>The quality choice: 0 automatic, 1 high, 2 low (see <see cref="Settings.QualityChoice"/>).</summary>
    public const string QualityChoice = "QualityChoice";
}
