/*
 * Runs the sounds, clips and movement of a figure as coroutines, so that a caller can wait for one
 * before it goes on. Awake collects the parts, and a missing one is skipped. Two animators share
 * the work: the figure's plays the clips for summoning, respawning and dying, the body's plays
 * attacks, spells, hits and walking. Update gives both the board's speed factor, and movement and
 * timed waits use the same factor to keep in step with the clips.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Effects;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The routines of a figure that the action animations wait for.</summary>
public sealed class UnitVisualAnims : Component
{
    public Transform? bodyObject;
    public AnimationPhase? attackHeroForwardPhase;
    public AnimationPhase? attackHeroBackwardPhase;
    public Template? attackBuffTemplate;
    public Template? healthBuffTemplate;
    public float spellCastNormalizedDuration = 0.8f;
    public float bumpNormalizedDuration = 0.9f;
    public float moveSpeed = 2.2f;
    public float takeDamageAnimDuration = 0.35f;
    public float buffBlockingDuration = 0.35f;

    public Animator? FigureAnimator { get; private set; }
    public Animator? BodyAnimator { get; private set; }
    public UnitSounds? Sounds { get; private set; }
    public UnitVisualMaterials? Materials { get; private set; }
    public UnitStatsHud? Stats { get; private set; }
    public UnitAttacksUnitAnim? AttacksUnitAnim { get; private set; }

    private UnitVisual? unit;

    protected override void Awake()
    {
        unit = GetComponent<UnitVisual>();
        var bodyComponent = GetComponentInChildren<UnitBody>(true);
        // Settled before the lookups below, which start from it; an assigned body object takes
        // precedence over the one found here.
        bodyObject ??= bodyComponent?.Transform;
        // Falls back to the parent of the body when this object has no animator of its own.
        FigureAnimator = GetComponent<Animator>() ?? bodyObject?.Parent?.SceneObject.GetComponent<Animator>();
        BodyAnimator = bodyObject?.SceneObject.GetComponentInChildren<Animator>(true);
        Sounds = bodyObject?.SceneObject.GetComponent<UnitSounds>();
        AttacksUnitAnim = bodyObject?.SceneObject.GetComponent<UnitAttacksUnitAnim>();
        Materials = GetComponentInChildren<UnitVisualMaterials>(true);
        Stats = GetComponentInChildren<UnitStatsHud>(true);
    }

    protected override void Update()
    {
        // The chosen animation speed plays the figure's clips faster or slower.
        float factor = SpeedFactor;
        if (FigureAnimator is not null) FigureAnimator.Speed = factor;
        if (BodyAnimator is not null) BodyAnimator.Speed = factor;
    }

    /// <summary>
    /// Gives 1 when there is no board or the board has no ActionAnims. It is evaluated anew at each
    /// use, so a change of speed also reaches a Move under way.
    /// </summary>
    private float SpeedFactor => unit?.Board is { } b && b.GetComponent<ActionAnims>() is { } a ? a.SpeedFactor : 1f;

    public IEnumerator AttackUnit(Factions faction)
    {
        Sounds?.PlayAttackSound();
        if (AttacksUnitAnim is not null) yield return AttacksUnitAnim.PlayAttackUnitAnim(faction);
    }

    public IEnumerator Skill() => Skill(spellCastNormalizedDuration);

    public IEnumerator Skill(float normalizedWaitTime)
    {
        Sounds?.PlayCastSound();
        if (BodyAnimator is not null) yield return AnimUtil.PlayAndWait(BodyAnimator, AnimatorParams.Spell, normalizedWaitTime);
    }

    public IEnumerator Bump() => Bump(bumpNormalizedDuration);

    public IEnumerator Bump(float normalizedWaitTime)
    {
        Sounds?.PlayMoveSound();
        if (BodyAnimator is not null) yield return AnimUtil.PlayAndWait(BodyAnimator, AnimatorParams.Bump, normalizedWaitTime);
    }

    public IEnumerator Buff()
    {
        Sounds?.PlayBuffedSound();
        BodyAnimator?.SetTrigger(AnimatorParams.Buff);
        // Holds the caller for a set time rather than for the clip's end: 0.35 s at factor 1,
        // 0.175 s at factor 2.
        yield return Wait.Seconds(buffBlockingDuration / SpeedFactor);
    }

    public IEnumerator BuffAttack(int value) => PlayBuff(attackBuffTemplate, value);

    public IEnumerator BuffHealth(int value) => PlayBuff(healthBuffTemplate, value);

    /// <summary>
    /// Without a template nothing happens, not even the sound. An effect without a BuffAnim is
    /// still attached and heard, but the routine then ends without waiting.
    /// </summary>
    private IEnumerator PlayBuff(Template? template, int value)
    {
        if (template is null) yield break;
        var effect = ObjectPooler.GetOrCreatePooledObject(template);
        effect.Transform.SetParent(Transform);
        Sounds?.PlayBuffedSound();
        var buff = effect.GetComponent<BuffAnim>();
        if (buff is not null) yield return buff.Play(value);
    }

    /// <summary>
    /// Waits in sequence: the body's hit reaction, then the figure's death clip. The numbers are
    /// hidden last, so they stay visible throughout, and Respawn or Summon must show them again.
    /// </summary>
    public IEnumerator Die()
    {
        Sounds?.PlayDeathSound();
        if (BodyAnimator is not null) yield return AnimUtil.PlayAndWait(BodyAnimator, AnimatorParams.GetHit, 0.4f);
        if (FigureAnimator is not null) yield return AnimUtil.PlayAndWait(FigureAnimator, AnimatorParams.Die, 1f);
        unit?.ShowStats(false);
    }

    /// <summary>
    /// Walks in a straight line at moveSpeed units per second times the speed factor, one step per
    /// frame, and ends exactly on the target.
    /// </summary>
    public IEnumerator Move(Vector3 targetPosition)
    {
        var body = bodyObject?.SceneObject.GetComponent<UnitBody>();
        body?.orientation?.LookAt(targetPosition);
        BodyAnimator?.SetBool(AnimatorParams.IsMoving, true);
        Sounds?.PlayMoveSound();
        while (Vector3.Distance(Transform.Position, targetPosition) > 0.05f)
        {
            var pos = Transform.Position;
            float step = moveSpeed * SpeedFactor * Time.DeltaTime;
            var to = targetPosition - pos;
            float d = to.Length();
            // A step never overshoots. At 2.2 units per second and a 0.02 s frame it is 0.044, so
            // a distance of 0.1 shrinks to 0.056, then to 0.012, where the loop ends. The division
            // is sound because the loop runs only while the distance is above 0.05.
            Transform.Position = d <= step ? targetPosition : pos + to / d * step;
            yield return null;
        }
        // Closes the remainder of up to 0.05 that the loop leaves, so that errors do not add up
        // over several moves.
        Transform.Position = targetPosition;
        BodyAnimator?.SetBool(AnimatorParams.IsMoving, false);
        // Undoes the turn toward the target, so that the unit faces its side's way again.
        if (unit is not null) body?.SetFaction(unit.Faction);
    }

    public IEnumerator Respawn()
    {
        unit?.ShowStats(true);
        if (FigureAnimator is not null) yield return AnimUtil.PlayAndWait(FigureAnimator, AnimatorParams.Respawn, 1f);
    }

    /// <summary>
    /// Starts the body's clip without waiting for it; only the figure's clip, which scales in a
    /// figure that UnitFigures.Take shrank to 0.001, holds the caller.
    /// </summary>
    public IEnumerator Summon()
    {
        Sounds?.PlaySummonedSound();
        BodyAnimator?.SetTrigger(AnimatorParams.Summon);
        unit?.ShowStats(true);
        if (FigureAnimator is not null) yield return AnimUtil.PlayAndWait(FigureAnimator, AnimatorParams.Summon, 1f);
    }

    /// <summary>
    /// The material pulse lasts as long as the wait, not as long as the hit clip, and is stopped
    /// explicitly afterwards.
    /// </summary>
    public IEnumerator TakeDamage()
    {
        Sounds?.PlayDamagedSound();
        BodyAnimator?.SetTrigger(AnimatorParams.GetHit);
        Materials?.StartPulseQuick();
        yield return Wait.Seconds(takeDamageAnimDuration / SpeedFactor);
        Materials?.StopPulse();
    }

    /// <summary>
    /// Uses the same figure clip as Die, but without the death sound and the hit reaction.
    /// </summary>
    public IEnumerator Vanish()
    {
        if (FigureAnimator is not null) yield return AnimUtil.PlayAndWait(FigureAnimator, AnimatorParams.Die, 1f);
        unit?.ShowStats(false);
    }
}
