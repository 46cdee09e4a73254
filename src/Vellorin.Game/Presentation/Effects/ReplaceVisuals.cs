/*
 * Plays its particle systems at the board's speed until the board's animations report the given
 * duration as over, then stops them and returns the object to the pool. Play stores the board,
 * duration and start time, and Update polls with them while isPlaying is set.
 */
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>The swirl in which one unit turns into another.</summary>
public sealed class ReplaceVisuals : Component
{
    public readonly List<ParticleSystemComponent> particles = [];
    public float duration;
    public bool isPlaying;
    public float startTime;
    private Board? board;

    protected override void Awake()
    {
        if (particles.Count == 0) SceneObject.GetComponentsInChildren(particles, includeInactive: true);
    }

    public void Play(Board board, float duration)
    {
        // Ends what is left of an earlier run before the systems are started again.
        foreach (var p in particles) if (p.IsAlive) p.Stop();
        this.board = board;
        this.duration = duration;
        foreach (var p in particles)
        {
            p.SimulationSpeed = board.Anims.SpeedFactor;
            p.Play();
        }
        startTime = Time.TimeSinceStart;
        isPlaying = true;
    }

    protected override void Update()
    {
        if (!isPlaying || board is null) return;
        // The board's ActionAnims decides when the time is up, from the start time and the
        // duration passed to Play.
        if (!board.Anims.IsAnimationFinished(startTime, duration)) return;
        foreach (var p in particles) if (p.IsAlive) p.Stop();
        isPlaying = false;
        ObjectPooler.ReturnToPool(SceneObject);
    }
}
