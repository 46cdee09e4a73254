using System.Globalization;

namespace Vellorin.Game.Settings;

/// <summary>
/// Picks the default quality: low on a software renderer, otherwise high when the frames measured at start
/// at high quality leave room for the heaviest scenes, which cost about twice a start screen's frame.
/// </summary>
public static class AutoQuality
{
    /// <summary>The typical (median) start-screen frame at high quality must stay within this for high to be chosen.</summary>
    public const double HighBudgetMilliseconds = 7.0;

    /// <summary>Fewer measured frames than this say nothing: the choice stays high.</summary>
    public const int MinimumSamples = 10;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer"];

    /// <summary>Whether a GL_RENDERER string names a renderer that draws on the processor.</summary>
    public static bool IsSoftwareRenderer(string? renderer) =>
        renderer is not null && SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Chooses from the renderer's name and the frame times measured at high quality (milliseconds).</summary>
    public static QualityDecision Choose(string? renderer, IReadOnlyList<double> frameMilliseconds)
    {
        string name = renderer?.Trim() ?? "";
        if (IsSoftwareRenderer(name)) return new QualityDecision(false, QualityReason.SoftwareRenderer, name, 0);
        var valid = frameMilliseconds.Where(ms => double.IsFinite(ms) && ms > 0).Order().ToArray();
        if (valid.Length < MinimumSamples) return new QualityDecision(true, QualityReason.NotMeasured, name, 0);
        double median = valid.Length % 2 == 1 ? valid[valid.Length / 2] : (valid[valid.Length / 2 - 1] + valid[valid.Length / 2]) / 2;
        return median <= HighBudgetMilliseconds
            ? new QualityDecision(true, QualityReason.FastFrames, name, median)
            : new QualityDecision(false, QualityReason.SlowFrames, name, median);
    }

    /// <summary>The settings screen's line about the automatic choice, in the current language.</summary>
    public static string Describe(QualityDecision? decision, QualityChoice choice)
    {
        if (decision is null) return T("QualityAutoMeasuring");
        string level = T(decision.High ? "High" : "Low");
        string why = decision.Reason switch
        {
            QualityReason.SoftwareRenderer => T("QualityWhySoftware", ShortName(decision.Renderer)),
            QualityReason.FastFrames => T("QualityWhyFast", Milliseconds(decision.FrameMilliseconds)),
            QualityReason.SlowFrames => T("QualityWhySlow", Milliseconds(decision.FrameMilliseconds)),
            _ => T("QualityWhyNotMeasured"),
        };
        return T(choice == QualityChoice.Automatic ? "QualityAutoChose" : "QualityAutoWould", level, why);
    }

    // "llvmpipe (LLVM 19.1.7, 256 bits)" reads as "llvmpipe" in a sentence.
    private static string ShortName(string renderer)
    {
        int cut = renderer.IndexOf(" (", StringComparison.Ordinal);
        return cut > 0 ? renderer[..cut] : renderer;
    }

    private static string Milliseconds(double ms)
    {
        var culture = Engine.L10n.Localization.SelectedLocale?.Code == "fr" ? CultureInfo.GetCultureInfo("fr") : CultureInfo.InvariantCulture;
        return ms.ToString("0.0", culture);
    }

    private static string T(string key, params object?[] args) => Engine.L10n.Localization.GetString(SettingsPanel.Table, key, args);
}
