using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>Keeps at most one of the registered panels visible and remembers which one was up before.</summary>
public static class ViewSwitcher
{
    private static readonly Dictionary<string, SceneObject> views = new(StringComparer.Ordinal);

    public static string? CurrentView { get; private set; }
    public static string? PreviousView { get; private set; }

    public static void Show(SceneObject view)
    {
        FlushViews();
        views[view.Name] = view;
        foreach (var (name, panel) in views) panel.SetActive(name == view.Name);
        // Showing the current panel again keeps the earlier one as previous, so restoring never brings
        // back the panel that is being closed.
        if (CurrentView != view.Name) PreviousView = CurrentView;
        CurrentView = view.Name;
    }

    /// <summary>
    /// The panel's owner closed it: it goes, it is never brought back as the previous panel, and the panel
    /// that was up before it (still open) comes back.
    /// </summary>
    public static void Close(SceneObject view)
    {
        view.SetActive(false);
        if (PreviousView == view.Name) PreviousView = null;
        if (CurrentView != view.Name) return;
        CurrentView = null;
        RestorePreviousView();
    }

    public static void RestorePreviousView()
    {
        if (PreviousView is not null && views.TryGetValue(PreviousView, out var panel) && !panel.IsDestroyed) Show(panel);
    }

    public static void DontShowAgain(SceneObject view)
    {
        if (PreviousView == view.Name) PreviousView = null;
    }

    public static void FlushViews()
    {
        foreach (var name in views.Where(p => p.Value.IsDestroyed).Select(p => p.Key).ToList()) views.Remove(name);
    }

    /// <summary>Forgets every panel (a new match screen starts from none).</summary>
    public static void Clear()
    {
        views.Clear();
        CurrentView = PreviousView = null;
    }
}
