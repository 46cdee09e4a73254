using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend;

/// <summary>
/// The keys of a menu screen: the arrows move the focus toward the nearest button in that direction (Tab and
/// Enter work everywhere), Esc closes the top window when one is open, else runs the back action.
/// </summary>
public sealed class MenuKeys : Component
{
    public System.Action? onBack;
    private System.Action? cancel;

    protected override void OnEnable()
    {
        cancel = Back;
        Host.Input.CancelPressed += cancel;
    }

    protected override void OnDisable()
    {
        if (cancel is not null) Host.Input.CancelPressed -= cancel;
    }

    private void Back()
    {
        if (UI_ClosableWindow.CloseTop()) return;
        onBack?.Invoke();
    }

    protected override void Update()
    {
        if (Host.Ui.Focused is InputField { IsEditing: true }) return;
        var input = Host.Input;
        if (input.GetKeyDown(Key.Down)) Move(new Vector2(0, 1));
        else if (input.GetKeyDown(Key.Up)) Move(new Vector2(0, -1));
        else if (input.GetKeyDown(Key.Right)) Move(new Vector2(1, 0));
        else if (input.GetKeyDown(Key.Left)) Move(new Vector2(-1, 0));
    }

    private void Move(Vector2 direction)
    {
        var ui = Host.Ui;
        // With a dialog open only its own buttons can take the focus.
        var target = FindToward(ui.Focused, ui.Selectables.Where(s => !ui.IsModalOpen || ui.IsInModalScope(s.SceneObject)), direction);
        if (target is not null) Host.Ui.SetFocus(target);
        else Host.Ui.FocusNext(backwards: direction.X < 0 || direction.Y < 0);
    }

    /// <summary>
    /// The widget nearest to <paramref name="from"/> whose centre lies in the given direction (within 60 degrees
    /// of it), distance along the direction counting less than the sideways offset; none when there is none.
    /// </summary>
    public static Selectable? FindToward(Selectable? from, IEnumerable<Selectable> candidates, Vector2 direction)
    {
        if (from is null || !from.IsActiveAndEnabled) return null;
        Vector2 origin = Centre(from.ScreenRect);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in candidates)
        {
            if (ReferenceEquals(s, from) || !s.IsActiveAndEnabled || !s.IsInteractable || !s.Navigable) continue;
            Vector2 d = Centre(s.ScreenRect) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float side = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            if (side > along * 1.8f) continue;
            float score = along + side * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    private static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}
