using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>One tile of the expedition map: where a leader stands on it and the marker of an enemy there.</summary>
public sealed class ExpeditionStageTile : Component
{
    public MeshRenderer? mainRenderer;
    public Vector3 localFloorPosition;
    public SceneObject? foeHint;

    public BoardPosition Position { get; set; }

    /// <summary>The leader summoned on this tile (moves do not change it).</summary>
    public ExpeditionLeader? Leader { get; set; }

    protected override bool WantsUpdate => false;

    public bool IsEnemy() => Leader is { IsDestroyed: false, Faction: Factions.Enemy };

    public void ShowEnemyHint() => foeHint?.SetActive(true);

    public void HideHints() => foeHint?.SetActive(false);

    /// <summary>The size of the rendered body's bounds (falls back to one unit when nothing is rendered).</summary>
    public Vector3 GetSize()
    {
        if (mainRenderer?.Mesh is not { } mesh) return Vector3.One;
        Vector3 size = mesh.BoundsMax - mesh.BoundsMin;
        return size * Transform.LocalScale;
    }
}
