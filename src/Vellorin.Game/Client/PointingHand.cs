using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>
/// The mentor's hand: it taps on a point (a button to press) or, in a loop, slides from a start to an end
/// (a card to drag onto a tile), fades out there and starts again. Positions are canvas coordinates; the
/// fingertip is the point.
/// </summary>
public sealed class PointingHand : Component
{
    public RectTransform? hand;
    public CanvasGroup? group;
    public float dragAnimDuration = 1.2f;
    public float dragFadeOutDuration = 0.5f;
    public float clickSeconds = 0.7f;

    public enum Mode { Hidden, Click, Drag }

    private Vector2 start;
    private Vector2 end;
    private double modeStart;

    public Mode Current { get; private set; } = Mode.Hidden;
    public Vector2 From => start;
    public Vector2 To => end;
    public Vector2 Fingertip { get; private set; }
    public float Opacity => group?.Alpha ?? 1f;
    public bool IsShown => Current != Mode.Hidden;

    protected override void Awake() => Hide();

    public void ShowClickAnimation(Vector2 screenPosition)
    {
        start = end = screenPosition;
        Begin(Mode.Click);
    }

    public void ShowDragAnimation(Vector2 from, Vector2 to)
    {
        start = from;
        end = to;
        Begin(Mode.Drag);
    }

    public void Hide()
    {
        Current = Mode.Hidden;
        if (group is not null) group.Alpha = 1f;
        hand?.SceneObject.SetActive(false);
    }

    private void Begin(Mode mode)
    {
        Current = mode;
        modeStart = Time.RealtimeSinceStartAsDouble;
        if (group is not null) group.Alpha = 1f;
        hand?.SceneObject.SetActive(true);
        Place(start);
    }

    protected override void Update()
    {
        // Real time: the hand keeps moving while the match's clock waits for the player.
        double elapsed = Time.RealtimeSinceStartAsDouble - modeStart;
        switch (Current)
        {
            case Mode.Click:
            {
                double t = elapsed % clickSeconds / clickSeconds;
                // A short press down and back up.
                float press = t < 0.3 ? (float)(t / 0.3) : t < 0.6 ? (float)(1 - (t - 0.3) / 0.3) : 0f;
                Place(start + new Vector2(0, 10 * press));
                break;
            }
            case Mode.Drag:
            {
                double loop = dragAnimDuration + dragFadeOutDuration;
                double t = elapsed % loop;
                if (t < dragAnimDuration)
                {
                    if (group is not null) group.Alpha = 1f;
                    Place(Vector2.Lerp(start, end, (float)(t / dragAnimDuration)));
                }
                else
                {
                    // 0.99 marks the fade-out part of the loop.
                    float fade = (float)((t - dragAnimDuration) / dragFadeOutDuration);
                    if (group is not null) group.Alpha = Math.Min(0.99f, 1f - fade);
                    Place(end);
                }
                break;
            }
        }
    }

    private void Place(Vector2 fingertip)
    {
        Fingertip = fingertip;
        // Pivot at the top centre, where the finger is.
        hand?.Place(Vector2.Zero, fingertip, hand.SizeDelta, new Vector2(0.5f, 0f));
    }
}
