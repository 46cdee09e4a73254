/*
 * Sweeps a flame by turning flameStart towards the forward direction of target, and deactivates
 * its object when the angle test passes. Start stores the angle to reach and Update tests it
 * before each turn. Play only starts the particles; the sweep does not depend on it.
 */
using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>A sweeping flame that turns from its start towards its target, then goes out.</summary>
public sealed class CroiseFlammesRotissageVisuals : Component
{
    public Transform? flameStart;
    public Transform? flameEnd;
    public Transform? target;
    public readonly List<ParticleSystemComponent> particles = [];
    public float speed = 2.5f;
    public float targetAngle;

    protected override void Awake()
    {
        if (particles.Count == 0) SceneObject.GetComponentsInChildren(particles, includeInactive: true);
    }

    protected override void Start()
    {
        if (target is null || flameStart is null) return;
        // Measures the difference of the two directions against +X, not the turn between them:
        // from +Z to +X the difference is (1, 0, -1), which gives 45.
        targetAngle = AngleFromRight(target.Forward - flameStart.Forward);
    }

    public void Play()
    {
        foreach (var p in particles) p.Play();
    }

    public bool IsAnimationFinished()
    {
        if (flameEnd is null) return true;
        return MathF.Abs(AngleFromRight(flameEnd.Forward - Transform.Forward) - targetAngle) < 3f;
    }

    protected override void Update()
    {
        if (flameStart is null || target is null) return;
        if (IsAnimationFinished())
        {
            SceneObject.SetActive(false);
            return;
        }
        var from = flameStart.Forward;
        var to = target.Forward;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to), -1f, 1f));
        // Nearly equal directions need no turn, and the division below would be by almost zero.
        if (angle < 1e-4f) return;
        // The share of the remaining angle covered in this frame: with speed 2.5, a 0.02 s frame
        // and 1 radian left it is 0.05. The cap of 1 prevents overshooting.
        float step = MathF.Min(1f, speed * Time.DeltaTime / angle);
        var dir = Vector3.Normalize(Vector3.Lerp(from, to, step));
        flameStart.LookAt(flameStart.Position + dir);
    }

    private static float AngleFromRight(Vector3 v)
    {
        // Equal directions leave a zero vector, which cannot be normalized.
        if (v.LengthSquared() < 1e-10f) return 0f;
        float cos = Vector3.Dot(Vector3.UnitX, Vector3.Normalize(v));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }
}
