using Vellorin.Engine.Settings;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Settings;

/// <summary>
/// Typed reads and writes of the stored settings the settings screen changes. Every write is saved at once,
/// so a setting survives the process being killed right after it was changed.
/// </summary>
public static class UserSettings
{
    public static readonly int[] InterfaceScales = [100, 125, 150];

    public static float MusicVolume
    {
        get => Volume(PlayerPrefKeys.MusicVolume);
        set => SetVolume(PlayerPrefKeys.MusicVolume, value);
    }

    public static float SfxVolume
    {
        get => Volume(PlayerPrefKeys.SFXVolume);
        set => SetVolume(PlayerPrefKeys.SFXVolume, value);
    }

    /// <summary>The animation speed; a stored value out of range reads as the regular speed.</summary>
    public static AnimationSpeed AnimationSpeed
    {
        // The same setting the match's speed control keeps.
        get => Modes.MatchSpeedControl.Stored;
        set => SetInt(Modes.MatchSpeedControl.SettingKey, (int)value);
    }

    public static bool HighFps { get => PlayerPrefsUtil.IsOn(PlayerPrefKeys.HighFPS); set => SetSwitch(PlayerPrefKeys.HighFPS, value); }
    public static bool HighQuality { get => PlayerPrefsUtil.IsOn(PlayerPrefKeys.HighQuality); set => SetSwitch(PlayerPrefKeys.HighQuality, value); }
    public static bool HighResolution { get => PlayerPrefsUtil.IsOn(PlayerPrefKeys.HighResolution); set => SetSwitch(PlayerPrefKeys.HighResolution, value); }

    /// <summary>
    /// The quality the player chose. A profile from before the automatic choice stored only the switch, on by
    /// default: off there was the player's own choice and stays low; on reads as automatic.
    /// </summary>
    public static QualityChoice Quality
    {
        get
        {
            if (PlayerPrefs.HasKey(SettingKeys.QualityChoice))
            {
                int v = PlayerPrefs.GetInt(SettingKeys.QualityChoice, 0);
                return Enum.IsDefined((QualityChoice)v) ? (QualityChoice)v : QualityChoice.Automatic;
            }
            string legacy = nameof(PlayerPrefKeys.HighQuality);
            return PlayerPrefs.HasKey(legacy) && PlayerPrefs.GetInt(legacy) == PlayerPrefsUtil.Off ? QualityChoice.Low : QualityChoice.Automatic;
        }
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown quality choice.");
            PlayerPrefs.SetInt(SettingKeys.QualityChoice, (int)value);
            // The old switch follows an explicit choice, for what still reads it (analytics).
            if (value != QualityChoice.Automatic) PlayerPrefs.SetInt(nameof(PlayerPrefKeys.HighQuality), value == QualityChoice.High ? PlayerPrefsUtil.On : PlayerPrefsUtil.Off);
            PlayerPrefs.Save();
        }
    }

    public static bool FullScreen { get => Flag(SettingKeys.FullScreen); set => SetInt(SettingKeys.FullScreen, value ? 1 : 0); }
    public static bool ColorBlindPalette { get => Flag(SettingKeys.ColorBlindPalette); set => SetInt(SettingKeys.ColorBlindPalette, value ? 1 : 0); }
    public static bool ReduceMotion { get => Flag(SettingKeys.ReduceMotion); set => SetInt(SettingKeys.ReduceMotion, value ? 1 : 0); }

    /// <summary>Interface size in percent; anything stored that is not one of <see cref="InterfaceScales"/> reads as 100.</summary>
    public static int InterfaceScalePercent
    {
        get
        {
            int v = PlayerPrefs.GetInt(SettingKeys.InterfaceScale, 100);
            return InterfaceScales.Contains(v) ? v : 100;
        }
        set
        {
            if (!InterfaceScales.Contains(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Interface scale must be 100, 125 or 150.");
            SetInt(SettingKeys.InterfaceScale, value);
        }
    }

    /// <summary>The language code stored by the locale selector, or "" when none was chosen.</summary>
    public static string Language => PlayerPrefs.GetString(nameof(PlayerPrefKeys.Language));

    private static float Volume(PlayerPrefKeys key)
    {
        float v = PlayerPrefs.GetFloat(key.ToString(), 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    private static void SetVolume(PlayerPrefKeys key, float value)
    {
        PlayerPrefs.SetFloat(key.ToString(), float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);
        PlayerPrefs.Save();
    }

    private static bool Flag(string key) => PlayerPrefs.GetInt(key, 0) == PlayerPrefsUtil.On;

    private static void SetSwitch(PlayerPrefKeys key, bool on) => SetInt(key.ToString(), on ? PlayerPrefsUtil.On : PlayerPrefsUtil.Off);

    private static void SetInt(string key, int value)
    {
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
    }
}
