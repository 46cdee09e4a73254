/*
 * Drives the settings screen in a headless game and checks what each setting changes, both at once
 * and after a restart on the same settings file. SettingsRig supplies the backend, host, scene
 * loading and input, and a new rig is made for each test case. Most assertions read the resulting
 * effect, such as a backend value or a label, instead of the stored setting. The last tests cover
 * interface scale, where drawing, clicks and camera rays must agree on one coordinate system.
 */
using System.Numerics;
using Vellorin.Engine.Audio;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Game.Settings;

namespace Vellorin.Game.Tests.Settings;

[Collection(SettingsCollection.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    private readonly SettingsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The step counts depend on the order of each row's options and on its starting value. A
    /// reordered or added option can therefore break a row here without any setting being wrong.
    /// </summary>
    public static TheoryData<string, int, string> Changes => new()
    {
        // row, steps to the right, what the change governs once made
        { "FrameRate", 1, "fps 120" },
        { "Quality", 2, "quality 0" },   // automatic (high where nothing is measured), high, low
        { "FullScreen", 1, "fullscreen True" },
        { "Resolution", 1, "resolution 1920x1080" },
        { "InterfaceScale", 2, "canvas 480" },
        { "AnimationSpeed", 2, "speed LightningFast" },
        { "ColorBlind", 1, "ally 0,114,178" },
        { "ReduceMotion", 1, "shake 0" },
        { "Language", 1, "label Langue" },
    };

    /// <summary>
    /// Turns the effect of a row into text, so that one theory can compare them all. It reads
    /// through the rig on each call, because a restart replaces both host and backend. A new row in
    /// Changes needs a case here, or the method throws.
    /// </summary>
    private string Governed(string row) => row switch
    {
        "FrameRate" => "fps " + rig.Backend.TargetFps,
        "Quality" => "quality " + rig.Backend.QualityLevel,
        "FullScreen" => "fullscreen " + rig.Backend.Fullscreen,
        "Resolution" => $"resolution {rig.Backend.FullscreenResolution.X}x{rig.Backend.FullscreenResolution.Y}",
        "InterfaceScale" => "canvas " + rig.Host.Ui.LogicalSize.Y,
        "AnimationSpeed" => "speed " + UserSettings.AnimationSpeed,
        "ColorBlind" => $"ally {PresentationLook.AllyColor.R},{PresentationLook.AllyColor.G},{PresentationLook.AllyColor.B}",
        "ReduceMotion" => "shake " + CameraShake.Strength,
        "Language" => "label " + rig.Label("Language Label").Value,
        _ => throw new ArgumentOutOfRangeException(nameof(row)),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_setting_changes_what_it_governs_and_survives_a_restart(string row, int steps, string expected)
    {
        rig.Load(SceneNames.Settings);
        string before = Governed(row);
        // Without this, a setting that already had the expected value would pass even if its row
        // did nothing.
        Assert.NotEqual(expected, before);
        for (int i = 0; i < steps; i++) rig.Panel.Row(row).Step(1);
        rig.Step();
        Assert.Equal(expected, Governed(row));

        // The restart builds a new backend, so the value can only return by being read from
        // storage and applied. The screen is loaded again because the language case looks up a
        // label on it.
        rig.Restart();
        rig.Load(SceneNames.Settings);
        Assert.Equal(expected, Governed(row));
    }

    [Fact]
    public void The_first_start_uses_the_regular_frame_rate_high_quality_and_the_lower_full_screen_resolution()
    {
        Assert.Equal(60, rig.Backend.TargetFps);
        // The rig names no renderer and this test runs no frames, so there is nothing to measure
        // and the automatic quality gives high.
        Assert.Equal(1, rig.Backend.QualityLevel);
        Assert.Equal(new Vector2(960, 540), rig.Backend.FullscreenResolution);
        Assert.False(rig.Backend.Fullscreen);
        Assert.Equal(new Vector2(1280, 720), rig.Host.Ui.LogicalSize);
    }

    [Fact]
    public void Volume_sliders_set_the_mixer_in_decibels_store_the_volume_and_apply_it_at_the_next_start()
    {
        rig.Load(SceneNames.Settings);
        var music = rig.Panel.Volumes.Single(v => v.PlayerPrefToCheck == Game.Profile.PlayerPrefKeys.MusicVolume);
        var effects = rig.Panel.Volumes.Single(v => v.PlayerPrefToCheck == Game.Profile.PlayerPrefKeys.SFXVolume);
        music.slider!.Value = 0.5f;
        effects.slider!.Value = 0f;

        // Looks the mixer up again on each call, because the host, and its audio system with it,
        // is new after the restart.
        void AssertMixer()
        {
            var mixer = AudioSystem.Get(rig.Host).Mixer;
            Assert.True(mixer.GetFloat(AudioMixer.MusicVolume, out float musicDb));
            // Half volume is 20 * log10(0.5), about -6.02 dB. Zero has no finite logarithm, so the
            // effects volume is expected at the fixed Silence level instead.
            Assert.Equal(20f * MathF.Log10(0.5f), musicDb, 3);
            Assert.True(mixer.GetFloat(AudioMixer.SfxVolume, out float sfxDb));
            Assert.Equal(Decibels.Silence, sfxDb);
        }
        AssertMixer();
        Assert.Equal("50 %", music.valueText!.Value);

        rig.Restart();
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("MusicVolume"));
        // No settings screen has been loaded since the restart, so it is the start-up itself that
        // must have set the mixer.
        AssertMixer();
    }

    [Fact]
    public void Choosing_French_relabels_a_screen_already_built_without_reloading_it()
    {
        rig.Load(SceneNames.HomeScreen);
        // The text component is fetched once and read again after the language changes, which
        // proves that the existing label was updated and not replaced.
        var hint = SceneObject.Find("Keys Hint")!.GetComponent<Text>()!;
        Assert.Equal(Localization.TextIn("en", "Home", "KeysHint"), hint.Value);
        var selector = new SceneObject("Selector", rig.Host).AddComponent<LocaleSelector>();
        // The selector takes an index into its options, so French is looked up by code and the
        // test does not depend on the order of languages.
        selector.LocaleSelected(selector.Options.ToList().FindIndex(l => l.Code == "fr"));
        Assert.Equal(Localization.TextIn("fr", "Home", "KeysHint"), hint.Value);
        Assert.Equal("fr", PlayerPrefs.GetString("Language"));
    }

    [Theory]
    [InlineData("", "en")]     // nothing stored: the default stays
    [InlineData("de", "en")]   // a language we do not ship: nothing changes
    [InlineData("fr", "fr")]
    public void The_stored_language_is_selected_at_start_when_we_have_it(string stored, string expected)
    {
        // An empty case writes nothing, so the key stays absent. For "de" the final assertion also
        // checks that the unusable choice is left in storage and not overwritten with the default.
        if (stored.Length > 0) PlayerPrefs.SetString("Language", stored);
        PlayerPrefs.Save();
        rig.Restart();
        Assert.Equal(expected, Localization.SelectedLocale!.Code);
        Assert.Equal(stored, PlayerPrefs.GetString("Language"));
    }

    [Fact]
    public void At_the_largest_interface_size_a_click_lands_on_the_widget_drawn_under_it()
    {
        rig.Load(SceneNames.Settings);
        rig.Panel.Row("InterfaceScale").Step(1);
        rig.Panel.Row("InterfaceScale").Step(1);
        rig.Step();
        // Two steps reach 1.5, which shrinks the canvas from 1280x720 to about 853x480.
        Assert.Equal(1.5f, rig.Host.Ui.Scale);
        var row = rig.Panel.Row("Quality");
        int before = row.Index;
        // Click aims at the centre of the button's laid-out rectangle, converted to window pixels.
        // If drawing and hit testing used different scales, the click would miss and the row's
        // index would not move.
        rig.Click(row.valueButton!.SceneObject);
        Assert.NotEqual(before, row.Index);
        // Everything still fits on the smaller canvas.
        foreach (var button in rig.Host.FindAllComponents<Button>().Where(b => b.SceneObject.ActiveInHierarchy))
        {
            var r = button.GetComponent<RectTransform>()!.Rect;
            // Half a unit of slack on the right and bottom absorbs rounding from the fractional
            // canvas width.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= rig.Host.Ui.LogicalSize.X + 0.5f && r.Y + r.Height <= rig.Host.Ui.LogicalSize.Y + 0.5f, button.SceneObject.Name + " is off the canvas");
        }
    }

    [Fact]
    public void A_canvas_that_keeps_its_size_still_takes_clicks_where_it_is_drawn()
    {
        rig.Load(SceneNames.Settings);
        rig.Host.Ui.Scale = 1.5f;
        var canvas = UiBuilder.Canvas("Edge To Edge", sortOrder: 50);
        // A maximum scale of 1 keeps this canvas at full size while the rest of the interface is
        // scaled by 1.5.
        canvas.GetComponent<Canvas>()!.MaxScale = 1f;
        int clicks = 0;
        var button = UiBuilder.Button(canvas.Transform, "Far", () => clicks++);
        button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(1100, 600), new Vector2(120, 60));
        rig.Host.Ui.Layout();
        // Laid out and drawn in the full 1280×720 canvas, beyond the 853×480 of the scaled interface.
        Assert.Equal(1100f, button.GetComponent<RectTransform>()!.Rect.X);
        // The button's centre is (1100 + 120 / 2, 600 + 60 / 2) = (1160, 630). It is mapped with
        // the default logical size, because that is the size this canvas is drawn in.
        var screen = Engine.Backends.Letterbox.Compute(rig.Backend.ScreenSize, UiSystem.DefaultLogicalSize).LogicalToScreen(new Vector2(1160, 630));
        var input = rig.Backend.ScriptedInput;
        input.MovePointer(screen);
        // A frame runs after each input step, so the move, the press and the release are handled
        // in separate frames.
        rig.Step();
        input.PointerDown();
        rig.Step();
        input.PointerUp();
        rig.Step();
        Assert.Equal(1, clicks);
        // The pointer has gone through window pixels and back, so the result is compared with a
        // small tolerance.
        Assert.Equal(new Vector2(1160, 630), rig.Host.Ui.ToCanvasUnits(button, rig.Host.Input.PointerPosition), new Vector2Comparer());
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a distance tolerance only a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void At_a_larger_interface_size_a_world_point_and_the_ray_through_its_canvas_point_agree()
    {
        // A scale other than 1 is the point of the test: if only one of the two camera conversions
        // allowed for it, the ray would miss the point.
        rig.Host.Ui.Scale = 1.25f;
        var cameraObj = new SceneObject("Camera", rig.Host);
        cameraObj.Transform.LocalPosition = new Vector3(0, 7, -6);
        cameraObj.Transform.LookAt(Vector3.Zero);
        var camera = cameraObj.AddComponent(new CameraComponent());
        var world = new Vector3(1.5f, 0.2f, 0.8f);
        var canvas = camera.WorldToScreenPoint(world);
        Assert.InRange(canvas.X, 0, rig.Host.Ui.LogicalSize.X);
        var ray = camera.ScreenPointToRay(new Vector2(canvas.X, canvas.Y));
        var toPoint = world - ray.Origin;
        // Removes the part of the vector that runs along the ray, leaving the perpendicular miss.
        // With direction (1, 0, 0), a vector (3, 4, 0) leaves (0, 4, 0), a miss of 4. This holds
        // only for a direction of unit length.
        var offLine = toPoint - Vector3.Dot(toPoint, ray.Direction) * ray.Direction;
        Assert.True(offLine.Length() < 1e-3f, "the ray misses the point by " + offLine.Length());
    }
}
