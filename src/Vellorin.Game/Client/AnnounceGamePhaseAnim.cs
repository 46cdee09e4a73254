using System.Collections;
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>
/// A banner that unfolds across the screen, stays a moment and folds away. Play and PlayFromRight end when
/// the banner has folded.
/// </summary>
public sealed class AnnounceGamePhaseAnim : Component
{
    public const string Unfold = "Unfold";
    public const string UnfoldFromRight = "UnfoldFromRight";

    public SceneObject? unfoldablePanel;
    public float speed = 1f;
    public float unfoldSeconds = 0.35f;
    public float holdSeconds = 1.1f;
    public float foldSeconds = 0.3f;

    /// <summary>0 folded, 1 fully open; a screenshot can hold it open.</summary>
    public float OpenAmount { get; private set; }
    public bool IsPlaying { get; private set; }
    public string? LastTrigger { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake() => unfoldablePanel?.SetActive(false);

    public IEnumerator Play() => Run(Unfold);

    public IEnumerator PlayFromRight() => Run(UnfoldFromRight);

    private IEnumerator Run(string trigger)
    {
        LastTrigger = trigger;
        IsPlaying = true;
        var panel = unfoldablePanel;
        var rect = panel?.GetComponent<RectTransform>();
        var fullSize = rect?.SizeDelta ?? Vector2.Zero;
        if (rect is not null) rect.Pivot = new Vector2(trigger == UnfoldFromRight ? 1f : 0f, 0.5f);
        var anchor = rect?.AnchoredPosition ?? Vector2.Zero;
        // Unfolding from its side: the pivot moves to that edge, so the position shifts by half the width.
        if (rect is not null) rect.AnchoredPosition = anchor + new Vector2((rect.Pivot.X - 0.5f) * fullSize.X, 0);
        restore = (fullSize, anchor);
        panel?.SetActive(true);
        // The banner unfolds with the menu's sweep.
        Settings.SoundEffectsController.Instance?.PlayMenuUnwrapSound();
        float s = Math.Max(speed, 0.01f);
        yield return Tween.Run(Time, unfoldSeconds / s, t => SetOpen(rect, fullSize, t), Ease.OutCubic);
        yield return Wait.Seconds(holdSeconds / s);
        yield return Tween.Run(Time, foldSeconds / s, t => SetOpen(rect, fullSize, 1f - t), Ease.InCubic);
        Stop();
    }

    private (Vector2 Size, Vector2 Anchor)? restore;

    /// <summary>Folds the banner away at once, also when its routine was cut short (a surrender mid-announcement).</summary>
    public void Stop()
    {
        unfoldablePanel?.SetActive(false);
        if (restore is { } r && unfoldablePanel?.GetComponent<RectTransform>() is { } rect)
        {
            rect.SizeDelta = r.Size;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = r.Anchor;
        }
        restore = null;
        IsPlaying = false;
    }

    private void SetOpen(RectTransform? rect, Vector2 fullSize, float amount)
    {
        OpenAmount = amount;
        if (rect is not null) rect.SizeDelta = new Vector2(fullSize.X * amount, fullSize.Y);
    }

    /// <summary>Shows the banner fully open and still (screen previews).</summary>
    public void ShowOpen()
    {
        OpenAmount = 1f;
        unfoldablePanel?.SetActive(true);
    }
}
