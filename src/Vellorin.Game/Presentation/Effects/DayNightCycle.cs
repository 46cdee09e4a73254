/*
 * Blends a match scene between its day and night looks by scaling light intensities and mixing
 * fog. Start records the full intensity of the lights, and later changes scale those records, not
 * the current values, so repeated switches do not drift. SetDayTime and SetNightTime run a timed
 * Transition, while SetImmediately jumps; both ways end with the other period's light objects
 * switched off. Records and lights are paired by index, so the light lists should be filled before
 * Start and keep their order.
 */
using System.Collections;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>
/// The light of a match scene: day for the battle, night for the recruitment. A transition cross-fades the
/// suns, the lights and the fog over <see cref="AnimationDuration"/> (at the chosen animation speed).
/// </summary>
public sealed class DayNightCycle : Component
{
    public float AnimationDuration = 1f;
    public Light? DaySun;
    public readonly List<Light> DayLights = [];
    public Light? NightSun;
    public readonly List<Light> NightLights = [];
    public ColorRgba DayFogColor = new(150, 170, 200);
    public float DayFogStart = 16f;
    public float DayFogEnd = 42f;
    public ColorRgba NightFogColor = new(20, 26, 50);
    public float NightFogStart = 9f;
    public float NightFogEnd = 28f;
    /// <summary>
    /// The period being headed for: it changes when a transition begins, not when it ends.
    /// </summary>
    public bool IsDayTime = true;

    /// <summary>
    /// Full strengths, zero until Start has run; a change made before that would scale the suns to
    /// zero.
    /// </summary>
    public float daySunIntensity;
    public float nightSunIntensity;
    public readonly List<float> dayLightsIntensity = [];
    public readonly List<float> nightLightsIntensity = [];
    private Board? board;

    /// <summary>Transitions running now (two may overlap).</summary>
    public int RunningTransitions { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        // The board supplies the animation speed. Without one, transitions run at speed 1 on plain
        // elapsed time.
        board = SceneObject.FindWithTag("Board")?.GetComponent<Board>();
        daySunIntensity = DaySun?.Intensity ?? 0f;
        nightSunIntensity = NightSun?.Intensity ?? 0f;
        dayLightsIntensity.Clear();
        nightLightsIntensity.Clear();
        foreach (var l in DayLights) dayLightsIntensity.Add(l.Intensity);
        foreach (var l in NightLights) nightLightsIntensity.Add(l.Intensity);
    }

    public IEnumerator SetNightTime()
    {
        IsDayTime = false;
        yield return Transition();
    }

    public IEnumerator SetDayTime()
    {
        IsDayTime = true;
        yield return Transition();
    }

    /// <summary>Sets the period at once, without a transition (a scene that starts at night).</summary>
    public void SetImmediately(bool day)
    {
        IsDayTime = day;
        Apply(day ? 1f : 0f, day ? 0f : 1f);
        SetFog(day ? DayFogColor : NightFogColor, day ? DayFogStart : NightFogStart, day ? DayFogEnd : NightFogEnd);
        Activate(day);
    }

