/*
 * Keeps track of which figure stands on which tile of the visual board, and moves the scene
 * objects to match. UpdateRowsAndColumns must build the tiles first, because SetUnit hangs a
 * figure under the tile at its position. Living figures are held in two maps, by id and by
 * position, which SetUnit, MoveUnit, SwapUnits, RemoveUnit and SendToGraveyard update together.
 * Figures that die move to the graveyard map, and ids absorbed in a fusion lead to the figure that
 * took them in.
 */
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// The registry of the visual board: tiles by position, figures by summon id and by position, the graveyard
/// of dead figures and the two hero tiles. Every lookup of something missing is an error: the visuals and the
/// logic are out of step.
/// </summary>
public sealed class BoardVisuals : Component
{
    /// <summary>
    /// Row by row, so a tile's index is row * columns + column; the placing loop in
    /// UpdateRowsAndColumns relies on this order.
    /// </summary>
    public readonly List<TileVisuals> tiles = [];
    public readonly Dictionary<BoardPosition, TileVisuals> tilesByPosition = [];
    public readonly Dictionary<string, UnitVisual> unitsBySummonId = new(StringComparer.Ordinal);
    public readonly Dictionary<BoardPosition, UnitVisual> unitsByPosition = [];
    public readonly Dictionary<string, UnitVisual> graveyard = new(StringComparer.Ordinal);
    /// <summary>
    /// From absorbed id to main id. Entries stay when the main figure leaves the board, so lookups
    /// also check that the main figure is still registered.
    /// </summary>
    public readonly Dictionary<string, string> absorbedUnits = new(StringComparer.Ordinal);

    public HeroTileVisuals? allyHeroTile;
    public HeroTileVisuals? enemyHeroTile;
    public Template? tileTemplate;
    public Vector3 localUnitPositionOnTile = new(0f, 0.2f, 0f);
    public SceneObject? summonRange;
    public Transform? graveyardPosition;
    public Engine.Ui.Canvas? heroCanvas;
    public int numberOfRows = 6;
    public int numberOfColumns = 5;

    protected override bool WantsUpdate => false;

    protected override void Start() => HideSummonRange();

    // ---- Set-up ----

