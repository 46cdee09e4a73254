using System.Collections;
using System.Numerics;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>The expedition map: its tiles by grid position, the leaders on them and the player's leader.</summary>
public sealed class ExpeditionStage : Component
{
    public Template? tileTemplate;
    /// <summary>The figure of a leader (the leader data's figure template).</summary>
    public Func<ExpeditionLeaderData, Transform, SceneObject>? leaderTemplate;

    public ExpeditionLeader? Player { get; set; }
    public Dictionary<BoardPosition, ExpeditionStageTile> TilesByPosition { get; set; } = [];
    public Vector3 TileSize { get; private set; } = Vector3.One;

    protected override bool WantsUpdate => false;

    protected override void Awake() => MeasureTile();

    /// <summary>Measures the tile template once (a throwaway instance).</summary>
    private void MeasureTile()
    {
        if (tileTemplate is null) return;
        SceneObject probe = tileTemplate.Instantiate(Transform);
        Vector3 size = probe.GetComponent<ExpeditionStageTile>()?.GetSize() ?? Vector3.One;
        // Tiles sit edge to edge on the grid (x by columns, the "y" of the size by rows along the depth).
        TileSize = new Vector3(size.X, size.Z, size.Z);
        SceneObject.DestroyImmediate(probe);
    }

    public void Generate(ExpeditionStageData stageData)
    {
        foreach (ExpeditionStageTileData tile in stageData.tiles) GenerateTile(tile);
    }

    public ExpeditionStageTile GenerateTile(ExpeditionStageTileData tileData)
    {
        SceneObject obj = (tileTemplate ?? throw new InvalidOperationException("The expedition map has no tile template.")).Instantiate(Transform);
        ExpeditionStageTile tile = obj.GetComponent<ExpeditionStageTile>() ?? obj.AddComponent<ExpeditionStageTile>();
        tile.Position = tileData.position;
        TilesByPosition[tileData.position] = tile;
        obj.Transform.LocalPosition = GridToLocal(tileData.position);
        if (tileData.IsLeader()) SummonLeader(tileData.leader!, tileData.position);
        return tile;
    }

    /// <summary>
    /// Where a grid position sits under the map. The camera looks along +z, where +x is to the left on
    /// screen, so columns go along -x (as the board's do) and "Right" walks right on screen.
    /// </summary>
    public Vector3 GridToLocal(BoardPosition position) => new(-position.x * TileSize.X, 0, position.y * TileSize.Y);

    public ExpeditionLeader SummonLeader(ExpeditionLeaderData leaderData, BoardPosition position)
    {
        ExpeditionStageTile tile = CheckTile(position);
        if (leaderTemplate is null) throw new InvalidOperationException("The expedition map has no leader template.");
        SceneObject obj = leaderTemplate(leaderData, tile.Transform);
        obj.Transform.LocalPosition = tile.localFloorPosition;
        ExpeditionLeader leader = obj.GetComponent<ExpeditionLeader>() ?? obj.AddComponent<ExpeditionLeader>();
        leader.LeaderData = leaderData;
        leader.Position = position;
        leader.Battalion = new Battalion(leaderData.battalion);
        leader.Health = leaderData.health;
        leader.RecruitPoints = leaderData.recruitPoints;
        leader.Faction = leaderData.faction;
        leader.Lives = Math.Min(leaderData.lives, ExpeditionLeaderData.MaxLives);
        Place(leader, tile);
        return leader;
    }

    /// <summary>Puts an existing leader back on the tile of its position.</summary>
    public void SetLeader(ExpeditionLeader leader)
    {
        ExpeditionStageTile tile = CheckTile(leader.Position);
        leader.Transform.SetParent(tile.Transform);
        leader.Transform.LocalPosition = tile.localFloorPosition;
        Place(leader, tile);
    }

    private static void Place(ExpeditionLeader leader, ExpeditionStageTile tile)
    {
        leader.Orientation?.SetOrientation(leader.Faction);
        if (leader.Faction == Factions.Enemy) tile.ShowEnemyHint();
        tile.Leader = leader;
    }

    public void RemoveLeader(ExpeditionLeader leader)
    {
        if (TilesByPosition.TryGetValue(leader.Position, out ExpeditionStageTile? tile))
        {
            tile.HideHints();
            if (tile.Leader == leader) tile.Leader = null;
        }
        SceneObject.Destroy(leader.SceneObject);
    }

    /// <summary>The tile at the position; an application error (the map and its data disagree) when there is none.</summary>
    public ExpeditionStageTile CheckTile(BoardPosition position) =>
        TilesByPosition.TryGetValue(position, out ExpeditionStageTile? tile)
            ? tile
#pragma warning disable CA2201
            : throw new ApplicationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: There is no tile at position {1}.", nameof(ExpeditionStage), ExpeditionDataLoader.Format(position)));
#pragma warning restore CA2201

    public static BoardPosition GetTargetPosition(BoardPosition currentPosition, NavigationDirection direction) => currentPosition + NavigationDirections.Step(direction);

    public bool CanMoveLeader(ExpeditionLeader leader, NavigationDirection direction) => TilesByPosition.ContainsKey(GetTargetPosition(leader.Position, direction));

    public ExpeditionStageTile? GetTile(ExpeditionLeader leader, NavigationDirection direction) => TilesByPosition.GetValueOrDefault(GetTargetPosition(leader.Position, direction));

    public ExpeditionStageTile? GetTile(ExpeditionLeader leader) => TilesByPosition.GetValueOrDefault(leader.Position);

    public bool IsEnemy(ExpeditionLeader leader, NavigationDirection direction) => GetTile(leader, direction)?.IsEnemy() ?? false;

    /// <summary>The enemy leaders still on the map.</summary>
    public int EnemiesLeft => TilesByPosition.Values.Count(t => t.IsEnemy());

    public IEnumerator MoveLeader(ExpeditionLeader leader, NavigationDirection direction)
    {
        BoardPosition target = GetTargetPosition(leader.Position, direction);
        ExpeditionStageTile tile = CheckTile(target);
        Vector3 point = tile.Transform.Position + tile.localFloorPosition;
        if (leader.Anims is { } anims) yield return anims.Move(point);
        else leader.Transform.Position = point;
        leader.Position = target;
    }

    /// <summary>Destroys every tile and the leaders standing on them.</summary>
    public void Clear()
    {
        foreach (ExpeditionStageTile tile in TilesByPosition.Values) SceneObject.Destroy(tile.SceneObject);
        if (Player is not null && !Player.IsDestroyed) SceneObject.Destroy(Player.SceneObject);
        Player = null;
        TilesByPosition = [];
    }

    /// <summary>Tile colliders off (the editor's cells take the clicks).</summary>
    public void DisableColliders()
    {
        foreach (ExpeditionStageTile tile in TilesByPosition.Values)
        {
            if (tile.GetComponent<BoxCollider>() is { } collider) collider.Enabled = false;
        }
    }
}
