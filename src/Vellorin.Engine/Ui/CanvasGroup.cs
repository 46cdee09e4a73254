using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Ui;

/// <summary>
/// Applies to the object and everything under it: <see cref="Alpha"/> multiplies the opacity,
/// <see cref="Interactable"/> false makes widgets unresponsive, <see cref="BlocksRaycasts"/> false lets the
/// pointer pass through to what is behind.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    protected internal override bool WantsUpdate => false;

    /// <summary>Whether every enabled group from the object up allows interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is { Enabled: true, Interactable: false }) return false;
        }
        return true;
    }
}
