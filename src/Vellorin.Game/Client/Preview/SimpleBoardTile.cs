/*
 * Builds a board tile from simple meshes and shows its state in three independent ways: the look
 * recolours the tile, the hint switches on one of three flat markers, and a ring marks selection.
 * Create makes all the parts once, with the markers and the ring hidden; later calls only change a
 * colour or active flags. The current look, hint and selection are also kept as properties, so
 * they can be read without inspecting the visuals.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client.Preview;

public enum TileLook { Default, Attacker, Defender, CanSummon, CannotSummon }

/// <summary>
/// The values exclude one another: a duel together with a spell is its own value with its own
/// marker, not two markers shown at once.
/// </summary>
public enum TileHint { None, Duel, Spell, DuelAndSpell }

/// <summary>A bevelled tile with its looks as top colours and its hints as flat markers on it.</summary>
public sealed class SimpleBoardTile : Component, IBoardTile
{
    public static readonly ColorRgba AllyRowColor = new(84, 118, 168);
    public static readonly ColorRgba EnemyRowColor = new(150, 92, 84);
    public static readonly ColorRgba AttackerColor = new(196, 120, 70);
    public static readonly ColorRgba DefenderColor = new(80, 150, 190);
    public static readonly ColorRgba CanSummonColor = new(90, 200, 110);
    public static readonly ColorRgba CannotSummonColor = new(210, 70, 70);

    private MeshRenderer? top;
    private Material? material;
    private SceneObject? duelHint, spellHint, bothHint, selectedHint;
    /// <summary>
    /// Kept from creation so that the row's side colour can be restored after any other look.
    /// </summary>
    private ColorRgba defaultColor;

    public BoardPosition Position { get; private set; }
    public TileLook Look { get; private set; }
    public TileHint Hint { get; private set; }
    public bool IsSelectedHintShown { get; private set; }
    public Vector3 WorldPosition => Transform.Position;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// The board position is only stored; localPosition places the tile within the parent. allyRow
    /// decides nothing but the default colour.
    /// </summary>
    public static SimpleBoardTile Create(Transform parent, BoardPosition position, Vector3 localPosition, bool allyRow)
    {
        var obj = new SceneObject($"Tile {position.x},{position.y}", parent);
        obj.Transform.LocalPosition = localPosition;
        var tile = obj.AddComponent<SimpleBoardTile>();
        tile.Position = position;
        tile.defaultColor = allyRow ? AllyRowColor : EnemyRowColor;
        // Each tile has its own material, because a change of look recolours the material itself
        // and would otherwise show on other tiles.
        tile.material = new Material(tile.defaultColor, obj.Name);
        tile.top = obj.AddComponent(new MeshRenderer { Mesh = Meshes.BevelledTile(0.92f, 0.92f, 0.2f, 0.06f), Material = tile.material });
        // Spans heights 0 to 0.2 above the tile's origin, below the markers.
        obj.AddComponent(new BoxCollider { Center = new Vector3(0, 0.1f, 0), Size = new Vector3(0.92f, 0.2f, 0.92f) });
        tile.duelHint = Marker(obj, "Duel Hint", new ColorRgba(240, 150, 60), 0.62f);
        tile.spellHint = Marker(obj, "Spell Hint", new ColorRgba(170, 110, 240), 0.62f);
        tile.bothHint = Marker(obj, "Duel And Spell Hint", new ColorRgba(250, 220, 90), 0.62f);
        tile.selectedHint = Ring(obj);
        return tile;
    }

    private static SceneObject Marker(SceneObject tile, string name, ColorRgba color, float size)
    {
        var m = new SceneObject(name, tile.Transform);
        // Slightly above the collider's top at 0.2, so the flat marker does not coincide with the
        // tile's surface.
        m.Transform.LocalPosition = new Vector3(0, 0.205f, 0);
        var mat = new Material(color, name);
        mat.SetFloat(Material.Emission, 0.6f);
        m.AddComponent(new MeshRenderer { Mesh = Meshes.Plane(size, size), Material = mat });
        m.SetActive(false);
        return m;
    }

    private static SceneObject Ring(SceneObject tile)
    {
        var m = new SceneObject("Selected Hint", tile.Transform);
        // 0.005 above the hint markers, so the ring stays visible when a hint is shown too.
        m.Transform.LocalPosition = new Vector3(0, 0.21f, 0);
        var mat = new Material(new ColorRgba(255, 255, 255), "Selected Hint");
        mat.SetFloat(Material.Emission, 0.8f);
        m.AddComponent(new MeshRenderer { Mesh = Meshes.Ring(0.36f, 0.44f), Material = mat });
        m.SetActive(false);
        return m;
    }

    /// <summary>
    /// Every change of look passes through here, which keeps Look and the visible colour in step.
    /// </summary>
    private void SetLookColor(TileLook look, ColorRgba color)
    {
        Look = look;
        if (material is not null) material.Color = color;
    }

    public void SetDefaultLook() => SetLookColor(TileLook.Default, defaultColor);

    /// <summary>
    /// The role depends on whose turn it is to attack, not on the side alone: an ally unit is an
    /// attacker while allies attack and a defender while the enemy does.
    /// </summary>
    public void SetLook(Factions unitFaction, Factions attackingFaction)
    {
        if (unitFaction == attackingFaction) SetLookColor(TileLook.Attacker, AttackerColor);
        else SetLookColor(TileLook.Defender, DefenderColor);
    }

    public void SetCanSummonHereLook() => SetLookColor(TileLook.CanSummon, CanSummonColor);
    public void SetCannotSummonHereLook() => SetLookColor(TileLook.CannotSummon, CannotSummonColor);

    public void ShowDuelHint() => SetHint(TileHint.Duel);
    public void ShowSpellHint() => SetHint(TileHint.Spell);
    public void ShowDuelAndSpellHint() => SetHint(TileHint.DuelAndSpell);
    public void HideAllHints() => SetHint(TileHint.None);

    /// <summary>
    /// Sets all three markers each time, so showing one hides the others and None hides them all.
    /// The selection ring is left alone.
    /// </summary>
    private void SetHint(TileHint hint)
    {
        Hint = hint;
        duelHint?.SetActive(hint == TileHint.Duel);
        spellHint?.SetActive(hint == TileHint.Spell);
        bothHint?.SetActive(hint == TileHint.DuelAndSpell);
    }

    public void ShowSelectedHint()
    {
        IsSelectedHintShown = true;
        selectedHint?.SetActive(true);
    }

    public void HideSelectedHint()
    {
        IsSelectedHintShown = false;
        selectedHint?.SetActive(false);
    }
}
