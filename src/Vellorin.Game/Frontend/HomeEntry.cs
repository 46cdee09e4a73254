namespace Vellorin.Game.Frontend;

/// <summary>Which column of the home screen an entry stands in.</summary>
public enum HomeColumn
{
    /// <summary>The modes: matches, tutorial, puzzles, expedition.</summary>
    Play,
    /// <summary>Everything around them: shop, units, statistics, settings, community, quitting.</summary>
    More,
}

/// <summary>
/// One button of the home screen. It shows only while <see cref="Scene"/> is registered (null: always), so a mode
/// appears on its own once its scene exists, and there is never a button leading nowhere.
/// </summary>
/// <param name="Name">The button's object name, for tests and scripts.</param>
/// <param name="TextKey">The label's key in the "HomeMenu" table; the tooltip is the same key + "Tip".</param>
/// <param name="IsAvailable">For an entry without a scene: whether it can do anything now (null: always).</param>
public sealed record HomeEntry(string Name, string? Scene, HomeColumn Column, int Order, string TextKey, Action<SceneNavigation> Go, Func<bool>? IsAvailable = null);
