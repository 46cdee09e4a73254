/*
 * Assembles board units and heroes as scene objects in code: merged body meshes, faction-coloured
 * bases, animators, sounds and stat displays, wired together by references handed over as
 * components are created. Units go through a cache of templates keyed by name, and the template is
 * given a callback that runs the unit assembly; heroes are built directly under a parent and
 * canvas supplied by the caller. Both routes end in a visual component holding a painter callback
 * that recolours the figure for a faction. The sound switch is read during assembly, so it must be
 * set before figures are built.
 */
using System.Numerics;
using Vellorin.Engine.Animation;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Effects;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The templates of unit and hero figures: body, base, hints, sounds and the numbers over them.</summary>
public static class FigureTemplates
{
    /// <summary>
    /// The base meshes are shared by the unit figures, while materials are created per build so
    /// that recolouring one figure leaves the others alone.
    /// </summary>
    private static readonly MeshData RoundBase = Meshes.Cylinder(0.3f, 0.05f, 24);
    private static readonly MeshData SquareBase = Meshes.Box(new Vector3(0.5f, 0.05f, 0.5f));
    private static readonly MeshData AnchorRing = Meshes.Torus(0.09f, 0.025f, 14, 6);
    /// <summary>
    /// Keyed by the result of UnitTemplateName and guarded by locking the dictionary itself, so any
    /// new access should take the same lock.
    /// </summary>
    private static readonly Dictionary<string, Template> unitTemplates = new(StringComparer.Ordinal);

    /// <summary>Figures carry sound sources only when the scene plays sound (tests build silent scenes).</summary>
    public static bool WithSounds { get; set; }

    /// <summary>
    /// Falls back to the id when the name is empty, so nameless unit types still get separate cache
    /// keys. Two types with the same name share one key and therefore one template.
    /// </summary>
    public static string UnitTemplateName(UnitData unit) => "Unit " + (unit.name.Length > 0 ? unit.name : unit.unitId);

    /// <summary>The board figure template of a unit type (one shared template per type).</summary>
    public static Template ForUnit(UnitData unit)
    {
        string name = UnitTemplateName(unit);
        // Lookup and insert happen under one lock, so two callers asking for the same new type
        // cannot create two templates. The callback keeps the unit from the first request for that
        // name.
        lock (unitTemplates)
        {
            if (!unitTemplates.TryGetValue(name, out var t)) unitTemplates[name] = t = new Template(name, parent => BuildUnit(unit.name, parent));
            return t;
        }
    }

    public static SceneObject BuildUnit(string unitName, Transform? parent)
    {
        // Without a parent the host comes from EngineHost.Current, which must then be set. The
        // nesting is root, Lift, Figure, Body, Pose, and the movers are spread over it: focus gets
        // Lift, the figure animator sits on Figure, attack and facing on Body, and the body
        // animator on Pose. Moving a component to another level changes which parts it carries
        // along.
        var root = new SceneObject("Unit " + unitName, parent?.SceneObject.Host ?? EngineHost.Current!, parent);
        var lift = new SceneObject("Lift", root.Host, root.Transform);
        var figure = new SceneObject("Figure", root.Host, lift.Transform);
        var body = new SceneObject("Body", root.Host, figure.Transform);
        var pose = new SceneObject("Pose", root.Host, body.Transform);
        FigureShapes.BuildUnit(pose, unitName);
        // Merging comes after the shapes exist under Pose and covers that branch alone. The bases
        // hang from Figure, outside the merge, so they can still be switched on and off
        // separately.
        MeshMerger.Merge(pose, "Unit " + unitName);

        // Faction bases differ in shape: a round disc for allies, a square plate for enemies.
        var allyBase = FigureShapes.Part(figure, RoundBase, new Material(PresentationLook.AllyColor, FigureShapes.FactionMaterialName), Vector3.Zero, name: "Ally base");
        // Raised by 0.025, half the plate's 0.05 thickness.
        var enemyBase = FigureShapes.Part(figure, SquareBase, new Material(PresentationLook.EnemyColor, FigureShapes.FactionMaterialName), new Vector3(0, 0.025f, 0), name: "Enemy base");
        // An unpainted figure therefore shows the ally disc until Paint picks a base.
        enemyBase.SetActive(false);

        // Hangs from Lift rather than Figure, so it rises with the focus lift but stays out of the
        // figure and body animations.
        var immobile = new SceneObject("Immobility hint", root.Host, lift.Transform);
        FigureShapes.Part(immobile, AnchorRing, new Material(new ColorRgba(40, 40, 46)), new Vector3(0.24f, 0.06f, -0.24f), name: "Anchor ring");
        FigureShapes.Part(immobile, Meshes.UnitCube, new Material(new ColorRgba(40, 40, 46)), new Vector3(0.24f, 0.16f, -0.24f), new Vector3(0.03f, 0.2f, 0.03f), name: "Anchor shaft");
        var anchor = new SceneObject("Stats anchor", root.Host, lift.Transform);
        // The numbers sit at the front edge of the tile, under the figure, so they never hide the row behind.
        anchor.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.34f);

