using Vellorin.Engine.Backends;

namespace Vellorin.Game.Settings;

/// <summary>A locale's flag picture.</summary>
public sealed record LocaleFlagPair(TextureHandle flagSprite, string locale);

/// <summary>The flags shown next to the languages of the locale selector.</summary>
public sealed class LocaleFlags
{
    public readonly List<LocaleFlagPair> localeFlagPairs = [];

    /// <summary>The flag of the last pair naming the locale, or none.</summary>
    public TextureHandle GetFlag(string locale)
    {
        var flag = TextureHandle.None;
        foreach (var pair in localeFlagPairs)
            if (pair.locale == locale) flag = pair.flagSprite;
        return flag;
    }
}