    private IEnumerator Transition()
    {
        // Raised as the routine starts and lowered after its last step, so overlapping transitions
        // count as two.
        RunningTransitions++;
        float d = IsDayTime ? 1f : 0f;
        // Heading for day, d = 1: the day factor runs from 0 to 1 and the night factor from 1 to
        // 0. Heading for night, d = 0 swaps them.
        float dayFrom = 1f - d, dayTo = d, nightFrom = d, nightTo = 1f - d;
        // The fade starts from the full look of the opposite period, not from the current state,
        // so asking for day while it is day first drops to night.
        var fogFrom = IsDayTime ? (NightFogColor, NightFogStart, NightFogEnd) : (DayFogColor, DayFogStart, DayFogEnd);
        var fogTo = IsDayTime ? (DayFogColor, DayFogStart, DayFogEnd) : (NightFogColor, NightFogStart, NightFogEnd);
        // One set was switched off by the last change, and both must be active to be seen fading.
        SetActive(DaySun, true);
        SetActive(NightSun, true);
        foreach (var l in DayLights) SetActive(l, true);
        foreach (var l in NightLights) SetActive(l, true);
        float start = Time.TimeSinceStart;
        while (true)
        {
            // Progress runs at the animation speed, like the end test below, so a fast transition still
            // reaches the new period's light instead of stopping part-way.
            float speed = board?.Anims.SpeedFactor ?? 1f;
            // A duration of 0 or less jumps to the end instead of dividing by it. At speed 2 and
            // duration 1, 0.25 s of elapsed time gives t = 0.5.
            float t = AnimationDuration <= 0f ? 1f : Math.Clamp((Time.TimeSinceStart - start) * speed / AnimationDuration, 0f, 1f);
            if (DaySun is not null) DaySun.Intensity = Lerp(daySunIntensity * dayFrom, daySunIntensity * dayTo, t);
            // The second bound skips lights added after Start, which have no recorded intensity.
            for (int i = 0; i < DayLights.Count && i < dayLightsIntensity.Count; i++)
                DayLights[i].Intensity = Lerp(dayLightsIntensity[i] * dayFrom, dayLightsIntensity[i] * dayTo, t);
            if (NightSun is not null) NightSun.Intensity = Lerp(nightSunIntensity * nightFrom, nightSunIntensity * nightTo, t);
            for (int i = 0; i < NightLights.Count && i < nightLightsIntensity.Count; i++)
                NightLights[i].Intensity = Lerp(nightLightsIntensity[i] * nightFrom, nightLightsIntensity[i] * nightTo, t);
            SetFog(ColorGradientLerp(fogFrom.Item1, fogTo.Item1, t), Lerp(fogFrom.Item2, fogTo.Item2, t), Lerp(fogFrom.Item3, fogTo.Item3, t));
            // Tested after the values are written, so the last step is on screen before the loop
            // ends.
            if (board is null ? Time.TimeSinceStart - start >= AnimationDuration : board.Anims.IsAnimationFinished(start, AnimationDuration)) break;
            yield return null;
        }
        // Reads IsDayTime as it is now. If a later transition has changed it meanwhile, the lights
        // of the newer period stay on.
        Activate(IsDayTime);
        RunningTransitions--;
    }

    private void Apply(float dayFactor, float nightFactor)
    {
        if (DaySun is not null) DaySun.Intensity = daySunIntensity * dayFactor;
        if (NightSun is not null) NightSun.Intensity = nightSunIntensity * nightFactor;
        for (int i = 0; i < DayLights.Count && i < dayLightsIntensity.Count; i++) DayLights[i].Intensity = dayLightsIntensity[i] * dayFactor;
        for (int i = 0; i < NightLights.Count && i < nightLightsIntensity.Count; i++) NightLights[i].Intensity = nightLightsIntensity[i] * nightFactor;
    }

    /// <summary>
    /// Works on the light objects, not on intensities, so it leaves the values set by a fade or by
    /// Apply untouched.
    /// </summary>
    private void Activate(bool day)
    {
        SetActive(DaySun, day);
        foreach (var l in DayLights) SetActive(l, day);
        SetActive(NightSun, !day);
        foreach (var l in NightLights) SetActive(l, !day);
    }

    private static void SetActive(Light? light, bool active) => light?.SceneObject.SetActive(active);

    /// <summary>
    /// Fog settings belong to the host, not to this component, so with two transitions running the
    /// later write in a frame wins.
    /// </summary>
    private void SetFog(ColorRgba color, float start, float end)
    {
        var settings = RenderSettings.For(Host);
        settings.FogEnabled = true;
        settings.FogColor = color;
        settings.FogStart = start;
        settings.FogEnd = end;
        // The sky behind the board takes the fog's colour, so distant things melt into it.
        if (CameraComponent.Main is { } camera) camera.Background = color;
        Host.ClearColor = color;
    }

    /// <summary>
    /// Does not clamp t; Transition passes a value already limited to 0..1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static ColorRgba ColorGradientLerp(ColorRgba a, ColorRgba b, float t) => PresentationLook.Mix(a, b, t);
}
