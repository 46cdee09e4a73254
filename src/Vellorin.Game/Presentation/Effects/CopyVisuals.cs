/*
 * Runs one of four directional particle streams for a set time, then stops it and returns the
 * object to the pool. Play picks and starts the stream, and Update ends it.
 */
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>The stream of light from a copying unit to the unit it copies, in the direction of the copy.</summary>
public sealed class CopyVisuals : Component
{
    public ParticleSystemComponent? up;
    public ParticleSystemComponent? down;
    public ParticleSystemComponent? left;
    public ParticleSystemComponent? right;
    public float duration;
    public bool isPlaying;
    public float startTime;
    private Board? board;

    public ParticleSystemComponent? InUse { get; private set; }

    /// <summary>
    /// Columns are compared before rows, so a diagonal copy goes sideways: from (2, 1) to (3, 4)
    /// gives right. Rows decide only within one column, and equal positions give up.
    /// </summary>
    public ParticleSystemComponent? Choose(UnitVisual caster, UnitVisual copiedUnit)
    {
        var c = caster.Position;
        var t = copiedUnit.Position;
        if (t.x < c.x) return left;
        if (t.x > c.x) return right;
        return t.y < c.y ? down : up;
    }

    public void Play(Board board, float duration, UnitVisual caster, UnitVisual copiedUnit)
    {
        // Must come before InUse is replaced, or a stream still running would lose its only handle
        // here.
        if (InUse is { IsAlive: true }) InUse.Stop();
        this.board = board;
        this.duration = duration;
        InUse = Choose(caster, copiedUnit);
        InUse?.Play();
        startTime = Time.TimeSinceStart;
        isPlaying = true;
    }

    protected override void Update()
    {
        if (!isPlaying || board is null) return;
        if (!board.Anims.IsAnimationFinished(startTime, duration)) return;
        if (InUse is { IsAlive: true }) InUse.Stop();
        isPlaying = false;
        ObjectPooler.ReturnToPool(SceneObject);
    }
}
