using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>Finds the board and the interface objects of the running match screen by their tags.</summary>
public sealed class MatchBoardLocator : IMatchBoardLocator
{
    public const string BoardTag = "Board";
    public const string UiTag = "UI";

    public static readonly MatchBoardLocator Tagged = new();

    public IMatchBoard? FindBoard() => EngineHost.Current is null ? null : SceneObject.FindWithTag(BoardTag)?.GetComponent<IMatchBoard>();

    /// <summary>A component under any object tagged "UI" (a screen may have several canvases).</summary>
    public T? FindInUi<T>() where T : class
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
