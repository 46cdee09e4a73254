/*
 * Builds a board tile behind a template: Template wraps Build, which makes the top, the collider
 * and one hidden child per hint, then hands them all to TileVisuals. The hint helpers share a
 * pattern: Hint makes the inactive parent, and thin bars, a ring or a cone are hung on it with a
 * glow material made for that tile. Meshes and top materials are static and used by all tiles.
 * Which regular top a tile gets is settled later, in the Placed callback, once its board position
 * is known.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Effects;
using Vellorin.Game.Settings;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// The tile template: a bevelled block with its four top materials and its seven hints. Every hint has its
/// own shape and pattern, so none relies on colour: crossed bars for a duel, a ring for a spell, both for
/// both, a square frame for "can drop", a barred circle for "cannot drop", corner brackets for the
/// selection and a floating arrow for "must summon here".
/// </summary>
public static class TileLook
{
    /// <summary>
    /// Also sets the collider's height and the level at which the hints lie, so these follow when
    /// it changes.
    /// </summary>
    public const float TileHeight = 0.2f;
    private static readonly MeshData TileMesh = Meshes.BevelledTile(0.92f, 0.92f, TileHeight, 0.06f);
    /// <summary>
    /// A unit cube, so the size given to BarPart is the bar's real size.
    /// </summary>
    private static readonly MeshData Bar = Meshes.Box(new Vector3(1f, 1f, 1f));
    private static readonly MeshData HintRing = Meshes.Ring(0.22f, 0.3f, 32);
    private static readonly MeshData Arrow = Meshes.Cone(0.14f, 0.26f, 12);

    public static readonly Material Emphasis = PresentationLook.Glow(new ColorRgba(226, 196, 120), 0.15f, name: "Tile emphasis");
    // The tops are small flat faces: lit at their corners they draw the same picture for less (see LitAtVertices).
    public static readonly Material Attacker = new(new ColorRgba(196, 112, 80), "Tile attacker") { LitAtVertices = true };
    public static readonly Material Defender = new(new ColorRgba(96, 140, 196), "Tile defender") { LitAtVertices = true };

    /// <summary>
    /// The order is relied on by Placed: ally, ally dark, enemy, enemy dark. These colours are read
    /// once, when the class is initialized, while Build reads the hint colours for each tile.
    /// </summary>
    private static readonly Material[] Regular =
    [
        new(PresentationLook.AllyTile, "Ally tile") { LitAtVertices = true }, new(PresentationLook.Shade(PresentationLook.AllyTile, 0.88f), "Ally tile dark") { LitAtVertices = true },
        new(PresentationLook.EnemyTile, "Enemy tile") { LitAtVertices = true }, new(PresentationLook.Shade(PresentationLook.EnemyTile, 0.88f), "Enemy tile dark") { LitAtVertices = true },
    ];

    /// <summary>
    /// The row count is captured here, so a template belongs to boards of that many rows.
    /// </summary>
    public static Template Template(int rows) => new("Tile", parent => Build(parent, rows));

    private static SceneObject Build(Transform? parent, int rows)
    {
        // Without a parent the tile joins the host running on this thread, so one must be running.
        var host = parent?.SceneObject.Host ?? EngineHost.Current!;
        var tile = new SceneObject("Tile", host, parent);
        tile.Tag = "Tile";
        var top = tile.AddComponent(new MeshRenderer { Mesh = TileMesh, Material = Regular[0] });
        // Centred at half the height, so the box spans 0 to 0.2 like the block itself.
        tile.AddComponent(new BoxCollider { Center = new Vector3(0, TileHeight / 2f, 0), Size = new Vector3(0.92f, TileHeight, 0.92f) });
        // Just above the top face (0.206), as surfaces in the same plane would flicker against
        // each other.
        float y = TileHeight + 0.006f;
        var visuals = tile.AddComponent(new TileVisuals
        {
            topRenderer = top,
            regularMaterial = Regular[0],
            emphasisMaterial = Emphasis,
            attackerMaterial = Attacker,
            defenderMaterial = Defender,
            duelHint = Cross(tile, "Duel hint", GameColorManager.GetColor(GameColor.Orange), y),
            spellHint = RingHint(tile, "Spell hint", new ColorRgba(190, 120, 255), y),
            duelAndSpellHint = Both(tile, y),
            canDropHint = Frame(tile, "Can drop hint", GameColorManager.GetColor(GameColor.Green), y),
            cannotDropHint = NoEntry(tile, y),
            selectedHint = Corners(tile, y),
            mustSummonHereHint = MustSummon(tile, y),
        });
        visuals.Placed = t =>
        {
            // Integer division: with 6 rows, rows 0 to 2 are the ally's and 3 to 5 the enemy's;
            // with 5 rows the middle row 2 counts as the enemy's.
            bool enemyHalf = t.position.y >= rows / 2;
            // Chequered by the parity of the sum, which expects coordinates of zero or more: in C#
            // a negative odd sum leaves -1 and would count as light.
            bool dark = (t.position.x + t.position.y) % 2 == 1;
            // Tile (1, 4) on 6 rows is in the enemy half with the odd sum 5, so it takes index 2 +
            // 1 = 3, the dark enemy top.
            t.regularMaterial = Regular[(enemyHalf ? 2 : 0) + (dark ? 1 : 0)];
        };
        return tile;
    }

    private static SceneObject Hint(SceneObject tile, string name)
    {
        var hint = new SceneObject(name, tile.Host, tile.Transform);
        // Hints start hidden, so a new tile shows none until one is switched on.
        hint.SetActive(false);
        return hint;
    }

    private static void BarPart(SceneObject parent, Material m, Vector3 at, Vector3 size, float yawDegrees = 0f) =>
        FigureShapes.Part(parent, Bar, m, at, size, new Vector3(0, yawDegrees, 0), "Bar");

    /// <summary>
    /// Two bars of 0.7 turned 45 degrees each way reach about 0.28 from the centre along each axis,
    /// well inside the tile's 0.46.
    /// </summary>
    private static SceneObject Cross(SceneObject tile, string name, ColorRgba color, float y)
    {
        var hint = Hint(tile, name);
        var m = PresentationLook.Glow(color, 0.9f, 0.4f, 1.2f);
        BarPart(hint, m, new Vector3(0, y, 0), new Vector3(0.7f, 0.012f, 0.08f), 45f);
        BarPart(hint, m, new Vector3(0, y, 0), new Vector3(0.7f, 0.012f, 0.08f), -45f);
        return hint;
    }

    private static SceneObject RingHint(SceneObject tile, string name, ColorRgba color, float y)
    {
        var hint = Hint(tile, name);
        FigureShapes.Part(hint, HintRing, PresentationLook.Glow(color, 0.9f, 0.4f, 1.2f), new Vector3(0, y, 0), name: "Ring");
        return hint;
    }

    private static SceneObject Both(SceneObject tile, float y)
    {
        var hint = Hint(tile, "Duel and spell hint");
        // One material for ring and bars, so the whole sign pulses together.
        var m = PresentationLook.Glow(PresentationLook.Gold, 0.9f, 0.4f, 1.2f);
        FigureShapes.Part(hint, HintRing, m, new Vector3(0, y, 0), name: "Ring");
        BarPart(hint, m, new Vector3(0, y, 0), new Vector3(0.7f, 0.012f, 0.07f), 45f);
        BarPart(hint, m, new Vector3(0, y, 0), new Vector3(0.7f, 0.012f, 0.07f), -45f);
        return hint;
    }

    private static SceneObject Frame(SceneObject tile, string name, ColorRgba color, float y)
    {
        var hint = Hint(tile, name);
        // No pulse is passed, so this hint glows steadily, unlike the duel and spell ones.
        var m = PresentationLook.Glow(color, 0.8f);
        // The sides lie at 0.38 and are 0.84 long, so their ends reach 0.42 and overlap at the
        // corners, closing the frame.
        BarPart(hint, m, new Vector3(0, y, 0.38f), new Vector3(0.84f, 0.012f, 0.07f));
        BarPart(hint, m, new Vector3(0, y, -0.38f), new Vector3(0.84f, 0.012f, 0.07f));
        BarPart(hint, m, new Vector3(0.38f, y, 0), new Vector3(0.07f, 0.012f, 0.84f));
        BarPart(hint, m, new Vector3(-0.38f, y, 0), new Vector3(0.07f, 0.012f, 0.84f));
        BarPart(hint, m, new Vector3(0, y, 0), new Vector3(0.14f, 0.012f, 0.14f));
        return hint;
    }

    private static SceneObject NoEntry(SceneObject tile, float y)
    {
        var hint = Hint(tile, "Cannot drop hint");
        var m = PresentationLook.Glow(GameColorManager.GetColor(GameColor.Red), 0.8f);
        FigureShapes.Part(hint, HintRing, m, new Vector3(0, y, 0), name: "Ring");
        // The hatching strokes below are 0.01 thick against 0.012 here, so their top faces do not
        // coincide where they cross this bar.
        BarPart(hint, m, new Vector3(0, y, 0), new Vector3(0.5f, 0.012f, 0.07f), 45f);
        // Hatching across the whole tile: a taken tile reads as blocked even without colour.
        for (int i = -1; i <= 1; i++) BarPart(hint, m, new Vector3(i * 0.26f, y, -i * 0.26f), new Vector3(0.34f, 0.01f, 0.03f), -45f);
        return hint;
    }

    private static SceneObject Corners(SceneObject tile, float y)
    {
        var hint = Hint(tile, "Selected hint");
        var m = PresentationLook.Glow(new ColorRgba(255, 250, 220), 1f, 0.6f, 1.6f);
        // One pass per corner, by the signs of X and Z. For (1, 1) one bar covers X 0.23 to 0.43
        // and the other Z 0.23 to 0.43; they overlap near 0.42 to form an L that ends at 0.45,
        // inside the tile's edge.
        foreach (var (sx, sz) in new[] { (1f, 1f), (1f, -1f), (-1f, 1f), (-1f, -1f) })
        {
            BarPart(hint, m, new Vector3(sx * 0.33f, y, sz * 0.42f), new Vector3(0.2f, 0.015f, 0.06f));
            BarPart(hint, m, new Vector3(sx * 0.42f, y, sz * 0.33f), new Vector3(0.06f, 0.015f, 0.2f));
        }
        return hint;
    }

    private static SceneObject MustSummon(SceneObject tile, float y)
    {
        var hint = Hint(tile, "Must summon here hint");
        var m = PresentationLook.Glow(new ColorRgba(255, 220, 80), 1.1f, 0.7f, 2f);
        // The half turn about X flips the cone so that its tip points down at the tile.
        var arrow = FigureShapes.Part(hint, Arrow, m, new Vector3(0, y + 0.75f, 0), null, new Vector3(180f, 0, 0), "Arrow");
        // A full turn takes 4 seconds.
        arrow.AddComponent(new SpinEffect { degreesPerSecond = 90f });
        // Dashed frame: short bars along each edge.
        for (int i = -1; i <= 1; i++)
        {
            // Centres at -0.28, 0 and 0.28 with bars 0.14 long leave gaps of 0.14, as long as the
            // dashes themselves.
            BarPart(hint, m, new Vector3(i * 0.28f, y, 0.4f), new Vector3(0.14f, 0.012f, 0.05f));
            BarPart(hint, m, new Vector3(i * 0.28f, y, -0.4f), new Vector3(0.14f, 0.012f, 0.05f));
            BarPart(hint, m, new Vector3(0.4f, y, i * 0.28f), new Vector3(0.05f, 0.012f, 0.14f));
            BarPart(hint, m, new Vector3(-0.4f, y, i * 0.28f), new Vector3(0.05f, 0.012f, 0.14f));
        }
        return hint;
    }
}