        pose.AddComponent(new Animator { Controller = FigureAnimators.Body });
        pose.AddComponent<UnitVisualMaterials>();
        figure.AddComponent(new Animator { Controller = FigureAnimators.Figure });
        var sounds = body.AddComponent(new UnitSounds());
        AddSounds(body, sounds);
        body.AddComponent<BoardOrientation>();
        body.AddComponent(new GrowShrinkAnimation { growShrinkFactor = 0.12f, speed = 1.5f });
        // Both phases are the same component type on the same object, so they are passed on by
        // reference below instead of being looked up by type. The way out takes 0.18 and the way
        // back 0.24.
        var forward = body.AddComponent(new AnimationPhase { Name = "Go forward", curve = Ease.OutQuad, duration = 0.18f });
        var backward = body.AddComponent(new AnimationPhase { Name = "Go backward", curve = Ease.InOutQuad, duration = 0.24f });
        // The names are matched exactly, including case, so renaming one of these units means
        // changing this list too.
        body.AddComponent(new UnitAttacksUnitAnim { goForwardPhase = forward, goBackwardPhase = backward, useSpellAnimForAttack = unitName is "Givrier" or "Pyromancien" or "Spectre" });
        body.AddComponent<UnitBody>();

        var stats = BuildStats(root, anchor.Transform);
        // The hint, numbers and anchor must exist by now, because the visual receives them as
        // references.
        var unit = root.AddComponent(new UnitVisual { immobilityHint = immobile, stats = stats, statsAnchor = anchor.Transform });
        // The callback captures the two bases of this very figure, so each build needs its own
        // painter.
        unit.FactionPainter = (u, faction) => Paint(u.SceneObject, faction, allyBase, enemyBase);
        root.AddComponent(new UnitVisualFocus { lift = lift.Transform });
        root.AddComponent(new UnitVisualAnims { attackBuffTemplate = EffectTemplates.AttackBuff, healthBuffTemplate = EffectTemplates.HealthBuff });
        root.AddComponent(new MainUnitFusionVisuals());
        root.AddComponent(new AbsorbedUnitFusionVisuals());
        return root;
    }

    /// <summary>
    /// Recolours in place the materials that carry the faction name and leaves the rest of the
    /// figure untouched. Heroes pass null for both bases, which reduces the call to a colour
    /// change.
    /// </summary>
    private static void Paint(SceneObject root, Factions faction, SceneObject? allyBase, SceneObject? enemyBase)
    {
        var color = PresentationLook.FactionColor(faction);
        foreach (var materials in root.GetComponentsInChildren<UnitVisualMaterials>(true))
            foreach (var m in materials.baseMaterials)
                if (m.Name == FigureShapes.FactionMaterialName) m.Color = color;
        // Any faction other than Enemy gets the round disc, so exactly one of the two bases is
        // active after painting.
        allyBase?.SetActive(faction != Factions.Enemy);
        enemyBase?.SetActive(faction == Factions.Enemy);
    }

    private static void AddSounds(SceneObject obj, UnitSounds sounds)
    {
        // With sound off, the UnitSounds component is still present but its sources stay
        // unassigned. Changing the switch later does not affect figures already built.
        if (!WithSounds) return;
        var audio = AudioSystem.Get(obj.Host);
        // A clip missing from the bank yields a source with a null Clip instead of stopping the
        // build. Each event has its own source, so volumes are set independently.
        AudioSource Source(string clip, float volume) =>
            obj.AddComponent(new AudioSource { Clip = audio.Sounds.TryGet(clip, out var c) ? c : null, Output = audio.Mixer.Sfx, Volume = volume });
        sounds.UnitIsSummoned_Sound = Source(SoundBank.Summon, 0.5f);
        sounds.UnitMoves_Sound = Source(SoundBank.Move, 0.3f);
        sounds.UnitAttacks_Sound = Source(SoundBank.Whoosh, 0.45f);
        sounds.UnitCasts_Sound = Source(SoundBank.Cast, 0.45f);
        sounds.UnitLevelUp_Sound = Source(SoundBank.LevelUp, 0.6f);
        sounds.UnitBuffed_Sound = Source(SoundBank.Buff, 0.45f);
        sounds.UnitDamaged_Sound = Source(SoundBank.Hit, 0.5f);
        sounds.UnitDies_Sound = Source(SoundBank.Death, 0.5f);
    }

    /// <summary>The numbers over a figure, on a canvas of their own so they travel with the pooled figure.</summary>
    private static UnitStatsHud BuildStats(SceneObject root, Transform anchor)
    {
        // The canvas sits under the figure's root, not under the anchor; the follow component
        // added at the end links the panel to the anchor.
        var canvasObj = new SceneObject("Stats canvas", root.Host, root.Transform);
        canvasObj.AddComponent(new RectTransform()).Stretch();
        canvasObj.AddComponent(new Canvas { SortOrder = 5 });
        var panel = UiBuilder.Rect(canvasObj.Transform, "Stats");
        panel.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(76, 28), new Vector2(0.5f, 0.5f));

        // Attack: a square badge at the left; health: a round badge at the right.
        var attackBadge = UiBuilder.Panel(panel.Transform, new ColorRgba(120, 50, 20, 235), "Attack badge", 0);
        // Pinned to the left edge, with the health badge pinned to the right. Two widths of 30 in
        // a panel of 76 leave a gap of 16.
        attackBadge.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), Vector2.Zero, new Vector2(30, 26), Vector2.Zero);
        attackBadge.GetComponent<Image>()!.OutlineColor = new ColorRgba(255, 200, 120);
        attackBadge.GetComponent<Image>()!.OutlineThickness = 2;
        var attack = UiBuilder.Label(attackBadge.Transform, "0", 20, TextAlignment.Center, "Attack");
        attack.GetComponent<RectTransform>()!.Stretch();
        // A corner radius of 13 is half the height of 26, which rounds the ends fully; the attack
        // badge uses 0 for square corners.
        var healthBadge = UiBuilder.Panel(panel.Transform, new ColorRgba(20, 80, 40, 235), "Health badge", 13);
        healthBadge.GetComponent<RectTransform>()!.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(30, 26), new Vector2(1, 0));
        healthBadge.GetComponent<Image>()!.OutlineColor = new ColorRgba(150, 255, 170);
        healthBadge.GetComponent<Image>()!.OutlineThickness = 2;
        var health = UiBuilder.Label(healthBadge.Transform, "0", 20, TextAlignment.Center, "Health");
        health.GetComponent<RectTransform>()!.Stretch();

        var hud = panel.AddComponent(new UnitStatsHud
        {
            attackText = attack.GetComponent<Text>(),
            healthText = health.GetComponent<Text>(),
            attackGrowShrink = attackBadge.AddComponent(new GrowShrinkAnimation { growShrinkFactor = 0.4f, speed = 3f }),
            healthGrowShrink = healthBadge.AddComponent(new GrowShrinkAnimation { growShrinkFactor = 0.4f, speed = 3f }),
        });
        // Level: one image per level, showing that many gold pips.
        for (int level = 1; level <= UnitData.MaxLevel; level++)
        {
            // Rows are added in ascending order, so the row for level n is at index n - 1 of
            // levelImages.
            var row = UiBuilder.Rect(panel.Transform, "Level " + level);
            // The width grows by 10 per pip to keep the row centred. At level 3 it is 30 wide,
            // with 8-wide pips starting at 1, 11 and 21; the last ends at 29, leaving a margin of
            // 1 on both sides.
            row.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, -2), new Vector2(level * 10, 8), new Vector2(0.5f, 1f));
            for (int i = 0; i < level; i++)
            {
                var pip = UiBuilder.Panel(row.Transform, PresentationLook.Gold, "Pip", 1);
                pip.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(i * 10 + 1, 0), new Vector2(8, 8), Vector2.Zero);
            }
            hud.levelImages.Add(row);
        }
        panel.AddComponent(new UnitStatsHudFollow { worldAnchor = anchor, screenElement = panel.GetComponent<RectTransform>() });
        return hud;
    }

    // ---- Heroes ----

    public static HeroVisuals BuildHero(HeroData hero, Factions faction, Transform parent, Canvas heroCanvas)
    {
        // Unlike a unit, a hero needs a parent, since the host is taken from it.
        var root = new SceneObject("Hero " + hero.name, parent.SceneObject.Host, parent);
        var pose = new SceneObject("Pose", root.Host, root.Transform);
        // The scale of 3 applies to the body alone; pedestal, plate, aura and collider hang from
        // the root and keep their stated sizes.
        pose.Transform.LocalScale = new Vector3(3f);
        FigureShapes.BuildHero(pose, hero.name);
        MeshMerger.Merge(pose, "Hero " + hero.name);
        pose.AddComponent(new Animator { Controller = FigureAnimators.Hero });
        pose.AddComponent<UnitVisualMaterials>();
        var sounds = root.AddComponent(new UnitSounds());
        AddSounds(root, sounds);
        root.AddComponent<BoardOrientation>();

        var pedestalMat = new Material(new ColorRgba(130, 124, 118));
        FigureShapes.Part(root, Meshes.Frustum(0.55f, 0.45f, 0.12f, 24), pedestalMat, new Vector3(0, -0.12f, 0), name: "Pedestal");
        // The plate's shape is chosen here from the faction, and a later repaint changes its
        // colour but not its shape.
        var ring = FigureShapes.Part(root, faction == Factions.Enemy ? Meshes.Box(new Vector3(1f, 0.04f, 1f)) : Meshes.Cylinder(0.5f, 0.04f, 28),
            new Material(PresentationLook.FactionColor(faction), FigureShapes.FactionMaterialName), new Vector3(0, -0.02f, 0), name: "Faction plate");
        // Height stays at 1 to keep the thickness. The enemy square becomes 0.8 wide and the ally
        // disc gets a radius of 0.525, against pedestal radii of 0.55 and 0.45.
        ring.Transform.LocalScale = new Vector3(faction == Factions.Enemy ? 0.8f : 1.05f, 1f, faction == Factions.Enemy ? 0.8f : 1.05f);

        var auraObj = new SceneObject("Aura", root.Host, root.Transform);
        FigureShapes.Part(auraObj, Meshes.Torus(0.6f, 0.05f, 36, 8), PresentationLook.Glow(new ColorRgba(255, 190, 80, 200), 1.4f, 0.6f, 2f), new Vector3(0, 0.1f, 0), name: "Aura ring");
        FigureShapes.Part(auraObj, Meshes.Torus(0.45f, 0.03f, 36, 8), PresentationLook.Glow(new ColorRgba(255, 230, 140, 180), 1.4f, 0.6f, 3f), new Vector3(0, 0.9f, 0), name: "Aura halo");
        auraObj.AddComponent(new Animator { Controller = FigureAnimators.Aura });
        var aura = auraObj.AddComponent<AuraEffect>();

        // Both marks are built whatever the faction and handed to HeroVisualFocus. Their sizes
        // reach past the pedestal: the ring starts at 0.62, and the square extends 0.65 from the
        // centre.
        var allyMark = new SceneObject("Ally focus", root.Host, root.Transform);
        FigureShapes.Part(allyMark, Meshes.Ring(0.62f, 0.72f, 40), PresentationLook.Glow(PresentationLook.AllyColor, 1.2f, 0.8f, 3f), new Vector3(0, 0.01f, 0));
        var enemyMark = new SceneObject("Enemy focus", root.Host, root.Transform);
        FigureShapes.Part(enemyMark, Meshes.Box(new Vector3(1.3f, 0.02f, 1.3f)), PresentationLook.Glow(PresentationLook.EnemyColor, 1.2f, 0.8f, 3f), new Vector3(0, 0.01f, 0));
        root.AddComponent(new HeroVisualFocus { allyVisuals = allyMark, enemyVisuals = enemyMark });

        var anchor = new SceneObject("Stats anchor", root.Host, root.Transform);
        anchor.Transform.LocalPosition = new Vector3(0, 2.3f, 0);
        // Both badges are created on the caller's canvas, not under the hero's root, and
        // HeroVisuals holds the references to them.
        var allyStats = BuildHeroStats(heroCanvas, "Ally hero health", PresentationLook.AllyColor, round: true);
        var enemyStats = BuildHeroStats(heroCanvas, "Enemy hero health", PresentationLook.EnemyColor, round: false);
        // Only the world anchor is set here, because there are two badges and a single screen
        // element; HeroVisuals receives the component as statsFollow.
        var follow = root.AddComponent(new UnitStatsHudFollow { worldAnchor = anchor.Transform });
        // Initializers run in written order, so HeroData is assigned after the stats, aura and
        // anchor references are in place.
        var visuals = root.AddComponent(new HeroVisuals { allyStats = allyStats, enemyStats = enemyStats, auraEffect = aura, statsFollow = follow, statsAnchor = anchor.Transform, HeroData = hero });
        visuals.FactionPainter = (h, f) => Paint(h.SceneObject, f, null, null);
        // A box over the figure takes the taps that make the player's own hero taunt.
        root.AddComponent(new BoxCollider { Center = new Vector3(0, 1f, 0), Size = new Vector3(1.1f, 2f, 1.1f) });
        // Added for either faction, on the same object as the collider, whose box spans heights 0
        // to 2.
        root.AddComponent<Client.HeroTauntOnTap>();
        return visuals;
    }

    private static HeroStatsHud BuildHeroStats(Canvas canvas, string name, ColorRgba factionColor, bool round)
    {
        // A radius of 30 is half the height of 60, so the ally badge looks almost circular, while
        // 6 keeps the enemy badge squarish like its base.
        var panel = UiBuilder.Panel(canvas.Transform, new ColorRgba(30, 34, 48, 230), name, round ? 30 : 6);
        panel.GetComponent<RectTransform>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(64, 60), new Vector2(0.5f, 1f));
        var image = panel.GetComponent<Image>()!;
        image.OutlineColor = factionColor;
        image.OutlineThickness = 4;
        // Empty until the hero's health is known: a hero flying in has no health to show yet.
        var text = UiBuilder.Label(panel.Transform, "", 32, TextAlignment.Center, "Health");
        text.GetComponent<RectTransform>()!.Stretch();
        // The badge is the same image whose outline was coloured above, so the display can reach
        // the panel's look directly.
        var hud = panel.AddComponent(new HeroStatsHud { healthText = text.GetComponent<Text>(), badge = image });
        hud.growShrink = panel.AddComponent(new GrowShrinkAnimation { growShrinkFactor = 0.3f, speed = 2.5f });
        return hud;
    }
}
