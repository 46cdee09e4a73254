using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Frontend;

/// <summary>A full-screen black overlay that fades out (to black) and in (to clear) over several frames.</summary>
public sealed class ScreenFader : Component
{
    public float fadeInDuration = 0.25f;
    public float fadeOutDuration = 0.25f;
    public CanvasGroup? canvasGroup;

    protected override bool WantsUpdate => false;

    public float Opacity => canvasGroup?.Alpha ?? 0f;

    protected override void Start() => StartRoutine(FadeIn());

    public IEnumerator FadeOut() => Fade(0f, 1f, fadeOutDuration);

    public IEnumerator FadeIn() => Fade(1f, 0f, fadeInDuration);

    private IEnumerator Fade(float from, float to, float duration)
    {
        if (canvasGroup is null) yield break;
        // Blocks the pointer while anything is dark, so no button is pressed during a change of scene.
        canvasGroup.BlocksRaycasts = true;
        double start = Time.RealtimeSinceStartAsDouble;
        while (to > from ? canvasGroup.Alpha < to : canvasGroup.Alpha > to)
        {
            float t = duration <= 0 ? 1f : (float)Math.Clamp((Time.RealtimeSinceStartAsDouble - start) / duration, 0, 1);
            canvasGroup.Alpha = from + (to - from) * t;
            if (t >= 1f) break;
            yield return Wait.NextFrame;
        }
        canvasGroup.Alpha = to;
        canvasGroup.BlocksRaycasts = to > 0f;
    }
}
