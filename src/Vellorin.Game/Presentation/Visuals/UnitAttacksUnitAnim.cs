/*
 * Moves the figure's body half a unit along local Z and back by writing the start and end points
 * into two animation phases, chaining them and waiting on the first. Both phases must be assigned,
 * otherwise the routine ends at once, before the animator is triggered.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The lunge of a body at the unit in front of it and back.</summary>
public sealed class UnitAttacksUnitAnim : Component
{
    public AnimationPhase? goForwardPhase;
    public AnimationPhase? goBackwardPhase;
    public bool useSpellAnimForAttack;
    public Animator? animator;

    protected override bool WantsUpdate => false;

    protected override void Awake() => animator ??= GetComponentInChildren<Animator>(true);

    public IEnumerator PlayAttackUnitAnim(Factions faction)
    {
        if (goForwardPhase is null || goBackwardPhase is null) yield break;
        var p = Transform.LocalPosition;
        // An ally lunges toward +Z, any other faction toward -Z: from (0, 0, 0) the far point is
        // (0, 0, 0.5) or (0, 0, -0.5).
        var q = p + (faction == Factions.Ally ? new Vector3(0, 0, 0.5f) : new Vector3(0, 0, -0.5f));
        animator?.SetTrigger(useSpellAnimForAttack ? AnimatorParams.Spell : AnimatorParams.Attack);
        goForwardPhase.StartPosition = p;
        goForwardPhase.EndPosition = q;
        goBackwardPhase.StartPosition = q;
        goBackwardPhase.EndPosition = p;
        goForwardPhase.NextAnimationPhase = goBackwardPhase;
        yield return goForwardPhase.Play();
        goForwardPhase.NextAnimationPhase = null;
    }
}
