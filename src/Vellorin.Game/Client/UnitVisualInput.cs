/*
 * Adapts a UnitVisual to IBoardUnit, so board input can read a unit and start its effects without
 * knowing the figure. Values are read from the visual on each call, so they follow its changes;
 * only the reference to the visual is kept.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Client;

/// <summary>What board input sees of a unit figure of the match presentation's board.</summary>
public sealed class UnitVisualInput : Component, IBoardUnit
{
    private UnitVisual? unit;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Looked up on first use and then cached. The visual must sit on the same object, otherwise
    /// the first access throws.
    /// </summary>
    public UnitVisual Unit => unit ??= GetComponent<UnitVisual>() ?? throw new InvalidOperationException("A unit input needs the unit's visual on its object.");

    public string SummonId => Unit.SummonId;
    public Factions Faction => Unit.Faction;
    public BoardPosition Position => Unit.Position;
    public UnitData? UnitData => Unit.UnitData;
    public int Level => Unit.Level;
    public int AttackModifier => Unit.AttackModifier;
    public int HealthModifier => Unit.HealthModifier;
    public bool OwnerCanWithdraw => Unit.OwnerCanWithdraw;
    public bool OwnerCanFusion => Unit.OwnerCanFusion;
    public Vector3 WorldPosition => Transform.Position;

    /// <summary>
    /// Like the animations below, this does nothing while the figure has no body.
    /// </summary>
    public void SetBodyHighlight(bool highlighted)
    {
        if (highlighted) Unit.body?.ShowHighlight();
        else Unit.body?.HideHighlight();
    }

    public void PlayFusionAnim(Vector3 towards) => Unit.body?.PlayFusionAnim(towards);
    public void StopFusionAnim() => Unit.body?.StopFusionAnim(Unit.Faction);
    public void StartGrowShrink() => Unit.body?.StartGrowShrinkAnim();
    public void StopGrowShrink() => Unit.body?.StopGrowShrinkAnim();
}
