/*
 * Checks small scene components one at a time: a text that follows the chosen language, a random
 * start rotation, a press dimmer, a pulse curve and a rule for hiding by platform. The constructor
 * makes a headless host current and loads the locale files before each test. Dispose puts the
 * language back, because the selected locale is static and would otherwise carry over to later
 * tests.
 */
using System.Numerics;
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Data;
using Vellorin.Game.Settings;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Settings;

[Collection(SettingsCollection.Name)]
public sealed class SmallComponentsTests : IDisposable
{
    private readonly EngineHost host = new(new HeadlessBackend()) { RethrowComponentExceptions = true };

    public SmallComponentsTests()
    {
        host.MakeCurrent();
        Localization.LoadDirectory(Path.Combine(DataFolder.DefaultPath, "locales"));
    }

    public void Dispose()
    {
        // The locale goes back to the default here, since the language test may end, or fail,
        // while "fr" is selected.
        Localization.SelectLocale(Localization.DefaultLocaleCode);
        host.Dispose();
    }

    [Fact]
    public void A_localized_text_field_follows_the_language_while_enabled_and_can_be_emptied()
    {
        var label = UiBuilder.Label(UiBuilder.Canvas().Transform, "");
        var field = label.AddComponent<LocalizedStringInTextField>();
        field.SetLocalizedString(new LocalizedString("Settings", "Title"));
        var text = label.GetComponent<Text>()!;
        Assert.Equal("Settings", text.Value);
        Localization.SelectLocale("fr");
        Assert.Equal("Réglages", text.Value);
        label.SetActive(false);
        Localization.SelectLocale("en");
        Assert.Equal("Réglages", text.Value);    // not listening while disabled
        // No language change follows, so enabling the label must itself refresh the text to the
        // current "en".
        label.SetActive(true);
        Assert.Equal("Settings", text.Value);
        field.ResetString();
        Assert.Equal("", text.Value);
    }

    [Fact]
    public void A_random_rotation_turns_only_the_flagged_axes()
    {
        // The seed makes the drawn angle the same on each run, so the check against the identity
        // rotation below is repeatable.
        using var _ = RandomSource.Use(RandomSource.CreateSeeded(5));
        var obj = new SceneObject("Rock", host);
        obj.AddComponent(new RandomRotationAtStart { Y = true });
        host.RunFrame();
        var up = Vector3.Transform(Vector3.UnitY, obj.Transform.LocalRotation);
        Assert.Equal(1f, up.Y, 4);                     // turned about Y only: up stays up
        Assert.NotEqual(Quaternion.Identity, obj.Transform.LocalRotation);
    }

    [Fact]
    public void A_pressed_dimmer_dims_its_group_until_released()
    {
        var obj = UiBuilder.Panel(UiBuilder.Canvas().Transform, Engine.Backends.ColorRgba.White);
        var group = obj.AddComponent(new CanvasGroup());
        var dimmer = obj.AddComponent(new AlphaDimmer { minAlpha = 0.4f, maxAlpha = 1f });
        // Both handlers are given null event data, so the dimmer must work without reading it.
        dimmer.OnPointerDown(null!);
        Assert.Equal(0.4f, group.Alpha);
        dimmer.OnPointerUp(null!);
        Assert.Equal(1f, group.Alpha);
    }

    /// <summary>
    /// The curve rises from 0 to 1 and falls back, with a period of 2. So 1.5 is half way down and
    /// gives 2 - 1.5 = 0.5, while 2.25 is 0.25 into the second round.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2.25f, 0.25f)]
    public void The_pulse_goes_there_and_back(float value, float expected) => Assert.Equal(expected, AlphaPulse.PingPong(value), 4);

    [Fact]
    public void A_platform_flag_hides_only_on_its_platform()
    {
        var rule = new HideForPlatform { hideForAndroidStandalone = true };
        Assert.True(rule.Hides(windows: false, mac: false, android: true, ios: false));
        Assert.False(rule.Hides(windows: true, mac: false, android: false, ios: false));
    }
}
