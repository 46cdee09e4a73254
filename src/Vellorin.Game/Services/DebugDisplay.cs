using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Services;

/// <summary>
/// A small overlay in a corner: the build version (red, with the newest version, when a newer build exists),
/// the frames per second and the window size. Shown in debug builds, or when the player turns it on.
/// </summary>
public sealed class DebugDisplay : Singleton<DebugDisplay>
{
    public static readonly ColorRgba NewerVersionColor = new(220, 70, 60);

    public string buildVersionPrefix = "Build version: ";
    public Text? buildVersionText;
    public string fpsPrefix = "FPS: ";
    public Text? fpsText;
    public float fpsUpdateFrequency = 0.5f;
    public Text? resolutionText;
    public UpdateRemoteSettings? RemoteSettings;

    private float elapsed;
    private int frames;

    /// <summary>Builds the overlay on its own persistent canvas.</summary>
    public static DebugDisplay Create(EngineHost host)
    {
        SceneObject canvas = UiBuilder.Canvas("Debug Display", sortOrder: 900);
        canvas.Tag = SceneObject.Untagged;
        SceneObject.DontDestroyOnLoad(canvas);
        var display = canvas.AddComponent<DebugDisplay>();
        // One small line in the bottom-left corner, clear of every screen's titles and turn labels.
        display.buildVersionText = Line(canvas, 8, 220, "Build Version");
        display.fpsText = Line(canvas, 232, 70, "Fps");
        display.resolutionText = Line(canvas, 306, 90, "Resolution");
        return display;
    }

    private static Text Line(SceneObject canvas, float x, float width, string name)
    {
        SceneObject label = UiBuilder.Label(canvas.Transform, "", 12, TextAlignment.Left, name);
        label.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(x, -2), new Vector2(width, 16), new Vector2(0f, 1f));
        Text text = label.GetComponent<Text>()!;
        text.Color = new ColorRgba(220, 224, 235, 200);
        return text;
    }

    protected override void OnStart()
    {
        ShowVersion();
        UpdateRemoteSettings.OnRemoteSettingsUpdated += ShowVersion;
    }

    protected override void OnDestroy() => UpdateRemoteSettings.OnRemoteSettingsUpdated -= ShowVersion;

    private void ShowVersion()
    {
        if (buildVersionText is null) return;
        UpdateRemoteSettings? remote = RemoteSettings ?? UpdateRemoteSettings.Latest;
        string current = remote?.CurrentBuildVersion ?? BuildInfo.Version;
        buildVersionText.Value = buildVersionPrefix + current;
        buildVersionText.Color = new ColorRgba(220, 224, 235, 200);
        if (remote is { NewVersionDispo: true })
        {
            buildVersionText.Color = NewerVersionColor;
            buildVersionText.Value += " (" + remote.NewestBuildVersion + " dispo!)";
        }
    }

    protected override void Update()
    {
        frames++;
        elapsed += Host.Time.UnscaledDeltaTime;
        if (elapsed < fpsUpdateFrequency) return;
        if (fpsText is not null) fpsText.Value = string.Format(CultureInfo.InvariantCulture, "{0} FPS", (int)MathF.Round(frames / elapsed));
        Vector2 size = Host.Backend.ScreenSize;
        // Height first, then width.
        if (resolutionText is not null) resolutionText.Value = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", (int)size.Y, (int)size.X);
        frames = 0;
        elapsed = 0;
    }
}
