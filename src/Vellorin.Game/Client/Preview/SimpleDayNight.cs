/*
 * Blends the sun and the ambient light between night and day settings through one factor, 0 for
 * night and 1 for day. SetDayTime and SetNightTime change IsDayTime at once but return a routine
 * that must be run for the lights to follow; Snap applies the end state directly.
 */
using System.Collections;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client.Preview;

/// <summary>Day and night for screens without the full lighting rig: the sun dims and turns blue at night.</summary>
public sealed class SimpleDayNight : Component, IDayNightCycle
{
    public Light? sun;
    public Light? ambient;
    public float AnimationDuration = 1f;
    public ColorRgba daySun = new(255, 240, 220);
    public ColorRgba nightSun = new(150, 170, 255);
    public float daySunIntensity = 1f;
    public float nightSunIntensity = 0.45f;
    public float dayAmbient = 0.5f;
    public float nightAmbient = 0.3f;

    public bool IsDayTime { get; private set; } = true;

    protected override bool WantsUpdate => false;

    public IEnumerator SetDayTime()
    {
        IsDayTime = true;
        return Transition();
    }

    public IEnumerator SetNightTime()
    {
        IsDayTime = false;
        return Transition();
    }

    /// <summary>Sets the lights of the current period at once (screen previews).</summary>
    public void Snap(bool day)
    {
        IsDayTime = day;
        Apply(day ? 1f : 0f);
    }

    private IEnumerator Transition()
    {
        // Evaluated when the routine first advances, not when it is created: day runs from 0 to 1,
        // night from 1 to 0.
        float from = IsDayTime ? 0f : 1f, to = IsDayTime ? 1f : 0f;
        yield return Tween.Run(Time, AnimationDuration, t => Apply(from + (to - from) * t), Ease.InOutQuad);
    }

    /// <summary>
    /// Halfway, at 0.5, the sun's intensity is 0.725 and the ambient 0.4. The ambient light keeps
    /// its colour.
    /// </summary>
    private void Apply(float day)
    {
        if (sun is not null)
        {
            sun.Color = Lerp(nightSun, daySun, day);
            sun.Intensity = nightSunIntensity + (daySunIntensity - nightSunIntensity) * day;
        }
        if (ambient is not null) ambient.Intensity = nightAmbient + (dayAmbient - nightAmbient) * day;
    }

    /// <summary>
    /// The casts drop fractions, so 202.5 becomes 202; t has to stay within 0 to 1 to keep the
    /// channels in byte range.
    /// </summary>
    private static ColorRgba Lerp(ColorRgba a, ColorRgba b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
