/*
 * Lists the newest kept replays in rows and lets the player open, export or import one. Build
 * reads the library once and creates the rows, so a change in the folder shows only after the
 * scene is loaded again, as Import does. Open hands its choice to the viewer through static
 * properties that must be set before that scene loads. Export and Import share one path field, and
 * the file errors they catch go to the status line instead of ending the screen.
 */
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// The "Replays" screen: the kept matches (date, heroes, result, turns), newest first, each to open in the
/// viewer or export to a path; a replay file brought in from a path. Esc goes back home.
/// </summary>
public sealed class ReplaysScreen : Component
{
    public const string SceneName = "Replays";
    public const int Rows = 8;

    /// <summary>
    /// Read as the destination by Export and as the source by Import.
    /// </summary>
    public InputField? pathField;
    public Text? statusText;
    public Button? firstButton;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (firstButton is not null) Host.Ui.SetFocus(firstButton);
    }

    private static string T(string key, params object?[] args) => FrontendUi.Text("Replays", key, args);

    /// <summary>
    /// Goes through the loader when there is one, else straight to the scene manager; with no
    /// current host nothing happens.
    /// </summary>
    public static void Load()
    {
        if (SceneLoader.Instance is { } loader) loader.Load(SceneName);
        else EngineHost.Current?.Scenes.Load(SceneName);
    }

    public void Open(string path)
    {
        // The viewer reads these three values while it builds, so they are set before the load.
        // Seeking leaves its last place and pause state in them, and without the reset another
        // replay would be entered at that place.
        ReplayViewerScene.PathOverride = path;
        ReplayViewerScene.NextStart = default;
        ReplayViewerScene.StartPaused = false;
        if (SceneLoader.Instance is { } loader) loader.Load(ReplayViewerScene.Name);
        else Host.Scenes.Load(ReplayViewerScene.Name);
    }

    /// <summary>
    /// A blank path stops before any file is touched; otherwise a folder receives the replay under
    /// its own file name, and an existing file is overwritten.
    /// </summary>
    public void Export(string path)
    {
        string destination = pathField?.Value.Trim() ?? "";
        if (destination.Length == 0)
        {
            Say(T("NeedPath"));
            return;
        }
        try
        {
            Say(T("Exported", ReplayLibrary.Export(path, destination)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Say(T("Failed", e.Message));
        }
    }

    public void Import()
    {
        string source = pathField?.Value.Trim() ?? "";
        if (source.Length == 0)
        {
            Say(T("NeedPath"));
            return;
        }
        try
        {
            ReplayLibrary.Import(source);
            // The rows are made only in Build, so the scene is loaded again to show the new list;
            // after a caught failure it stays, and the typed path with it.
            Host.Scenes.Load(SceneName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            Say(T("Failed", e.Message));
        }
    }

    private void Say(string text)
    {
        if (statusText is not null) statusText.Value = text;
    }

    public static void Build(Scene scene)
    {
        SceneObject canvas = FrontendUi.Screen(T("Title"), T("Subtitle", ReplayLibrary.Kept));
        var navigation = canvas.AddComponent<SceneNavigation>();
        var screen = canvas.AddComponent<ReplaysScreen>();
        List<ReplayLibrary.Entry> entries = ReplayLibrary.List();
        if (entries.Count == 0) FrontendUi.Label(canvas.Transform, T("Empty"), 24, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(1100, 40), FrontendUi.Muted, "Empty");
        for (int i = 0; i < Math.Min(Rows, entries.Count); i++)
        {
            ReplayLibrary.Entry e = entries[i];
            // The match is exact, so every other stored result, an empty one included, reads as
            // unfinished.
            string result = e.Result switch { "Victory" => T("Victory"), "Defeat" => T("Defeat"), _ => T("Unfinished") };
            string text = T("Row", e.RecordedAt.ToLocalTime().ToString("g", CultureInfo.CurrentCulture), e.AllyHero, e.EnemyHero, result, e.Turns);
            // Rows are 56 apart and 50 high, leaving a gap of 6: row 0 lies at 140 and row 7 at
            // 532.
            float y = 140 + i * 56;
            FrontendUi.Panel(canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(1180, 50), "Replay " + i, new ColorRgba(30, 36, 56, 230));
            FrontendUi.Label(canvas.Transform, text, 20, new Vector2(0.5f, 0f), new Vector2(-160, y + 10), new Vector2(840, 30), null, "Replay Text " + i, TextAlignment.Left);
            string path = e.Path;
            Button open = FrontendUi.Button(canvas.Transform, T("Open"), () => screen.Open(path), new Vector2(0.5f, 0f), new Vector2(370, y + 4), new Vector2(140, 42), "Open " + i, 20);
            FrontendUi.Button(canvas.Transform, T("Export"), () => screen.Export(path), new Vector2(0.5f, 0f), new Vector2(520, y + 4), new Vector2(140, 42), "Export " + i, 20);
            // Later rows leave the first row's button in place; Start gives it the focus.
            screen.firstButton ??= open;
        }
        SceneObject field = UiBuilder.InputField(canvas.Transform, T("PathHint"));
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-190, -90), new Vector2(760, 46));
        screen.pathField = field.GetComponent<InputField>();
        Button import = FrontendUi.Button(canvas.Transform, T("Import"), screen.Import, new Vector2(0.5f, 1f), new Vector2(300, -88), new Vector2(160, 46), "Import", 20);
        Button back = FrontendUi.Button(canvas.Transform, T("Back"), navigation.HomeScreen, new Vector2(0.5f, 1f), new Vector2(480, -88), new Vector2(160, 46), "Back", 20);
        // With no rows the focus falls to Import.
        screen.firstButton ??= import;
        screen.statusText = FrontendUi.Label(canvas.Transform, "", 18, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1180, 28), FrontendUi.Accent, "Status");
        canvas.AddComponent<MenuKeys>().onBack = navigation.HomeScreen;
        _ = back;
        _ = scene;
    }
}
