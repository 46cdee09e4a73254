/*
 * Builds a unit's figure from primitive meshes and animates it while a fusion or a grow-and-shrink
 * is on. Create copies the unit's values once, so later changes to the UnitLogic do not reach the
 * figure. The visible parts hang under a body object, and the animations move or scale only that
 * body; the root keeps its place, and with it the collider and WorldPosition. The start and stop
 * methods set flags that Update reads, and stopping puts the body back at rest.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Client.Preview;

/// <summary>A unit figure made of a few primitives: body in the faction's colour, a head, a level banner.</summary>
public sealed class SimpleBoardUnit : Component, IBoardUnit
{
    public static readonly ColorRgba AllyColor = new(70, 120, 220);
    public static readonly ColorRgba EnemyColor = new(210, 70, 60);

    /// <summary>
    /// Filled while the body is built; highlighting goes through this list, so a part whose
    /// material is missing from it would stay dark.
    /// </summary>
    private readonly List<Material> bodyMaterials = [];
    private SceneObject? body;
    /// <summary>
    /// A world position, read only while the fusion animation plays.
    /// </summary>
    private Vector3 fusionTowards;
    /// <summary>
    /// Shared by both animations. It advances only while one of them plays and is not reset in
    /// between.
    /// </summary>
    private float clock;

    public string SummonId { get; private set; } = "";
    public Factions Faction { get; private set; }
    public BoardPosition Position { get; private set; }
    public UnitData? UnitData { get; private set; }
    public int Level { get; private set; }
    public int AttackModifier { get; private set; }
    public int HealthModifier { get; private set; }
    public bool OwnerCanWithdraw { get; private set; }
    public bool OwnerCanFusion { get; private set; }
    public bool IsHighlighted { get; private set; }
    public bool IsPlayingFusion { get; private set; }
    public bool IsGrowingAndShrinking { get; private set; }
    public Vector3 WorldPosition => Transform.Position;

    public static SimpleBoardUnit Create(Transform parent, UnitLogic unit, Vector3 localPosition)
    {
        // The summon id must have at least 8 characters, or taking its start throws.
        var obj = new SceneObject("Unit " + unit.SummonId[..8], parent) { Tag = UnitVisualSelection.UnitTag };
        obj.Transform.LocalPosition = localPosition;
        var figure = obj.AddComponent<SimpleBoardUnit>();
        // Filled in before the selection and fusion components are added, so they join a figure
        // that already has its data.
        figure.Init(unit);
        obj.AddComponent(new BoxCollider { Center = new Vector3(0, 0.45f, 0), Size = new Vector3(0.6f, 0.9f, 0.6f) });
        obj.AddComponent<UnitVisualSelection>();
        obj.AddComponent<FusionInputHandler>();
        return figure;
    }

    private void Init(UnitLogic unit)
    {
        SummonId = unit.SummonId;
        Faction = unit.Faction;
        Position = unit.Position;
        // Null when the unit data is not loaded or lacks this id, so readers of the property must
        // allow for that.
        UnitData = UnitsData.HasInstance && UnitsData.Instance.Contains(unit.UnitId) ? unit.UnitData : null;
        Level = unit.Level;
        AttackModifier = unit.AttackModifier;
        HealthModifier = unit.HealthModifier;
        OwnerCanWithdraw = unit.CanWithdraw;
        OwnerCanFusion = unit.CanFusion;
        BuildFigure(unit);
    }

    private void BuildFigure(UnitLogic unit) => body = BuildBody(Transform, unit.UnitId, Faction, unit.Level, bodyMaterials);

    /// <summary>The figure of a kind of unit: body in the faction's colour, a kind-coloured sash, a head, one pennant per level.</summary>
    public static SceneObject BuildBody(Transform parent, string unitId, Factions faction, int level, List<Material> materials)
    {
        var body = new SceneObject("Body", parent);
        // Level 1 gives 0.9 and level 3 gives 1.1. StopGrowShrink and Update repeat this formula,
        // so a change here must be made there too.
        float size = 0.8f + 0.1f * level;
        body.Transform.LocalScale = new Vector3(size);
        var factionMat = new Material(faction == Factions.Ally ? AllyColor : EnemyColor, "Faction");
        var kind = new Material(UnitPortraitColors.For(unitId), "Kind");
        var skin = new Material(new ColorRgba(230, 200, 170), "Head");
        // Added to the caller's list without clearing it, so the caller can later change the
        // materials of the whole figure.
        materials.AddRange([factionMat, kind, skin]);
        Part(body, Meshes.Frustum(0.26f, 0.18f, 0.5f), factionMat, new Vector3(0, 0.25f, 0));
        Part(body, Meshes.Box(new Vector3(0.34f, 0.14f, 0.3f)), kind, new Vector3(0, 0.52f, 0));
        Part(body, Meshes.Sphere(0.13f), skin, new Vector3(0, 0.7f, 0));
        // The kind shows in the headgear, so cards and board tell units apart at a glance.
        switch ((int)(UnitPortraitColors.Hash(unitId) % 4))
        {
            // Kinds whose hashes leave the same remainder share a shape and differ only by their
            // colour.
            case 0: Part(body, Meshes.Cone(0.12f, 0.22f), kind, new Vector3(0, 0.86f, 0)); break;
            case 1: Part(body, Meshes.Box(new Vector3(0.3f, 0.05f, 0.3f)), kind, new Vector3(0, 0.8f, 0)); break;
            case 2: Part(body, Meshes.Cylinder(0.05f, 0.6f), kind, new Vector3(0.24f, 0.55f, 0)); break;
            default: Part(body, Meshes.Box(new Vector3(0.05f, 0.32f, 0.26f)), kind, new Vector3(-0.26f, 0.42f, 0)); break;
        }
        // One pennant per level, so the level reads from the camera.
        for (int i = 0; i < level; i++)
            Part(body, Meshes.Box(new Vector3(0.06f, 0.12f, 0.02f)), kind, new Vector3(-0.18f + 0.12f * i, 0.95f, 0));
        return body;
    }

    /// <summary>
    /// The position is in the body's space, so parts move and scale with it.
    /// </summary>
    private static void Part(SceneObject parent, MeshData mesh, Material material, Vector3 position)
    {
        var p = new SceneObject("Part", parent.Transform);
        p.Transform.LocalPosition = position;
        p.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
    }

    public void SetBodyHighlight(bool highlighted)
    {
        IsHighlighted = highlighted;
        foreach (var m in bodyMaterials) m.SetFloat(Material.Emission, highlighted ? 0.45f : 0f);
    }

    public void PlayFusionAnim(Vector3 towards)
    {
        IsPlayingFusion = true;
        fusionTowards = towards;
    }

    /// <summary>
    /// Update stops touching the body once the flag is off, so without this reset it would stay
    /// wherever the last frame left it.
    /// </summary>
    public void StopFusionAnim()
    {
        IsPlayingFusion = false;
        if (body is not null) body.Transform.LocalPosition = Vector3.Zero;
    }

    public void StartGrowShrink() => IsGrowingAndShrinking = true;

    /// <summary>
    /// Returns to the resting size for the level, since the animation may stop at any point of the
    /// wave.
    /// </summary>
    public void StopGrowShrink()
    {
        IsGrowingAndShrinking = false;
        if (body is not null) body.Transform.LocalScale = new Vector3(0.8f + 0.1f * Level);
    }

    protected override void Update()
    {
        if (body is null || (!IsPlayingFusion && !IsGrowingAndShrinking)) return;
        clock += Time.DeltaTime;
        // Swings between 0 and 1, with a full cycle about every 1.05 s (2π / 6).
        float wave = 0.5f + 0.5f * MathF.Sin(clock * 6f);
        if (IsPlayingFusion)
        {
            var local = Vector3.Transform(fusionTowards - Transform.Position, Matrix4x4.Identity);
            // Height is dropped, so the body slides level. At the wave's peak it covers 30% of the
            // offset: 0.3 for a target one unit away.
            body.Transform.LocalPosition = new Vector3(local.X, 0, local.Z) * 0.3f * wave;
        }
        // Grows from the resting size and back, not below it: a level 2 figure goes from 1.0 to
        // 1.12.
        if (IsGrowingAndShrinking) body.Transform.LocalScale = new Vector3((0.8f + 0.1f * Level) * (1f + 0.12f * wave));
    }
}
