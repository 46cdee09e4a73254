using Vellorin.Engine.Audio;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.EngineSample;

/// <summary>Replays its object's particle system (and sound, and a small camera shake) every few seconds.</summary>
public sealed class PeriodicBurst : Component
{
    private float next;

    public float Interval { get; set; } = 1.5f;
    public float FirstDelay { get; set; }
    public CameraShakePreset? Shake { get; set; }

    protected override void Start() => next = Time.TimeSinceStart + FirstDelay;

    protected override void Update()
    {
        if (Time.TimeSinceStart < next) return;
        next += Interval;
        GetComponent<ParticleSystemComponent>()?.Play();
        GetComponent<AudioSource>()?.Play();
        CameraShake.ShakeAll(Shake);
    }
}
