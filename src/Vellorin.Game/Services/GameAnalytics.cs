using System.Globalization;
using System.Runtime.InteropServices;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Services;

/// <summary>
/// The play events the game reports: heroes and powers picked, games won, lost and ended, taunts, rematches,
/// surrenders and the time spent on the units and statistics screens. Events go to the server's analytics
/// service under the player's name; in a debug build their names start with "debug_". A failure of the
/// service is logged and play goes on.
/// </summary>
public sealed class GameAnalytics : Singleton<GameAnalytics>
{
    /// <summary>Where events go; null drops them (no services address). Set by the process's services set-up.</summary>
    public static Action<string, IReadOnlyDictionary<string, object?>>? Sender { get; set; }

    /// <summary>The player's name that every event carries.</summary>
    public static Func<string> Username { get; set; } = () => MatchSetupName();

    public float batteryStartPercentage = 1f;
    public float gameStartTime;
    public int tauntCount;

    private static GameAnalytics? Live => Instance;

    private float Now => (float)Host.Time.RealtimeSinceStartAsDouble;

    public static void OnGameStart()
    {
        if (Live is not { } a) return;
        a.gameStartTime = a.Now;
        a.batteryStartPercentage = BatteryLevel();
        a.tauntCount = 0;
    }

    public static void OnPickHero(HeroData heroData) => SendEvent("hero", new() { ["name"] = heroData.GetLocalizedName() });

    public static void OnPickHeroPower(HeroPower heroPower, int turnId) =>
        SendEvent("heroPower", new() { ["name"] = heroPower.nameString.Resolve(), ["turn"] = turnId });

    public static void OnWinGame(HeroData heroData, int turnId) => SendEvent("win", new() { ["heroName"] = heroData.GetLocalizedName(), ["turn"] = turnId });

    public static void OnLoseGame(HeroData heroData, int turnId) => SendEvent("lose", new() { ["heroName"] = heroData.GetLocalizedName(), ["turn"] = turnId });

    /// <summary>Adds the game's time to the profile and saves it, then reports the game's end and the taunts.</summary>
    public static void OnGameOver(string enemyUsername)
    {
        if (Live is not { } a) return;
        TimeSpan duration = TimeSpan.FromSeconds(Math.Max(0, a.Now - a.gameStartTime));
        if (PlayerDataManager.Instance is { } profile)
        {
            profile.PlayerData.timeSpentInGame += duration;
            PlayerDataManager.Save();
        }
        SendEvent("gameEnded", new()
        {
            ["deviceModel"] = DeviceModel(),
            ["gameQuality"] = PlayerPrefs.HasKey(nameof(PlayerPrefKeys.HighQuality)) ? PlayerPrefs.GetInt(nameof(PlayerPrefKeys.HighQuality)) : 1,
            ["gameDuration"] = Math.Round(duration.TotalSeconds, 1),
            ["batteryPercentageUsed"] = a.batteryStartPercentage - BatteryLevel(),
            // Volumes are stored as floats: a volume above zero counts as on.
            ["soundOn"] = VolumeOn(PlayerPrefKeys.MusicVolume),
            ["sfxOn"] = VolumeOn(PlayerPrefKeys.SFXVolume),
            ["highResolution"] = FlagOn(PlayerPrefKeys.HighResolution),
            ["highFps"] = FlagOn(PlayerPrefKeys.HighFPS),
        });
        SendEvent("tauntEnemy", new() { ["enemyUsername"] = enemyUsername, ["times"] = a.tauntCount });
    }

    public static void OnRematch() => SendEvent("rematch");

    public static void OnTauntEnemy()
    {
        if (Live is { } a) a.tauntCount++;
    }

    public static void OnSurrender() => SendEvent("surrender");

    public static void OnReadUnitDetails(TimeSpan duration) => SendEvent("readUnits", new() { ["duration"] = Math.Round(duration.TotalSeconds, 1) });

    public static void OnReadPlayerStats(TimeSpan duration) => SendEvent("readPlayerStats", new() { ["duration"] = Math.Round(duration.TotalSeconds, 1) });

    public static void SendEvent(string eventName, Dictionary<string, object?>? eventData = null)
    {
        eventData ??= [];
        if (!eventData.ContainsKey("username")) eventData["username"] = Username();
        string name = FormatEventName(eventName);
        if (Sender is not { } send)
        {
            Log.Info("Analytics event " + name + " not sent: no services.");
            return;
        }
        try
        {
            send(name, eventData);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning("Analytics event " + name + " failed: " + e.Message);
        }
    }

    public static string FormatEventName(string eventName) => BuildInfo.IsDebugBuild ? "debug_" + eventName : eventName;

    // A desktop has no battery the game can read: the level counts as full, so none is ever used.
    private static float BatteryLevel() => 1f;

    private static string DeviceModel() => "Desktop " + RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    private static bool VolumeOn(PlayerPrefKeys key) => !PlayerPrefs.HasKey(key.ToString()) || PlayerPrefs.GetFloat(key.ToString()) > 0f;

    private static bool FlagOn(PlayerPrefKeys key) => PlayerPrefs.HasKey(key.ToString()) && PlayerPrefs.GetInt(key.ToString()) != 0;

    private static string MatchSetupName() => Frontend.MatchSetup.Current.allyUsername.Length > 0 ? Frontend.MatchSetup.Current.allyUsername : PlayerPrefsUtil.PlayerNickname;

}
