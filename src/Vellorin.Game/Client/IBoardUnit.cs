/*
 * Lets board input read a unit figure's identity, place, stats and owner permissions through
 * getters only, and ask it for highlights and animations.
 */
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client;

/// <summary>What board input needs of a unit figure of the visual board.</summary>
public interface IBoardUnit
{
    SceneObject SceneObject { get; }
    string SummonId { get; }
    Factions Faction { get; }
    BoardPosition Position { get; }
    /// <summary>
    /// Can be null, so callers have to check it before reading the unit's data.
    /// </summary>
    UnitData? UnitData { get; }
    int Level { get; }
    int AttackModifier { get; }
    int HealthModifier { get; }
    bool OwnerCanWithdraw { get; }
    bool OwnerCanFusion { get; }
    Vector3 WorldPosition { get; }
    void SetBodyHighlight(bool highlighted);
    void PlayFusionAnim(Vector3 towards);
    void StopFusionAnim();
    void StartGrowShrink();
    void StopGrowShrink();
}
