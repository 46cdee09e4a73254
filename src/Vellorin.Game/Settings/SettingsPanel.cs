/*
 * Builds the rows of settings in code and keeps them in step with the stored values. Build creates
 * the object, its LocaleSelector and then the rows. A ChoiceRow holds delegates instead of a
 * value: Step asks for the current index, passes the new one to a delegate that sets and applies
 * it, then Refresh reads it back for display. Volume sliders are separate SliderAudioVolume
 * components outside the row list. While enabled, the panel refreshes on a language change, and
 * Update polls the quality note and the arrow keys.
 */
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;
using Vellorin.Game.Presentation;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Settings;

/// <summary>
/// The settings in two columns: language, volumes, animation speed and interface size on the left; quality,
/// frame rate, resolution, full screen, colour-blind palette and reduced motion on the right. Each change is
/// stored and applied at once. Up and Down move between rows, Left and Right change the focused one.
/// Shared by the settings screen and the in-match menu.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string Table = "Settings";
    public const float ColumnWidth = 390f;
    public const float ColumnGap = 20f;
    public const float RowHeight = 45f;
    public const int RowsPerColumn = 6;
    /// <summary>The line under the rows that says what the automatic quality chose and why.</summary>
    public const float NoteHeight = 24f;

    private readonly List<ChoiceRow> rows = [];
    private readonly List<SliderAudioVolume> volumes = [];
    private Action<LocaleInfo>? onLocaleChanged;

    public LocaleSelector? localeSelector;
    public AnimationSpeedFactors speedFactors = new();

    public IReadOnlyList<ChoiceRow> Rows => rows;
    public IReadOnlyList<SliderAudioVolume> Volumes => volumes;

    /// <summary>
    /// Two columns and the gap give 390 * 2 + 20 = 800 wide; six rows and the note give 45 * 6 + 24
    /// = 294 high.
    /// </summary>
    public static Vector2 Size => new(ColumnWidth * 2 + ColumnGap, RowHeight * RowsPerColumn + NoteHeight);

    /// <summary>
    /// Table keys, translated only when shown. Their order has to match the numbers of
    /// QualityChoice (0 Automatic, 1 High, 2 Low), because the Quality row casts between index and
    /// enum.
    /// </summary>
    private static readonly string[] QualityNames = ["Automatic", "High", "Low"];
    private Text? qualityNote;
    /// <summary>
    /// The inputs of the note as last written; RefreshQualityNote compares against them to skip
    /// needless rewrites.
    /// </summary>
    private (QualityDecision? Decision, QualityChoice Choice, string? Locale) noteShows;

    /// <summary>The line about the automatic quality, as shown.</summary>
    public string QualityNote => qualityNote?.Value ?? "";

    /// <summary>Builds the panel's rows under a new object of the parent, centred at the given position.</summary>
    public static SettingsPanel Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        var root = UiBuilder.Rect(parent, "Settings Panel");
        root.GetComponent<RectTransform>()!.Place(anchor, position, Size);
        var panel = root.AddComponent<SettingsPanel>();
        // Needed before BuildRows, whose Language row captures the selector and reads its options
        // while being built.
        panel.localeSelector = root.AddComponent<LocaleSelector>();
        panel.BuildRows(root.Transform);
        return panel;
    }

    private void BuildRows(Transform root)
    {
        var selector = localeSelector!;
        int left = 0, right = 0;
        // Each call takes the next slot of its column (y = 0, 45, 90 and so on), so the order of
        // the Add calls is the order on screen. Both columns use all six slots; a seventh row
        // would land at y = 270, on top of the note.
        Vector2 Left() => new(0, RowHeight * left++);
        Vector2 Right() => new(ColumnWidth + ColumnGap, RowHeight * right++);

        AddChoice(root, Left(), "Language", () => selector.Options.Count, () => selector.SelectedIndex,
            i => selector.LocaleSelected(i), i => selector.Options[i].Name);
        AddVolume(root, Left(), "MusicVolume", PlayerPrefKeys.MusicVolume, Engine.Audio.AudioMixer.MusicVolume);
        AddVolume(root, Left(), "EffectsVolume", PlayerPrefKeys.SFXVolume, Engine.Audio.AudioMixer.SfxVolume);
        AddChoice(root, Left(), "AnimationSpeed", () => 3, () => (int)UserSettings.AnimationSpeed,
            i => SetSpeed((AnimationSpeed)i), i => SpeedName((AnimationSpeed)i));
        // IndexOf gives -1 for a stored percentage that is not in the list. The row then shows the
        // first scale, and a step forward goes to the second.
        AddChoice(root, Left(), "InterfaceScale", () => UserSettings.InterfaceScales.Length,
            () => Array.IndexOf(UserSettings.InterfaceScales, UserSettings.InterfaceScalePercent),
            i => { UserSettings.InterfaceScalePercent = UserSettings.InterfaceScales[i]; SettingsApplier.ApplyAccessibility(Host); },
            i => UserSettings.InterfaceScales[i].ToString(CultureInfo.InvariantCulture) + " %");
        AddSwitch(root, Left(), "DebugOverlay", () => Services.GameServicesLink.DebugDisplayOn, v => Services.GameServicesLink.SetDebugDisplay(Host, v), "On", "Off");

        AddChoice(root, Right(), "Quality", () => QualityNames.Length, () => (int)UserSettings.Quality,
            i => { UserSettings.Quality = (QualityChoice)i; Quality(); RefreshQualityNote(); }, i => T(QualityNames[i]));
        // The two names are read from the quality component at each refresh, so they show the
        // rates it actually holds.
        AddSwitch(root, Right(), "FrameRate", () => UserSettings.HighFps, v => { UserSettings.HighFps = v; Quality(); },
            () => Fps(SettingsApplier.Quality(Host).highFramerate), () => Fps(SettingsApplier.Quality(Host).lowFramerate));
        AddSwitch(root, Right(), "Resolution", () => UserSettings.HighResolution, v => { UserSettings.HighResolution = v; Quality(); }, "High", "Low");
        AddSwitch(root, Right(), "FullScreen", () => UserSettings.FullScreen, v => { UserSettings.FullScreen = v; Quality(); }, "On", "Off");
        AddSwitch(root, Right(), "ColorBlind", () => UserSettings.ColorBlindPalette, v => { UserSettings.ColorBlindPalette = v; SettingsApplier.ApplyAccessibility(Host); }, "On", "Off");
        AddSwitch(root, Right(), "ReduceMotion", () => UserSettings.ReduceMotion, v => { UserSettings.ReduceMotion = v; SettingsApplier.ApplyAccessibility(Host); }, "On", "Off");

        qualityNote = FrontendUi.Label(root, "", 16, Vector2.Zero, new Vector2(0, RowHeight * RowsPerColumn), new Vector2(Size.X, NoteHeight), FrontendUi.Muted, "Quality Note", TextAlignment.Center);
        qualityNote.Wrap = false;
        RefreshQualityNote();
    }

    // The automatic choice may come in while the panel is open (the probe measures the first frames).
    private void RefreshQualityNote()
    {
        if (qualityNote is null) return;
        // Runs every frame from Update, so the text is rebuilt only when one of these three
        // differs. The locale code is among them because the same decision reads differently after
        // a language change.
        var shows = (GameQuality.AutomaticDecision, UserSettings.Quality, Localization.SelectedLocale?.Code);
        if (shows == noteShows) return;
        noteShows = shows;
        // An explicit choice with nothing measured has nothing to tell.
        qualityNote.Value = shows.Item1 is null && shows.Item2 != QualityChoice.Automatic ? "" : AutoQuality.Describe(shows.Item1, shows.Item2);
    }

    // A match on screen takes the new speed at once.
    private void SetSpeed(AnimationSpeed speed)
    {
        UserSettings.AnimationSpeed = speed;
        foreach (var anims in Host.FindAllComponents<ActionAnims>()) anims.StaticData.speed = speed;
        // The match's own speed button shows the new speed too.
        foreach (var control in Host.FindAllComponents<Modes.MatchSpeedControl>()) control.SetSpeed(speed);
    }

    /// <summary>
    /// Callers write their UserSettings value first, so that the update runs with the new setting
    /// in place.
    /// </summary>
    private void Quality() => SettingsApplier.Quality(Host).UpdateGameQuality();

    private string Fps(int fps) => T("FramesPerSecond", fps);

    /// <summary>
    /// One decimal at most, dropped when zero: a factor of 1.5 reads ×1.5, or ×1,5 in French, and 2
    /// reads ×2.
    /// </summary>
    private string SpeedName(AnimationSpeed speed) =>
        "×" + speedFactors.GetSpeedFactor(speed).ToString("0.#", Localization.SelectedLocale?.Code == "fr" ? CultureInfo.GetCultureInfo("fr") : CultureInfo.InvariantCulture);

    private static string T(string key, params object?[] args) => Localization.GetString(Table, key, args);

    private static Text RowLabel(Transform parent, Vector2 position, string key)
    {
        var label = FrontendUi.Label(parent, T(key), 19, Vector2.Zero, position + new Vector2(0, 2), new Vector2(190, RowHeight - 4), null, key + " Label", TextAlignment.Left);
        // ChoiceRow.Refresh rewrites only the value text, so the label's table and key are handed
        // over here.
        LocalizedLabel.Attach(label.SceneObject, Table, key);
        return label;
    }

    /// <summary>
    /// Takes functions, not values, so that a refresh picks up changes made elsewhere and
    /// translates the name again. The controls follow the 190 wide label: 195 to 227, 230 to 350
    /// and 353 to 385, inside the 390 column.
    /// </summary>
    private void AddChoice(Transform parent, Vector2 position, string key, Func<int> count, Func<int> current, Action<int> choose, Func<int, string> name)
    {
        RowLabel(parent, position, key);
        var row = new ChoiceRow(key, count, current, choose, name);
        var x = position.X + 195;
        var previous = FrontendUi.Button(parent, "<", () => row.Step(-1), Vector2.Zero, new Vector2(x, position.Y + 4), new Vector2(32, RowHeight - 8), key + " Previous", 22);
        row.valueButton = FrontendUi.Button(parent, "", () => row.Step(1), Vector2.Zero, new Vector2(x + 35, position.Y + 4), new Vector2(120, RowHeight - 8), key + " Value", 19);
        var next = FrontendUi.Button(parent, ">", () => row.Step(1), Vector2.Zero, new Vector2(x + 158, position.Y + 4), new Vector2(32, RowHeight - 8), key + " Next", 22);
        // Keeps keyboard focus on the value button, the only one Update matches to a row; with
        // focus on an arrow button, Left and Right would find no row.
        previous.Navigable = false;
        next.Navigable = false;
        // Has to be set before Refresh, which writes nothing while valueText is null.
        row.valueText = row.valueButton.SceneObject.GetComponentInChildren<Text>();
        row.Refresh();
        rows.Add(row);
    }

    private void AddSwitch(Transform parent, Vector2 position, string key, Func<bool> get, Action<bool> set, string onKey, string offKey) =>
        AddSwitch(parent, position, key, get, set, () => T(onKey), () => T(offKey));

    // A switch is a choice of two: index 0 is on (the first one offered), 1 is off.
    private void AddSwitch(Transform parent, Vector2 position, string key, Func<bool> get, Action<bool> set, Func<string> onName, Func<string> offName) =>
        AddChoice(parent, position, key, () => 2, () => get() ? 0 : 1, i => set(i == 0), i => i == 0 ? onName() : offName());

    /// <summary>
    /// Adds to volumes, not rows, so RefreshAll, Row and the Left and Right handling in Update do
    /// not cover the sliders.
    /// </summary>
    private void AddVolume(Transform parent, Vector2 position, string key, PlayerPrefKeys pref, string mixerParameter)
    {
        RowLabel(parent, position, key);
        var sliderObj = UiBuilder.Slider(parent, 0f, 1f, 1f);
        sliderObj.Name = key + " Slider";
        sliderObj.GetComponent<RectTransform>()!.Place(Vector2.Zero, position + new Vector2(200, 14), new Vector2(110, 20));
        var valueText = FrontendUi.Label(parent, "", 19, Vector2.Zero, position + new Vector2(328, 6), new Vector2(62, RowHeight - 12), FrontendUi.Muted, key + " Value", TextAlignment.Left);
        var volume = sliderObj.AddComponent(new SliderAudioVolume
        {
            PlayerPrefToCheck = pref,
            slider = sliderObj.GetComponent<Slider>(),
            AudioMixerParam = mixerParameter,
            valueText = valueText,
        });
        volumes.Add(volume);
    }

    protected override void OnEnable()
    {
        // Kept in a field because OnDisable must remove the very same delegate.
        onLocaleChanged = _ => RefreshAll();
        Localization.SelectedLocaleChanged += onLocaleChanged;
        // Catches up with changes made while the panel was disabled and not listening.
        RefreshAll();
    }

    protected override void OnDisable()
    {
        if (onLocaleChanged is not null) Localization.SelectedLocaleChanged -= onLocaleChanged;
    }

    /// <summary>
    /// The selector is filled first because the Language row reads its options and index. A missing
    /// selector, an empty row list or a note not yet built is skipped.
    /// </summary>
    public void RefreshAll()
    {
        localeSelector?.Fill();
        foreach (var row in rows) row.Refresh();
        RefreshQualityNote();
    }

    /// <summary>
    /// Throws InvalidOperationException when no choice row has the key, which includes the volume
    /// keys.
    /// </summary>
    public ChoiceRow Row(string key) => rows.First(r => r.Key == key);

    protected override void Update()
    {
        RefreshQualityNote();
        var focused = Host.Ui.Focused;
        // A focused input field keeps the arrow keys for editing, and with nothing focused there
        // is no place to move from.
        if (focused is null || focused is InputField) return;
        if (Host.Input.GetKeyDown(Key.Down)) Host.Ui.FocusNext();
        else if (Host.Input.GetKeyDown(Key.Up)) Host.Ui.FocusNext(backwards: true);
        else if (rows.FirstOrDefault(r => r.valueButton == focused) is { } row)
        {
            if (Host.Input.GetKeyDown(Key.Left)) row.Step(-1);
            else if (Host.Input.GetKeyDown(Key.Right)) row.Step(1);
        }
    }

    /// <summary>One setting offered as a short list of values, stepped through with its buttons or the arrow keys.</summary>
    public sealed class ChoiceRow(string key, Func<int> count, Func<int> current, Action<int> choose, Func<int, string> name)
    {
        public string Key { get; } = key;
        public Button? valueButton;
        public Text? valueText;

        /// <summary>
        /// The raw index, which can be -1 when the stored value is not among the choices; Step and
        /// Refresh correct for that themselves.
        /// </summary>
        public int Index => current();
        public string ValueName => valueText?.Value ?? "";

        public void Step(int direction)
        {
            int n = count();
            if (n == 0) return;
            // Wraps at both ends. Adding n matters because % keeps the sign in C#: with three
            // values, stepping back from 0 gives (-1 % 3 + 3) % 3 = 2, and forward from 2 gives 0.
            // An index of -1 counts as 0.
            int i = ((Math.Max(0, current()) + direction) % n + n) % n;
            choose(i);
            // Reads the value back through current(), so the button shows what was really kept.
            Refresh();
        }

        public void Refresh()
        {
            int n = count();
            // With no choices the old text stays, since Clamp would throw on an upper bound of -1
            // and there is no name to ask for.
            if (valueText is not null && n > 0) valueText.Value = name(Math.Clamp(current(), 0, n - 1));
        }
    }
}
