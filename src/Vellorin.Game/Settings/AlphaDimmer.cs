/*
 * Switches a CanvasGroup between two fixed alphas on pointer events alone, so it asks for no frame
 * updates.
 */
using Vellorin.Engine.Input;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Settings;

/// <summary>Dims its group while the pointer holds it down.</summary>
public sealed class AlphaDimmer : Component, IPointerDownHandler, IPointerUpHandler
{
    public float minAlpha = 0.5f;
    public float maxAlpha = 1f;
    public CanvasGroup? canvasGroup;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Keeps a group assigned beforehand; if none is found either, both handlers do nothing.
    /// </summary>
    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>();

    public void OnPointerDown(PointerEventData e)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = minAlpha;
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Sets maxAlpha, not the alpha held before the press.
        if (canvasGroup is not null) canvasGroup.Alpha = maxAlpha;
    }
}
