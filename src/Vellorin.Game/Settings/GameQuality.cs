using Vellorin.Engine.Runtime;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Settings;

/// <summary>
/// Applies the three quality switches through the backend: the frame rate cap ("HighFPS"), the quality level
/// ("HighQuality": edge smoothing) and the full-screen resolution ("HighResolution"). A window keeps the size
/// its player gave it; the resolution choice acts on the full-screen picture.
/// </summary>
public sealed class GameQuality : Component
{
    private static bool isSetUp;
    private static int defaultQuality;
    private static (int Width, int Height) defaultResolution;
    private static readonly Dictionary<(int, int), (int, int)> regularToLowResolutions = new();

    public readonly List<LowResolutionConf> lowResolutionConfs = [];
    public int lowFramerate = 60;
    public int highFramerate = 120;
    public int minWidthForHalfScaleResolution = 1200;

    /// <summary>A quality level forced for this run (the command line's --quality), over the stored switch.</summary>
    public static int? QualityOverride { get; set; }

    public static (int Width, int Height) DefaultResolution => defaultResolution;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (isSetUp) return;
        isSetUp = true;
        var display = Host.Backend.DisplaySize;
        defaultResolution = ((int)display.X, (int)display.Y);
        defaultQuality = Math.Max(1, Host.Backend.QualityLevel);
        regularToLowResolutions.Clear();
        foreach (var conf in lowResolutionConfs) regularToLowResolutions[conf.LandscapeRegularResolution()] = conf.LandscapeLowResolution();
    }

    protected override void Start() => UpdateGameQuality();

    /// <summary>Forgets the first-start values, so the next component measures the screen again (tests).</summary>
    public static void ResetSetUp() => isSetUp = false;

    public void UpdateGameQuality()
    {
        UpdateFramerate();
        UpdateQuality();
        UpdateResolution();
    }

    public int TargetFramerate => PlayerPrefsUtil.IsOn(PlayerPrefKeys.HighFPS) ? highFramerate : lowFramerate;

    public void UpdateFramerate()
    {
        if (appliedFramerate == TargetFramerate) return;
        appliedFramerate = TargetFramerate;
        Host.Backend.SetTargetFps(appliedFramerate);
    }

    private int appliedFramerate = -1;

    public void UpdateQuality()
    {
        int level = QualityOverride ?? (PlayerPrefsUtil.IsOn(PlayerPrefKeys.HighQuality) ? defaultQuality : 0);
        if (Host.Backend.QualityLevel != level) Host.Backend.SetQualityLevel(level);
    }

    public void UpdateResolution()
    {
        var target = PlayerPrefsUtil.IsOn(PlayerPrefKeys.HighResolution) ? defaultResolution : GetLowResolution();
        if ((int)Host.Backend.FullscreenResolution.X != target.Width) Host.Backend.SetFullscreenResolution(target.Width, target.Height);
        // Only a change of the setting switches the window, so F11 in between is not undone by another setting.
        bool fullScreen = UserSettings.FullScreen;
        if (appliedFullScreen != fullScreen) Host.Backend.SetFullscreen(fullScreen);
        appliedFullScreen = fullScreen;
    }

    private bool? appliedFullScreen;

    public (int Width, int Height) GetLowResolution()
    {
        if (regularToLowResolutions.TryGetValue(defaultResolution, out var low)) return low;
        if (defaultResolution.Width < minWidthForHalfScaleResolution) return defaultResolution;
        return (defaultResolution.Width / 2, defaultResolution.Height / 2);
    }
}
