using Vellorin.Engine.Animation;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation.Effects;

/// <summary>A glowing ring around a hero while one of its powers is at work.</summary>
public sealed class AuraEffect : Component
{
    public Animator? animator;

    protected override bool WantsUpdate => false;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    public void StartAuraEffect() => animator?.SetTrigger(AnimatorParams.Grow);

    public void StopAuraEffect() => animator?.SetTrigger(AnimatorParams.Shrink);
}
