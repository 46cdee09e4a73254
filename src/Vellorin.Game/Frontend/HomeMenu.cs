using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Frontend;

/// <summary>
/// The entries of the home screen. Every mode the navigation knows is listed here; the home screen shows those
/// whose scene is registered. A screen that is not one of the navigation's destinations (the settings, say) adds
/// its entry with <see cref="Add"/> when it registers its scene.
/// </summary>
public static class HomeMenu
{
    public const string Table = "HomeMenu";

    private static readonly List<HomeEntry> entries =
    [
        new("Quick Game Button", SceneNames.Matchmaking, HomeColumn.Play, 10, "QuickGame", n => n.QuickGame()),
        new("Create Game Button", SceneNames.CreateGame, HomeColumn.Play, 20, "CreateGame", n => n.CreateCustom()),
        new("Join Game Button", SceneNames.JoinGame, HomeColumn.Play, 30, "JoinGame", n => n.JoinCustom()),
        new("Solo Button", SceneNames.MatchmakingSolo, HomeColumn.Play, 40, "SoloGame", n => n.SoloGame()),
        new("Tutorial Button", SceneNames.Tutorial, HomeColumn.Play, 50, "Tutorial", n => n.Tutorial()),
        new("Puzzle Button", SceneNames.PuzzleLevelSelection, HomeColumn.Play, 60, "Puzzles", n => n.PuzzleLevelSelection()),
        new("Expedition Button", SceneNames.ExpeditionGame, HomeColumn.Play, 70, "Expedition", n => n.Expedition()),
        new("Shop Button", SceneNames.ShopScreen, HomeColumn.More, 10, "Shop", n => n.Shop()),
        new("Units Button", SceneNames.UnitsDetails, HomeColumn.More, 20, "Units", n => n.UnitsInfo()),
        new("Stats Button", SceneNames.Stats, HomeColumn.More, 30, "Statistics", n => n.Stats()),
        new("Replays Button", Presentation.Replay.ReplaysScreen.SceneName, HomeColumn.More, 40, "Replays", _ => Presentation.Replay.ReplaysScreen.Load()),
        new("Community Button", null, HomeColumn.More, 80, "Community", n => n.InviteURL(), () => SceneNavigation.InviteUrl.Length > 0),
        new("Quit Button", null, HomeColumn.More, 90, "Quit", n => n.ConfirmQuit()),
    ];

    public static IReadOnlyList<HomeEntry> All => entries;

    /// <summary>Adds an entry, or replaces the one of the same name.</summary>
    public static void Add(HomeEntry entry)
    {
        entries.RemoveAll(e => e.Name == entry.Name);
        entries.Add(entry);
    }

    /// <summary>The entries of a column whose scene exists, in their order.</summary>
    public static List<HomeEntry> Visible(SceneManager scenes, HomeColumn column) =>
        entries.Where(e => e.Column == column && (e.Scene is null || scenes.IsRegistered(e.Scene)) && (e.IsAvailable?.Invoke() ?? true))
            .OrderBy(e => e.Order).ToList();
}
