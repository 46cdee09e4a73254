/*
 * Shows a damage number over a hit figure, lets it sink and returns its object to the pool. Play
 * writes the text, places it and starts the clock; Update does the rest, and isPlaying keeps it
 * idle outside a run.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>The damage number that appears over a hit unit or hero and sinks.</summary>
public sealed class DamageVisuals_landscape : Component
{
    public Text? damageText;
    public float animationSpeed = 30f;
    public float animationDuration = 0.9f;
    public float offsetByFaction = 0.2f;
    public bool isPlaying;
    public float startTime;

    public static string DamageLabel(int damage) => damage == 0 ? "0" : "-" + damage.ToString(CultureInfo.InvariantCulture);

    public void Play(int damage, Factions faction, Vector3 worldPosition)
    {
        if (damageText is not null)
        {
            damageText.Value = DamageLabel(damage);
            var rect = damageText.GetComponent<RectTransform>();
            if (rect is not null && CameraComponent.Main is { } camera)
            {
                // Raised by 1 and shifted along Z by side: -0.2 for an ally, +0.2 otherwise.
                var w = worldPosition + new Vector3(0, 1, faction == Factions.Ally ? -offsetByFaction : offsetByFaction);
                var p = camera.WorldToScreenPoint(w);
                // Projected once, so the number does not follow a camera or figure that moves
                // later.
                rect.AnchoredPosition = new Vector2(p.X, p.Y);
            }
        }
        startTime = Time.TimeSinceStart;
        isPlaying = true;
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        // Adding to Y moves the text down the screen, about 27 units over 0.9 s at speed 30.
        if (damageText?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition += new Vector2(0, animationSpeed * Time.DeltaTime);
        if (Time.TimeSinceStart - startTime > animationDuration)
        {
            // Cleared before pooling, so a reused object stays idle until the next Play.
            isPlaying = false;
            ObjectPooler.ReturnToPool(SceneObject);
        }
    }
}
