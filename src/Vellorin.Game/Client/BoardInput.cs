/*
 * Adapts the presentation's board to the interfaces that the hints, drags and action playback use.
 * Refresh runs in LateUpdate and before the list getters, and fills the tile and unit lists from
 * the board's visuals. The single lookups skip those lists: they read the visuals directly and add
 * missing input parts on the spot, so a figure can be used before the next Refresh. Fusion arrows
 * are borrowed with TakeFusionArrow and handed back with ReturnFusionArrow.
 */
using System.Collections;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Actions;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Client;

/// <summary>
/// Board input on the match presentation's board: add it to the board object. It gives every tile and unit
/// figure its input parts (a unit figure also gets a collider, so a press can land on it), takes the fusion
/// arrows from the scene's object pool and plays respawns through the board's action animations.
/// </summary>
public sealed class BoardInput : Component, IMatchBoard, IActionPlayer
{
    public static readonly Template FusionArrowTemplate = new("Fusion Hint", BuildArrow);

    private readonly List<IBoardTile> tiles = [];
    private readonly List<IBoardUnit> units = [];
    private Board? board;

    /// <summary>
    /// Looked up on first use and then kept, so the Board component must be on this object before
    /// any member here is used.
    /// </summary>
    private Board Board => board ??= GetComponent<Board>() ?? throw new InvalidOperationException("Board input goes on the object of the board.");

    public BoardLogic Logic => Board.Logic ?? throw new InvalidOperationException("The board is not set up.");

    protected override void LateUpdate() => Refresh();

    /// <summary>Gives new tiles and figures (the board rebuilds and pools them) their input parts.</summary>
    public void Refresh()
    {
        var visuals = Board.Visuals;
        if (tiles.Count != visuals.tiles.Count)
        {
            tiles.Clear();
            foreach (var t in visuals.tiles) tiles.Add(t.GetComponent<TileInput>() ?? t.SceneObject.AddComponent<TileInput>());
        }
        // Figures come and go during play, so this list is rebuilt on each call; Equip returns at
        // once for those that already have their parts.
        units.Clear();
        foreach (var u in visuals.unitsBySummonId.Values) units.Add(Equip(u));
        // The hero may be absent at first, so this is tried on each Refresh, and the component
        // check keeps a second click handler from being added.
        if (visuals.allyHeroTile?.Hero is { } hero && hero.GetComponent<HeroTauntOnClick>() is null) hero.SceneObject.AddComponent<HeroTauntOnClick>();
    }

    private static UnitVisualInput Equip(UnitVisual unit)
    {
        // UnitVisualInput is added together with the tag, the collider and the other handlers, so
        // its presence marks a finished figure. Without this return, a pooled figure would collect
        // duplicates.
        if (unit.GetComponent<UnitVisualInput>() is { } ready) return ready;
        var obj = unit.SceneObject;
        obj.Tag = UnitVisualSelection.UnitTag;
        // With its centre at 0.45 and a height of 0.9, the box reaches from the figure's origin up
        // to 0.9.
        obj.AddComponent(new BoxCollider { Center = new Vector3(0, 0.45f, 0), Size = new Vector3(0.6f, 0.9f, 0.6f) });
        var input = obj.AddComponent<UnitVisualInput>();
        obj.AddComponent<UnitVisualSelection>();
        obj.AddComponent<FusionInputHandler>();
        return input;
    }

    public IBoardTile? GetTile(Vellorin.Rules.Model.BoardPosition position)
    {
        var visuals = Board.Visuals;
        // A position off the board gives null, which callers use to skip a neighbour beyond the
        // edge.
        if (!visuals.IsTile(position)) return null;
        var t = visuals.GetTile(position);
        return t.GetComponent<TileInput>() ?? t.SceneObject.AddComponent<TileInput>();
    }

    public IReadOnlyList<IBoardTile> GetTiles()
    {
        Refresh();
        return tiles;
    }

    public IBoardUnit? GetUnit(Vellorin.Rules.Model.BoardPosition position) =>
        Board.Visuals.unitsByPosition.TryGetValue(position, out var u) ? Equip(u) : null;

    public IBoardUnit? GetUnit(string summonId) =>
        Board.Visuals.unitsBySummonId.TryGetValue(summonId, out var u) ? Equip(u) : null;

    public IReadOnlyList<IBoardUnit> GetUnits()
    {
        Refresh();
        // This is the field itself, which Refresh clears and refills, so a caller that keeps it
        // across frames will see its contents change.
        return units;
    }

    public void ShowSummonRange() => Board.Visuals.ShowSummonRange();
    public void HideSummonRange() => Board.Visuals.HideSummonRange();

    public FusionHintVisual TakeFusionArrow() =>
        ObjectPooler.GetOrCreatePooledObject(FusionArrowTemplate).GetComponent<FusionHintVisual>()
        ?? throw new InvalidOperationException("The fusion arrow template has no arrow.");

    public void ReturnFusionArrow(FusionHintVisual arrow)
    {
        // The arrow's slide loops without end, so it is stopped before the arrow goes back to the
        // pool under its template's name.
        arrow.StopPointing();
        ObjectPooler.ReturnToPool(arrow.SceneObject, FusionArrowTemplate.Name);
    }

    public IEnumerator PlayActions(List<GameAction> actions) => Board.Anims.PlayAll(actions);

    private static SceneObject BuildArrow()
    {
        var obj = new SceneObject("Fusion Hint");
        var mat = new Material(new ColorRgba(255, 215, 80), "Fusion Arrow");
        mat.SetFloat(Material.Emission, 0.7f);
        var shaft = new SceneObject("Shaft", obj.Transform);
        shaft.Transform.LocalPosition = new Vector3(0, 0, 0.2f);
        shaft.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(0.08f, 0.05f, 0.36f)), Material = mat });
        var head = new SceneObject("Head", obj.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0, 0.42f);
        // A quarter turn about X carries the Y axis onto positive Z, the direction in which shaft
        // and head are laid out.
        head.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        head.AddComponent(new MeshRenderer { Mesh = Meshes.Cone(0.14f, 0.22f), Material = mat });
        obj.AddComponent<FusionHintVisual>();
        return obj;
    }
}
