namespace Vellorin.Engine.L10n;

/// <summary>An available locale: its identifier code ("en", "fr") and its own name ("Français").</summary>
public sealed record LocaleInfo(string Code, string Name)
{
    public override string ToString() => $"{Name} ({Code})";
}
