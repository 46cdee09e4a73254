using System.Globalization;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;

namespace Vellorin.Game.Profile;

/// <summary>
/// Writes the defaults of the stored settings that are missing when it is created, and offers the small
/// helpers the screens use to read and flip them. Settings are stored under the names of <see cref="PlayerPrefKeys"/>.
/// </summary>
public sealed class PlayerPrefsUtil : Component
{
    public const int On = 1;
    public const int Off = 0;

    public readonly Dictionary<PlayerPrefKeys, object> basePlayerPrefs = new()
    {
        [PlayerPrefKeys.PlayerId] = Guid.NewGuid().ToString(),
        [PlayerPrefKeys.PlayerNickname] = "Newbie",
        [PlayerPrefKeys.SpeedFactor] = 0, // the regular animation speed
        [PlayerPrefKeys.MusicVolume] = 1.0f,
        [PlayerPrefKeys.SFXVolume] = 1.0f,
    };

    public readonly Dictionary<PlayerPrefKeys, object> smartphonePlayerPrefs = new()
    {
        [PlayerPrefKeys.HighResolution] = Off,
        [PlayerPrefKeys.HighQuality] = On,
        [PlayerPrefKeys.HighFPS] = Off,
    };

    /// <summary>High settings for desktop builds; no build selects it yet.</summary>
    public readonly Dictionary<PlayerPrefKeys, object> desktopPlayerPrefs = new()
    {
        [PlayerPrefKeys.HighResolution] = On,
        [PlayerPrefKeys.HighQuality] = On,
        [PlayerPrefKeys.HighFPS] = On,
    };

    /// <summary>The stored nickname, read when the component is created.</summary>
    public static string PlayerNickname { get; set; } = "";

    /// <summary>Stores the name the player typed ("PlayerNickname"), so the next visit and the statistics know it; blank names are not stored.</summary>
    public static void SaveNickname(string name)
    {
        name = name.Trim();
        if (name.Length == 0) return;
        PlayerNickname = name;
        PlayerPrefs.SetString(nameof(PlayerPrefKeys.PlayerNickname), name);
        PlayerPrefs.Save();
    }

    public Dictionary<PlayerPrefKeys, object> DefaultPlayerPrefs =>
        basePlayerPrefs.Concat(smartphonePlayerPrefs).ToDictionary(kv => kv.Key, kv => kv.Value);

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        SetDefaultValues();
        PlayerNickname = GetString(PlayerPrefKeys.PlayerNickname);
    }

    public void SetDefaultValues()
    {
        if (IsPrefKeyDefined(PlayerPrefKeys.AutoEndTurn)) PlayerPrefs.DeleteKey(nameof(PlayerPrefKeys.AutoEndTurn));
        foreach (var (key, value) in DefaultPlayerPrefs)
        {
            if (IsPrefKeyDefined(key)) continue;
            Log.Info("initializing key " + key + " to its default value.");
            string name = key.ToString();
            switch (value)
            {
                case int i: PlayerPrefs.SetInt(name, i); break;
                case Enum e: PlayerPrefs.SetInt(name, Convert.ToInt32(e, CultureInfo.InvariantCulture)); break;
                case string s: PlayerPrefs.SetString(name, s); break;
                case float f: PlayerPrefs.SetFloat(name, f); break;
            }
        }
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Whether the key holds a value: a non-empty string, or an int other than <see cref="int.MaxValue"/>, or a
    /// float other than <see cref="float.MaxValue"/>. An empty string therefore counts as missing.
    /// </summary>
    public static bool IsPrefKeyDefined(PlayerPrefKeys prefKey)
    {
        string name = prefKey.ToString();
        return PlayerPrefs.HasKey(name)
            && (PlayerPrefs.GetString(name, "").Length > 0
                || PlayerPrefs.GetInt(name, int.MaxValue) != int.MaxValue
                || PlayerPrefs.GetFloat(name, float.MaxValue) != float.MaxValue);
    }

    public static string GetString(PlayerPrefKeys key)
    {
        string name = key.ToString();
        if (PlayerPrefs.HasKey(name)) return PlayerPrefs.GetString(name);
        Log.Warning("Can't get string in player pref " + name);
        return "";
    }

    public static bool IsOn(PlayerPrefKeys key)
    {
        string name = key.ToString();
        if (PlayerPrefs.HasKey(name)) return PlayerPrefs.GetInt(name) == On;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Player pref {0} is not defined. Defaulting to Off.", name));
        return false;
    }

    public static bool IsOff(PlayerPrefKeys key) => !IsOn(key);

    public static void Toggle(PlayerPrefKeys key)
    {
        string name = key.ToString();
        if (!PlayerPrefs.HasKey(name))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Player pref {0} is not defined. Can't toggle.", name));
            return;
        }
        PlayerPrefs.SetInt(name, PlayerPrefs.GetInt(name) == On ? Off : On);
        PlayerPrefs.Save();
    }
}