    public void UpdateRowsAndColumns(int columns, int rows)
    {
        foreach (var tile in tiles) SceneObject.DestroyImmediate(tile.SceneObject);
        tiles.Clear();
        tilesByPosition.Clear();
        numberOfColumns = columns;
        numberOfRows = rows;
        var template = tileTemplate ?? throw new InvalidOperationException("The board visuals have no tile template.");
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                var obj = template.Instantiate(Transform);
                var tile = obj.GetComponent<TileVisuals>() ?? throw new InvalidOperationException("The tile template has no TileVisuals.");
                tiles.Add(tile);
                tilesByPosition[new BoardPosition(column, row)] = tile;
            }
        }
        // With zero rows or columns there is no first tile to read the size from, and the board
        // stays empty.
        if (tiles.Count == 0) return;
        // The first tile's X scale serves as the tile size for the whole board.
        float s = tiles[0].Transform.LocalScale.X;
        for (int k = 0; k < tiles.Count; k++)
        {
            // Undoes the row-by-row order of the loop above: with 5 columns, index 7 is column 2,
            // row 1.
            int column = k % columns, row = k / columns;
            var tile = tiles[k];
            tile.position = new BoardPosition(column, row);
            tile.SceneObject.Name = "Tile " + column.ToString(CultureInfo.InvariantCulture) + "," + row.ToString(CultureInfo.InvariantCulture);
            var local = tile.Transform.LocalPosition;
            // Centres the board on its origin. For 5 columns, 6 rows and size 1, X runs from 2 at
            // column 0 to -2 at column 4, and Z from -2.5 at row 0 to 2.5 at row 5. Neighbours are
            // one unit apart whatever the tile size.
            tile.Transform.LocalPosition = new Vector3(TileLocalX(column, columns, s), local.Y, -(rows / 2f - s / 2f) + row);
            // Called once position, name and place are set, so the tile can rely on them.
            tile.OnPlaced();
        }
    }

    /// <summary>
    /// The board's local X of a column's tile. The camera looks along +Z from behind the ally rows, so the
    /// screen's right is world −X: column 0 sits at the highest X to be drawn at the player's left.
    /// </summary>
    public static float TileLocalX(int column, int columns, float tileSize = 1f) => (columns / 2f - tileSize / 2f) - column;

    /// <summary>The world direction on the board of one column step towards higher columns (the screen's right).</summary>
    public static readonly Vector3 NextColumnDirection = -Vector3.UnitX;

    // ---- Figures ----

    public bool IsUnit(string summonId) =>
        unitsBySummonId.ContainsKey(summonId) || (absorbedUnits.TryGetValue(summonId, out var main) && unitsBySummonId.ContainsKey(main));

    public bool IsUnit(BoardPosition position) => unitsByPosition.ContainsKey(position);

    /// <summary>
    /// Follows one step of absorption: if the main figure has itself been absorbed by another, the
    /// lookup throws.
    /// </summary>
    public UnitVisual GetUnit(string summonId)
    {
        if (unitsBySummonId.TryGetValue(summonId, out var unit)) return unit;
        if (absorbedUnits.TryGetValue(summonId, out var main) && unitsBySummonId.TryGetValue(main, out unit)) return unit;
        throw new InvalidOperationException("Can't get unit " + summonId + " from board visuals.");
    }

    public UnitVisual GetUnit(BoardPosition position) =>
        unitsByPosition.TryGetValue(position, out var unit)
            ? unit
            : throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Can't get unit at position {0} from board visuals.", position.ToString()));

    /// <summary>
    /// Keeps the order of the ids, and one unknown id makes the whole call throw.
    /// </summary>
    public List<UnitVisual> GetUnits(IEnumerable<string> summonIds) => [.. summonIds.Select(GetUnit)];

    /// <summary>
    /// A new list, so the caller can remove units while going through it.
    /// </summary>
    public List<UnitVisual> GetUnits() => [.. unitsBySummonId.Values];

    /// <summary>
    /// The figure's SummonId and Position must be set beforehand. An entry at an earlier position
    /// is not cleared here, which is why MoveUnit and SwapUnits clear it first.
    /// </summary>
    public void SetUnit(UnitVisual unit)
    {
        unitsBySummonId[unit.SummonId] = unit;
        unitsByPosition[unit.Position] = unit;
        var tile = GetTile(unit.Position);
        unit.Transform.SetParent(tile.Transform);
        unit.Transform.LocalPosition = localUnitPositionOnTile;
    }

    /// <summary>
    /// Takes the id of a registered figure; an absorbed id is not followed and throws.
    /// </summary>
    public void MoveUnit(string summonId, BoardPosition newPosition)
    {
        if (!unitsBySummonId.TryGetValue(summonId, out var unit))
            throw new InvalidOperationException("Can't move unit " + summonId + " from board visuals.");
        // Must come before Position changes, because the old entry is found through the old
        // position.
        RemovePositionEntry(unit);
        unit.Position = newPosition;
        SetUnit(unit);
    }

    /// <summary>
    /// Both ids are looked up before anything changes, so an unknown one leaves the maps as they
    /// were.
    /// </summary>
    public void SwapUnits(string summonId1, BoardPosition newPosition1, string summonId2, BoardPosition newPosition2)
    {
        if (!unitsBySummonId.TryGetValue(summonId1, out var unit1))
            throw new InvalidOperationException("Can't move unit " + summonId1 + " from board visuals.");
        if (!unitsBySummonId.TryGetValue(summonId2, out var unit2))
            throw new InvalidOperationException("Can't move unit " + summonId2 + " from board visuals.");
        // Both old entries go while the figures still hold their old positions; the new ones are
        // written after that, so two figures can trade tiles.
        RemovePositionEntry(unit1);
        RemovePositionEntry(unit2);
        unit1.Position = newPosition1;
        unit2.Position = newPosition2;
        SetUnit(unit1);
        SetUnit(unit2);
    }

    /// <summary>
    /// Takes the figure off the board without a graveyard entry and leaves the rest to its Revoke.
    /// </summary>
    public void RemoveUnit(string summonId)
    {
        if (!unitsBySummonId.TryGetValue(summonId, out var unit))
            throw new InvalidOperationException("Can't remove unit " + summonId + " from board visuals.");
        unitsBySummonId.Remove(summonId);
        RemovePositionEntry(unit);
        unit.Revoke();
    }

    public void OnFusionMade(string mainSummonId, string absorbedSummonId) => absorbedUnits[absorbedSummonId] = mainSummonId;

    /// <summary>
    /// Clears the tile's entry if it still points to this figure. When another figure has been set
    /// on the same tile since, that newer entry stays.
    /// </summary>
    private void RemovePositionEntry(UnitVisual unit)
    {
        if (unitsByPosition.TryGetValue(unit.Position, out var there) && there == unit) unitsByPosition.Remove(unit.Position);
    }

    // ---- Graveyard ----

    public bool IsInGraveyard(string summonId) => graveyard.ContainsKey(summonId);

    public void SendToGraveyard(UnitVisual unit)
    {
        // The very same figure must be registered, not just another one with the same id.
        if (!unitsBySummonId.TryGetValue(unit.SummonId, out var registered) || registered != unit)
            throw new InvalidOperationException("Can't send unit " + unit.SummonId + " to graveyard (visuals).");
        // Added to the graveyard before the board maps are touched, so a duplicate id throws with
        // the figure still registered.
        if (!graveyard.TryAdd(unit.SummonId, unit))
            throw new InvalidOperationException("Unit with id " + unit.SummonId + " is already in the graveyard (visuals).");
        unitsBySummonId.Remove(unit.SummonId);
        RemovePositionEntry(unit);
        // Without a graveyard point the figure is parked at the board's own origin.
        unit.Transform.SetParent(graveyardPosition ?? Transform);
        unit.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// Hands the figure back unregistered and still parented where it lay; SetUnit puts it on a
    /// tile again.
    /// </summary>
    public UnitVisual RemoveFromGraveyard(string summonId)
    {
        if (!graveyard.Remove(summonId, out var unit))
            throw new InvalidOperationException("Unit with id " + summonId + " is not or no longer in the graveyard.");
        return unit;
    }

    // ---- Heroes and tiles ----

    public bool IsHero(string summonId) => GetHero(summonId) is not null;

    /// <summary>
    /// Gives null for an unknown id, whereas the overload by faction throws when the figure is
    /// missing.
    /// </summary>
    public HeroVisuals? GetHero(string summonId)
    {
        if (allyHeroTile?.Hero is { } ally && ally.SummonId == summonId) return ally;
        if (enemyHeroTile?.Hero is { } enemy && enemy.SummonId == summonId) return enemy;
        return null;
    }

    public HeroVisuals GetHero(Factions faction) =>
        GetHeroTile(faction).Hero ?? throw new InvalidOperationException("No hero figure on the " + faction + " hero tile.");

    /// <summary>
    /// Any value other than Enemy selects the ally tile.
    /// </summary>
    public HeroTileVisuals GetHeroTile(Factions heroFaction) =>
        (heroFaction == Factions.Enemy ? enemyHeroTile : allyHeroTile) ?? throw new InvalidOperationException("The board visuals have no " + heroFaction + " hero tile.");

    public HeroTileVisuals GetHeroTile(string summonId)
    {
        var hero = GetHero(summonId) ?? throw new InvalidOperationException("No hero figure with id " + summonId + ".");
        return GetHeroTile(hero.Faction);
    }

    /// <summary>The figure of a summoned hero on its side's tile (a new figure when the hero changed).</summary>
    public HeroVisuals PlaceHero(HeroData heroData, string summonId, Factions faction, int health)
    {
        var tile = GetHeroTile(faction);
        // A figure is kept as long as its hero data is the same. Otherwise its two stats objects
        // are destroyed along with it, and the emptied slot makes the line below build a new one.
        if (tile.Hero is { } existing && existing.HeroData != heroData)
        {
            foreach (var stats in new[] { existing.allyStats, existing.enemyStats }) if (stats is not null) SceneObject.DestroyImmediate(stats.SceneObject);
            SceneObject.DestroyImmediate(existing.SceneObject);
            tile.Hero = null;
        }
        var canvas = heroCanvas ?? throw new InvalidOperationException("The board visuals have no canvas for the heroes' health.");
        var hero = tile.Hero ??= FigureTemplates.BuildHero(heroData, faction, tile.Transform, canvas);
        // Set on reused figures too, so a hero that stays takes the new id, side and maximum
        // health.
        hero.SummonId = summonId;
        hero.SetFaction(faction);
        hero.SetMaxHealth(health);
        return hero;
    }

    public bool IsTile(BoardPosition position) => tilesByPosition.ContainsKey(position);

    public TileVisuals GetTile(BoardPosition position) =>
        tilesByPosition.TryGetValue(position, out var tile)
            ? tile
            : throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "No tile visual at position {0}", position.ToString()));

    /// <summary>
    /// The live list, not a copy: changing it changes the board.
    /// </summary>
    public List<TileVisuals> GetTiles() => tiles;

    public void UnselectAll()
    {
        foreach (var unit in unitsBySummonId.Values) unit.Unselect();
    }

    public void ShowSummonRange() => summonRange?.SetActive(true);

    public void HideSummonRange() => summonRange?.SetActive(false);

    /// <summary>World point of a tile's figure spot.</summary>
    public Vector3 GetUnitSpot(BoardPosition position) => GetTile(position).Transform.TransformPoint(localUnitPositionOnTile);
}
