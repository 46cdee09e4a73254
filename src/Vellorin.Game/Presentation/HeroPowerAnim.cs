using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Game.Presentation.Powers;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation;

/// <summary>
/// Base of the animations of hero-power actions: the power's banner for its caster first, then the power's
/// own animation. A subclass claims exactly its power action type.
/// </summary>
public abstract class HeroPowerAnim : Component, IActionAnim
{
    private Board? board;
    private HeroPowerTriggerHud? heroPowerTriggerHud;

    protected Board Board => board ??= ActionAnim.FindBoard();

    /// <summary>The hero-power banner under the scene object named "UI"; null in scenes without one.</summary>
    protected HeroPowerTriggerHud? TriggerHud => heroPowerTriggerHud ??= SceneObject.Find("UI")?.GetComponentInChildren<HeroPowerTriggerHud>(includeInactive: true);

    protected sealed override void Awake()
    {
        board = SceneObject.Find("Board")?.GetComponent<Board>();
        heroPowerTriggerHud = SceneObject.Find("UI")?.GetComponentInChildren<HeroPowerTriggerHud>(includeInactive: true);
        OnAwake();
    }

    public virtual bool CanPlay(GameAction action) => action is HeroPowerAction power && CanPlayAnim(power);

    public virtual IEnumerator Play(GameAction action)
    {
        var powerAction = (HeroPowerAction)action;
        var power = HeroPowers.GetById(powerAction.heroPowerId);
        var caster = Board.ActiveState.GetHero(powerAction.casterId);
        if (TriggerHud is { } hud) yield return hud.Show(caster, power, Board.Anims);
        yield return PlayAnim(powerAction);
    }

    public abstract bool CanPlayAnim(HeroPowerAction heroPowerAction);

    public abstract IEnumerator PlayAnim(HeroPowerAction heroPowerAction);

    protected virtual void OnAwake() { }

    protected ActionAnims Anims => Board.Anims;

    protected WaitSeconds Scaled(float seconds) => Anims.Scaled(seconds);

    protected BoardVisuals Visuals => Board.Visuals;

    protected RoutineHandle Parallel(IEnumerator routine) => StartRoutine(routine);

    /// <summary>The figure of the hero that cast the power.</summary>
    protected HeroVisuals Caster(HeroPowerAction action) =>
        Board.Visuals.GetHero(action.casterId) ?? throw new InvalidOperationException("No hero figure with id " + action.casterId + ".");
}
