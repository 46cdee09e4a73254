/*
 * Builds a static board from plain scene objects. Create makes the object and hands over the
 * logic, then Build lays the tiles and the summon range marker once and ends with a first Sync.
 * Each Sync destroys the figures and makes new ones from Logic.BoardState, so a figure reference
 * does not survive it, while the tiles stay the same objects. The tile list serves iteration and
 * the dictionary serves lookup by position, over the same tiles. Fusion arrows are made on demand,
 * lent by TakeFusionArrow and reused once ReturnFusionArrow has taken them back.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Client.Preview;

/// <summary>
/// A board for screens that have no animated visual board: tiles, figures rebuilt from the board logic on
/// <see cref="Sync"/>, the summon range marker and a pool of fusion arrows.
/// </summary>
public sealed class SimpleMatchBoard : Component, IMatchBoard
{
    private readonly List<IBoardTile> tiles = [];
    private readonly Dictionary<BoardPosition, SimpleBoardTile> tilesByPosition = [];
    private readonly List<IBoardUnit> units = [];
    private readonly Stack<FusionHintVisual> freeArrows = new();
    private BoardLogic? logic;
    private SceneObject? summonRange;

    /// <summary>
    /// Create sets the logic right after adding the component, so this throws only for a board that
    /// was added some other way.
    /// </summary>
    public BoardLogic Logic => logic ?? throw new InvalidOperationException("The board is not set up.");
    public bool IsSummonRangeShown => summonRange?.ActiveSelf ?? false;
    /// <summary>
    /// Counts arrows lent out and not yet returned; the arrows waiting in the pool are not
    /// included.
    /// </summary>
    public int ArrowsInUse { get; private set; }

    protected override bool WantsUpdate => false;

    public static SimpleMatchBoard Create(EngineHost host, BoardLogic logic)
    {
        var obj = new SceneObject("Board", host) { Tag = MatchBoardLocator.BoardTag };
        var board = obj.AddComponent<SimpleMatchBoard>();
        board.logic = logic;
        board.Build();
        return board;
    }

    /// <summary>Where a tile sits: column 0 at the player's left as seen from behind the ally rows.</summary>
    public Vector3 TileLocalPosition(BoardPosition p) => new(Logic.numberOfColumns - 1 - p.x, 0f, p.y);

    private void Build()
    {
        int columns = Logic.numberOfColumns, rows = Logic.numberOfRows;
        for (int x = 0; x < columns; x++)
            for (int y = 0; y < rows; y++)
            {
                var p = new BoardPosition(x, y);
                // Integer division splits the rows: with 8 rows the last argument is true for y 0
                // to 3, with 7 rows for y 0 to 2. The position mirrors the columns, so with 6
                // columns x = 0 lies at local X 5 and x = 5 at local X 0.
                var tile = SimpleBoardTile.Create(Transform, p, TileLocalPosition(p), y < rows / 2);
                tiles.Add(tile);
                tilesByPosition[p] = tile;
            }
        summonRange = new SceneObject("Summon Range", Transform);
        var mat = new Material(new ColorRgba(120, 230, 140, 90), "Summon Range");
        mat.SetFloat(Material.Emission, 0.5f);
        summonRange.AddComponent(new MeshRenderer { Mesh = Meshes.Plane(columns, 1f), Material = mat });
        summonRange.SetActive(false);
        // Comes last because Sync needs the tiles to paint and the marker to place.
        Sync();
    }

    /// <summary>Rebuilds the figures from the board logic's state (after the controller applied a change).</summary>
    public void Sync()
    {
        // The old figures go at once and the list is emptied before new ones are added, so lookups
        // by position or summon id cannot find a figure of the previous state.
        foreach (var u in units) SceneObject.DestroyImmediate(u.SceneObject);
        units.Clear();
        var state = Logic.BoardState;
        foreach (var unit in state.GetUnits())
            units.Add(SimpleBoardUnit.Create(Transform, unit, TileLocalPosition(unit.Position) + new Vector3(0, 0.2f, 0)));
        var hero = state.AllyHero;
        int range = hero?.SummonRange ?? 0;
        if (summonRange is not null)
        {
            // Tiles lie one unit apart from Z 0, so the middle of the first range rows is (range -
            // 1) / 2: range 3 gives centre 1 and depth scale 3, covering rows 0 to 2. The height
            // lies just above the 0.2 at which figures stand.
            summonRange.Transform.LocalPosition = new Vector3((Logic.numberOfColumns - 1) / 2f, 0.202f, (range - 1) / 2f);
            // The scale stays at 1 or more, so a missing hero or a range of 0 does not flatten the
            // marker to nothing.
            summonRange.Transform.LocalScale = new Vector3(1f, 1f, Math.Max(range, 1));
        }
        // Painting follows the rebuild because each tile's look depends on the figure now found on
        // it.
        foreach (var tile in tiles) PaintByAttackMode(tile);
    }

    private void PaintByAttackMode(IBoardTile tile)
    {
        var unit = GetUnit(tile.Position);
        if (unit is not null && Logic.BoardState.AttackingFaction != Factions.None) tile.SetLook(unit.Faction, Logic.BoardState.AttackingFaction);
        else tile.SetDefaultLook();
    }

    public IBoardTile? GetTile(BoardPosition position) => tilesByPosition.GetValueOrDefault(position);
    public SimpleBoardTile? GetSimpleTile(BoardPosition position) => tilesByPosition.GetValueOrDefault(position);
    public IReadOnlyList<IBoardTile> GetTiles() => tiles;
    public IBoardUnit? GetUnit(BoardPosition position) => units.FirstOrDefault(u => u.Position == position && !u.SceneObject.IsDestroyed);
    public IBoardUnit? GetUnit(string summonId) => units.FirstOrDefault(u => u.SummonId == summonId && !u.SceneObject.IsDestroyed);
    /// <summary>
    /// This is the live list that Sync clears and refills, so don't call Sync while looping over
    /// it.
    /// </summary>
    public IReadOnlyList<IBoardUnit> GetUnits() => units;
    public void ShowSummonRange() => summonRange?.SetActive(true);
    public void HideSummonRange() => summonRange?.SetActive(false);

    public FusionHintVisual TakeFusionArrow()
    {
        ArrowsInUse++;
        // A pooled arrow was switched off on its return and only needs switching on; a new one is
        // built when the pool is empty.
        if (freeArrows.TryPop(out var arrow))
        {
            arrow.SceneObject.SetActive(true);
            return arrow;
        }
        var obj = new SceneObject("Fusion Arrow", Transform);
        var mat = new Material(new ColorRgba(255, 215, 80), "Fusion Arrow");
        mat.SetFloat(Material.Emission, 0.7f);
        var shaft = new SceneObject("Shaft", obj.Transform);
        shaft.Transform.LocalPosition = new Vector3(0, 0, 0.2f);
        shaft.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(0.08f, 0.05f, 0.36f)), Material = mat });
        var head = new SceneObject("Head", obj.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0, 0.42f);
        // A quarter turn about X takes local +Y to +Z, the axis along which shaft and head are
        // laid out.
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        head.AddComponent(new MeshRenderer { Mesh = Meshes.Cone(0.14f, 0.22f), Material = mat });
        return obj.AddComponent<FusionHintVisual>();
    }

    public void ReturnFusionArrow(FusionHintVisual arrow)
    {
        // Return each taken arrow exactly once: a second return would lower the count again and
        // put the same arrow in the pool twice, to be lent to two takers.
        ArrowsInUse--;
        arrow.StopPointing();
        arrow.SceneObject.SetActive(false);
        freeArrows.Push(arrow);
    }
}
