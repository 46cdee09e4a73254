/*
 * Pins down how the graphics quality is picked: from the renderer's name, from frame times
 * measured at start, from a stored player choice or from a command line override. The table cases
 * call AutoQuality.Choose as a plain function, and the others start a whole game through
 * SettingsRig and read the level and frame cap from its backend. Level 1 is high and 0 is low. The
 * last tests check the sentence that explains the choice to the player, in English and French.
 */
using Vellorin.Engine.L10n;
using Vellorin.Engine.Settings;
using Vellorin.Game.Frontend;
using Vellorin.Game.Settings;

namespace Vellorin.Game.Tests.Settings;

[Collection(SettingsCollection.Name)]
public sealed class AutoQualityTests
{
    private const string Llvmpipe = "llvmpipe (LLVM 19.1.7, 256 bits)";
    private const string Gpu = "NVIDIA GeForce RTX 3060/PCIe/SSE2";

    /// <summary>
    /// Forty equal frames by default; a case that needs fewer, or a mix, passes its own count.
    /// </summary>
    private static double[] Frames(double ms, int count = 40) => Enumerable.Repeat(ms, count).ToArray();

    /// <summary>
    /// A software renderer decides alone, even with no frames. Otherwise the frames decide, and a
    /// time exactly on the budget still counts as fast. In the hitch row, 36 frames of 4 ms and 4
    /// of 250 ms average 28.6 ms, yet the choice stays high, so a mean would fail it. With one
    /// sample too few, or none, the answer is high with the reason NotMeasured.
    /// </summary>
    public static TheoryData<string?, double[], bool, QualityReason> Choices => new()
    {
        // renderer, frames measured at high (ms), high chosen, why
        { Llvmpipe, Frames(2), false, QualityReason.SoftwareRenderer },   // fast frames do not overrule the software renderer
        { "softpipe", [], false, QualityReason.SoftwareRenderer },
        { "Mesa Software Rasterizer (SWRAST)", [], false, QualityReason.SoftwareRenderer },
        { Gpu, Frames(4), true, QualityReason.FastFrames },
        { Gpu, Frames(AutoQuality.HighBudgetMilliseconds), true, QualityReason.FastFrames },
        { "AMD Radeon Graphics (radeonsi, renoir)", Frames(12), false, QualityReason.SlowFrames },
        // A few hitches (a scene loading) do not move the typical frame.
        { Gpu, [.. Frames(4, 36), 250, 250, 250, 250], true, QualityReason.FastFrames },
        { Gpu, Frames(4, AutoQuality.MinimumSamples - 1), true, QualityReason.NotMeasured },
        { "", [.. Frames(30, 20), double.NaN, 0, -1], false, QualityReason.SlowFrames },
        { null, [], true, QualityReason.NotMeasured },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_renderer_and_the_measured_frames_choose_the_quality(string? renderer, double[] frames, bool high, QualityReason reason)
    {
        var decision = AutoQuality.Choose(renderer, frames);
        Assert.Equal((high, reason), (decision.High, decision.Reason));
    }

    [Theory]
    [InlineData(Llvmpipe, 1.0 / 250, 0, QualityReason.SoftwareRenderer)]   // known at once, nothing measured
    [InlineData(Gpu, 1.0 / 250, 1, QualityReason.FastFrames)]             // 4 ms frames
    [InlineData(Gpu, 1.0 / 30, 0, QualityReason.SlowFrames)]              // 33 ms frames
    public void At_start_the_automatic_quality_measures_real_frames_then_applies_its_choice_and_the_frame_cap(string renderer, double frameSeconds, int level, QualityReason reason)
    {
        using var rig = new SettingsRig(renderer, frameSeconds);
        // Eighty frames leave room for the measurement to finish. Checking the cap of 60
        // afterwards shows that it is in force once the decision is made.
        rig.Step(80);
        Assert.Equal(reason, GameQuality.AutomaticDecision!.Reason);
        Assert.Equal(level, rig.Backend.QualityLevel);
        Assert.Equal(60, rig.Backend.TargetFps);
    }

    [Theory]
    [InlineData(QualityChoice.High, Llvmpipe, 1)]
    [InlineData(QualityChoice.Low, Gpu, 0)]
    public void A_stored_choice_of_the_player_wins_over_the_automatic_one(QualityChoice stored, string renderer, int level)
    {
        using var rig = new SettingsRig(renderer, 1.0 / 250);
        // The choice is stored first and the rig restarted after, because the quality is set up at
        // start. Each row pairs the choice with a renderer that would lead the automatic quality
        // the other way.
        UserSettings.Quality = stored;
        rig.Restart();
        rig.Step(80);
        Assert.Equal(level, rig.Backend.QualityLevel);
        // Nothing is measured for a player who chose: the frame cap stays.
        Assert.Equal(60, rig.Backend.TargetFps);
    }

    [Fact]
    public void A_profile_that_turned_the_old_quality_switch_off_keeps_low()
    {
        using var rig = new SettingsRig(Gpu, 1.0 / 250);
        // Without the newer key, only the old switch is left to speak for the player. Save must
        // come before Restart, which reads the file again. The fast renderer would otherwise earn
        // high, so low can only come from the old value.
        PlayerPrefs.DeleteKey(SettingKeys.QualityChoice);
        PlayerPrefs.SetInt("HighQuality", 0);
        PlayerPrefs.Save();
        rig.Restart();
        rig.Step(80);
        Assert.Equal(QualityChoice.Low, UserSettings.Quality);
        Assert.Equal(0, rig.Backend.QualityLevel);
    }

    [Fact]
    public void The_command_line_quality_wins_over_the_automatic_one()
    {
        using var rig = new SettingsRig(Llvmpipe);
        GameQuality.QualityOverride = 1;
        // The rig has already started by the time the override is set, so the quality must be
        // applied again for it to count. The rig clears the override when disposed.
        SettingsApplier.Quality(rig.Host).UpdateQuality();
        Assert.Equal(1, rig.Backend.QualityLevel);
    }

    [Fact]
    public void The_settings_screen_says_what_the_automatic_quality_chose_and_why_in_both_languages()
    {
        using var rig = new SettingsRig(Llvmpipe);
        rig.Load(SceneNames.Settings);
        var row = rig.Panel.Row("Quality");
        Assert.Equal("Automatic", row.ValueName);
        Assert.Equal("Automatic choice: Low, because the picture is drawn in software (llvmpipe).", rig.Panel.QualityNote);

        // One step from Automatic lands on High. The stored choice and the backend level change at
        // once, while the note is read only after a frame has run.
        row.Step(1);   // High, chosen by the player
        Assert.Equal(QualityChoice.High, UserSettings.Quality);
        Assert.Equal(1, rig.Backend.QualityLevel);
        rig.Step();
        Assert.StartsWith("Automatic would choose Low, because", rig.Panel.QualityNote);

        // The language changes while the screen is open, so both the row's value and the note have
        // to be rewritten without a reload.
        Localization.SelectLocale("fr");
        rig.Step();
        Assert.Equal("Haute", row.ValueName);
        Assert.Equal("Le choix automatique serait Basse, car l’image est calculée par le processeur (llvmpipe).", rig.Panel.QualityNote);
    }

    [Theory]
    [InlineData("en", QualityReason.FastFrames, true, "Automatic choice: High, because a frame took 4.5 ms at start, quick enough to smooth the edges.")]
    [InlineData("fr", QualityReason.SlowFrames, false, "Choix automatique : Basse, car une image a pris 12,5 ms au démarrage, trop pour lisser les contours.")]
    public void The_measured_frame_time_is_written_in_the_language_s_own_number_format(string locale, QualityReason reason, bool high, string expected)
    {
        // The rig loads the text tables and puts the default language back on disposal. The
        // decision is built by hand, so the times are exact: 4.5 keeps its point in English and
        // 12.5 becomes 12,5 in French.
        using var rig = new SettingsRig();
        Localization.SelectLocale(locale);
        var decision = new QualityDecision(high, reason, Gpu, high ? 4.5 : 12.5);
        Assert.Equal(expected, AutoQuality.Describe(decision, QualityChoice.Automatic));
    }
}
