/*
 * Makes the map's visual pieces from code: a tile template with a hidden enemy marker, and a
 * leader figure. The game scene hands both to the ExpeditionStage. A leader is nested as root,
 * figure, body and pose, so that the movement, the two animators and the turning each have their
 * own transform. Leader builds the hero first, then colours it through Color, and adds the
 * gameplay component last.
 */
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Effects;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>The map's templates, made from the board's pieces: its tiles, the heroes' figures as leaders.</summary>
public static class ExpeditionLook
{
    /// <summary>
    /// The marker's meshes are made once and shared by the tiles.
    /// </summary>
    private static readonly MeshData FoeRing = Meshes.Ring(0.34f, 0.44f, 36);
    private static readonly MeshData Spike = Meshes.Cone(0.06f, 0.16f, 8);

    /// <summary>A board tile with a place for a leader and the red ring of an enemy.</summary>
    public static Template Tile() => new("Expedition tile", parent =>
    {
        SceneObject tile = TileLook.Template(1000).Instantiate(parent);
        tile.Name = "Expedition tile";
        var foe = new SceneObject("Foe hint", tile.Host, tile.Transform);
        var glow = PresentationLook.Glow(PresentationLook.EnemyColor, 1.1f, 0.7f, 1.5f, "Foe hint");
        // Just above the tile's top, so the flat ring does not flicker against the surface.
        float y = TileLook.TileHeight + 0.01f;
        FigureShapes.Part(foe, FoeRing, glow, new Vector3(0, y, 0), name: "Ring");
        for (int i = 0; i < 4; i++)
        {
            // Puts the spikes at 45, 135, 225 and 315 degrees. The first lands at about x = 0.28,
            // z = 0.28.
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            FigureShapes.Part(foe, Spike, glow, new Vector3(MathF.Cos(a) * 0.4f, y + 0.06f, MathF.Sin(a) * 0.4f), name: "Spike");
        }
        // The marker starts hidden; the tile component keeps the reference needed to show it.
        foe.SetActive(false);
        tile.AddComponent(new ExpeditionStageTile
        {
            mainRenderer = tile.GetComponent<MeshRenderer>(),
            localFloorPosition = new Vector3(0, TileLook.TileHeight, 0),
            foeHint = foe,
        });
        return tile;
    });

    /// <summary>The leader's figure: its hero, a size between a unit's and a hero's, its faction's colours, an exclamation mark above.</summary>
    public static SceneObject Leader(ExpeditionLeaderData data, Transform parent)
    {
        // Without hero data the name "Leader" also goes to BuildHero as the figure's name.
        string heroName = data.heroData?.name ?? "Leader";
        var root = new SceneObject("Leader " + heroName, parent.SceneObject.Host, parent);
        var figure = new SceneObject("Figure", root.Host, root.Transform);
        var body = new SceneObject("Body", root.Host, figure.Transform);
        var pose = new SceneObject("Pose", root.Host, body.Transform);
        pose.Transform.LocalScale = new Vector3(1.7f);
        FigureShapes.BuildHero(pose, heroName);
        // Merging comes after BuildHero because it works on the parts already under the pose.
        MeshMerger.Merge(pose, "Hero " + heroName);
        pose.AddComponent(new Animator { Controller = FigureAnimators.Hero });
        pose.AddComponent<UnitVisualMaterials>();
        figure.AddComponent(new Animator { Controller = FigureAnimators.Figure });
        var orientation = body.AddComponent<BoardOrientation>();
        body.AddComponent(new UnitBody { scaleByLevel = [1f] });
        // Runs once the pose has its UnitVisualMaterials, through which Color finds the materials.
        // The plate below gets its colour directly.
        Color(root, data.faction);
        // Enemies stand on a square plate and others on a round one, so the sides differ in shape
        // as well as colour.
        FigureShapes.Part(figure, data.faction == Factions.Enemy ? Meshes.Box(new Vector3(0.62f, 0.05f, 0.62f)) : Meshes.Cylinder(0.34f, 0.05f, 24),
            new Material(PresentationLook.FactionColor(data.faction), FigureShapes.FactionMaterialName), new Vector3(0, 0.025f, 0), name: "Faction plate");

        // Attached to the root and not to the figure, so the figure's animations do not move it.
        var emote = new SceneObject("Exclamation emote", root.Host, root.Transform);
        var mark = PresentationLook.Glow(PresentationLook.Gold, 1.4f, 0.5f, 4f, "Exclamation");
        FigureShapes.Part(emote, Meshes.Box(new Vector3(0.1f, 0.34f, 0.1f)), mark, new Vector3(0, 1.75f, 0), name: "Bar");
        FigureShapes.Part(emote, Meshes.Box(new Vector3(0.11f, 0.11f, 0.11f)), mark, new Vector3(0, 1.48f, 0), name: "Dot");
        emote.AddComponent(new SpinEffect { degreesPerSecond = 120f });
        emote.SetActive(false);

        root.AddComponent(new UnitVisualAnims { moveSpeed = 2.6f });
        // Added after UnitVisualAnims, because the leader's Awake looks for that component on the
        // same object.
        root.AddComponent(new ExpeditionLeader { Orientation = orientation, exclamationEmote = emote, exclamationEmoteDuration = 0.6f });
        return root;
    }

    /// <summary>
    /// Recolours only materials with the faction name; the hero's other materials keep their
    /// colours.
    /// </summary>
    private static void Color(SceneObject root, Factions faction)
    {
        ColorRgba color = PresentationLook.FactionColor(faction);
        foreach (UnitVisualMaterials materials in root.GetComponentsInChildren<UnitVisualMaterials>(true))
        {
            foreach (Material m in materials.baseMaterials)
            {
                if (m.Name == FigureShapes.FactionMaterialName) m.Color = color;
            }
        }
    }
}
