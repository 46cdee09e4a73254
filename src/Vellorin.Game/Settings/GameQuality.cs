using Vellorin.Engine.Runtime;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Settings;

/// <summary>
/// Applies the three quality switches through the backend: the frame rate cap ("HighFPS"), the quality level
/// ("QualityChoice": edge smoothing, chosen automatically unless the player chose) and the full-screen
/// resolution ("HighResolution"). A window keeps the size its player gave it; the resolution choice acts on
/// the full-screen picture.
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

    /// <summary>What the automatic quality chose in this process, or null before it has (measuring, or never asked).</summary>
    public static QualityDecision? AutomaticDecision { get; private set; }

    private QualityProbe? probe;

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
    public static void ResetSetUp()
    {
        isSetUp = false;
        AutomaticDecision = null;
    }

    public void UpdateGameQuality()
    {
        UpdateFramerate();
        UpdateQuality();
        UpdateResolution();
    }

    public int TargetFramerate => PlayerPrefsUtil.IsOn(PlayerPrefKeys.HighFPS) ? highFramerate : lowFramerate;

    public void UpdateFramerate()
    {
        // The probe times uncapped frames; the cap comes back when it has chosen.
        if (probe is not null || appliedFramerate == TargetFramerate) return;
        appliedFramerate = TargetFramerate;
        Host.Backend.SetTargetFps(appliedFramerate);
    }

    private int appliedFramerate = -1;

    public void UpdateQuality()
    {
        // Known without measuring, the automatic choice is told on the settings screen even when the player chose.
        var choice = UserSettings.Quality;
        if (choice != QualityChoice.Automatic) DecideWithoutMeasuring();
        int level = QualityOverride ?? choice switch
        {
            QualityChoice.High => defaultQuality,
            QualityChoice.Low => 0,
            _ => AutomaticLevel(),
        };
        if (Host.Backend.QualityLevel != level) Host.Backend.SetQualityLevel(level);
    }

    /// <summary>
    /// The automatic level: known at once without a real window or on a software renderer; otherwise high
    /// while the probe measures frames at high, then what it chose.
    /// </summary>
    private int AutomaticLevel()
    {
        if (!DecideWithoutMeasuring() && probe is null) probe = SceneObject.AddComponent(new QualityProbe { quality = this });
        return AutomaticDecision is { } d && !d.High ? 0 : defaultQuality;
    }

    /// <summary>Decides at once where no frames are needed (no real window, a software renderer); false when frames must be measured.</summary>
    private bool DecideWithoutMeasuring()
    {
        if (AutomaticDecision is not null) return true;
        if (probe is not null) return false;
        string? renderer = Host.Backend.RendererName;
        if (renderer is not null && !AutoQuality.IsSoftwareRenderer(renderer)) return false;
        Decide(AutoQuality.Choose(renderer, []), apply: false);
        return true;
    }

    /// <summary>Takes the automatic choice, logs it and applies it.</summary>
    public void Decide(QualityDecision decision) => Decide(decision, apply: true);

    private void Decide(QualityDecision decision, bool apply)
    {
        AutomaticDecision = decision;
        Engine.Logging.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Quality chosen automatically: {0} ({1}; renderer '{2}'{3}).", decision.High ? "high" : "low", decision.Reason, decision.Renderer,
            decision.FrameMilliseconds > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, "; typical frame {0:F1} ms", decision.FrameMilliseconds) : ""));
        if (probe is not null)
        {
            probe = null;
            appliedFramerate = -1;
        }
        if (apply) UpdateGameQuality();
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
