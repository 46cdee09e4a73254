using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Client;

/// <summary>Finds the board and the interface objects of the running match screen by their tags.</summary>
public static class MatchBoardLocator
{
    public const string BoardTag = "Board";
    public const string UiTag = "UI";

    public static IMatchBoard? FindBoard() => EngineHost.Current is null ? null : SceneObject.FindWithTag(BoardTag)?.GetComponent<IMatchBoard>();

    public static IMatchBoard RequireBoard() =>
        FindBoard() ?? throw new InvalidOperationException("The match screen has no board (an object tagged \"Board\" with a board component).");

    /// <summary>A component under any object tagged "UI" (a screen may have several canvases).</summary>
    public static T? FindInUi<T>() where T : class
    {
        if (EngineHost.Current is null) return null;
        foreach (var ui in SceneObject.FindObjectsWithTag(UiTag))
        {
            var found = ui.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null) return found;
        }
        return null;
    }
}
