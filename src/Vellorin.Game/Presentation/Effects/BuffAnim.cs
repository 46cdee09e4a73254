/*
 * Shows a signed change as a label that rises over a figure, with sparkles, then returns its
 * object to the pool. Play does all the work as one routine: it sets the text, projects the
 * position to the screen once, and moves the label each frame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>A "+N" that rises from a figure whose attack or health grew, with a sparkle.</summary>
public sealed class BuffAnim : Component
{
    public RectTransform? powerUpHud;
    public Text? valueText;
    public ParticleSystemComponent? powerUpSfx;
    public float animationSpeed = 60f;
    public float animationDuration = 0.7f;

    protected override bool WantsUpdate => false;

    /// <summary>"+2" for a gain; a loss (a negative change) shows as "-1", not "+-1".</summary>
    public static string Label(int value) => value < 0 ? value.ToString(CultureInfo.InvariantCulture) : "+" + value.ToString(CultureInfo.InvariantCulture);

    public IEnumerator Play(int value)
    {
        // Clears any offset from the parent, so the parent's position decides where the label
        // appears.
        Transform.LocalPosition = Vector3.Zero;
        if (valueText is not null) valueText.Value = Label(value);
        if (powerUpHud is not null && CameraComponent.Main is { } camera)
        {
            var p = camera.WorldToScreenPoint(Transform.Position + new Vector3(0, 0.6f, 0));
            powerUpHud.AnchoredPosition = new Vector2(p.X, p.Y);
        }
        powerUpSfx?.Play();
        float start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start <= animationDuration)
        {
            // Screen Y grows downwards, so subtracting lifts the label: 60 per second for 0.7 s is
            // about 42 units.
            if (powerUpHud is not null) powerUpHud.AnchoredPosition -= new Vector2(0, animationSpeed * Time.DeltaTime);
            yield return null;
        }
        ObjectPooler.ReturnToPool(SceneObject);
    }
}
