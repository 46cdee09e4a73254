/*
 * Assembles the whole match scene in code, from the camera and lights to the pools, the board and
 * the phase queue, and returns the parts a controller needs. Build runs top to bottom and its
 * order matters: later steps take objects made by earlier ones, and the board is set up only after
 * its visuals, animations and pools exist. Other classes find some of these objects by name, so
 * the names are part of the contract.
 */
using System.Numerics;
using Vellorin.Engine.Audio;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Rendering.Particles;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Presentation.Powers;
using Vellorin.Rules.Model;
using Vellorin.Game.Presentation.Anims;
using Vellorin.Game.Presentation.Effects;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Presentation;

/// <summary>What a built match scene hands to its controller.</summary>
public sealed record MatchSceneParts(Board Board, GamePhaseQueue Queue, ObjectPooler Pooler, DayNightCycle DayNight, SceneObject Ui, HeroPowerTriggerHud PowerBanner);

/// <summary>
/// Builds the match presentation in the current scene: camera, day and night lights, the surroundings,
/// the board with its tiles, hero places and graveyard, the pools, every action animation and the banner.
/// </summary>
public static class MatchScene
{
    public static MatchSceneParts Build(EngineHost host, int columns, int rows, IEnumerable<UnitData>? units = null, bool withSound = false, int unitPoolSize = 4)
    {
        // Set before the unit pools below ask FigureTemplates for their templates.
        FigureTemplates.WithSounds = withSound;
        PresentationTexts.Connect();
        // Has to come before the camera, which copies this colour as its background.
        host.ClearColor = new ColorRgba(150, 170, 200);

        var camera = new SceneObject("Main Camera", host) { Tag = CameraComponent.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(0f, 7.1f, -6.6f);
        // The position is set first, since the direction to the target is measured from it.
        camera.Transform.LookAt(new Vector3(0f, 0f, 0.25f));
        camera.AddComponent(new CameraComponent { FieldOfViewDegrees = 46f, Background = host.ClearColor });
        camera.AddComponent<CameraShake>();
        if (withSound) camera.AddComponent<AudioListener>();

        // Day: a warm sun and a bright sky; night: a cold moon and a dim blue sky.
        var daySun = new SceneObject("Sun", host) { Tag = "Sun" };
        // The sun is given no position, so the point serves as a direction: mostly down, slanting
        // towards negative x and positive z.
        daySun.Transform.LookAt(new Vector3(-0.45f, -1f, 0.55f));
        var daySunLight = daySun.AddComponent(new Light { Kind = LightKind.Directional, Color = new ColorRgba(255, 238, 212), Intensity = 1.05f });
        var daySky = new SceneObject("Day sky", host).AddComponent(new Light { Kind = LightKind.Ambient, Color = new ColorRgba(130, 144, 186), Intensity = 0.6f });
        var moon = new SceneObject("Moon", host);
        moon.Transform.LookAt(new Vector3(0.5f, -1f, 0.3f));
        var moonLight = moon.AddComponent(new Light { Kind = LightKind.Directional, Color = new ColorRgba(150, 170, 255), Intensity = 0.8f });
        var nightSky = new SceneObject("Night sky", host).AddComponent(new Light { Kind = LightKind.Ambient, Color = new ColorRgba(80, 90, 160), Intensity = 0.7f });
        var dayNightObj = new SceneObject("Day and night", host);
        var dayNight = dayNightObj.AddComponent(new DayNightCycle { DaySun = daySunLight, NightSun = moonLight });
        dayNight.DayLights.Add(daySky);
        dayNight.NightLights.Add(nightSky);
        // The scene opens by day: the night lights are registered with the cycle first and then
        // switched off, and the fog below takes the day values.
        moon.SetActive(false);
        nightSky.SceneObject.SetActive(false);
        var fog = RenderSettings.For(host);
        fog.FogEnabled = true;
        fog.FogColor = dayNight.DayFogColor;
        fog.FogStart = dayNight.DayFogStart;
        fog.FogEnd = dayNight.DayFogEnd;

        Surroundings.Build(host, columns, rows);

        // HeroPowerAnim looks this object up by the name "UI" and searches its children for the
        // banner, so renaming it would leave hero powers without one.
        var ui = UiBuilder.Canvas("UI", sortOrder: 10);
        var heroCanvasObj = UiBuilder.Canvas("Hero health", sortOrder: 4);
        // Keeps a search by tag from ending at this second canvas, which comes from the same
        // builder as the UI.
        heroCanvasObj.Tag = SceneObject.Untagged;
        var banner = HeroPowerTriggerHud.Build(ui.Transform);

        var poolerObj = new SceneObject("Object pooler", host);
        var pooler = new ObjectPooler();
        // The pools are listed before the pooler is attached to its object, so they are already
        // there when the component joins the scene.
        foreach (var (template, size) in EffectTemplates.All) pooler.pools.Add(new ObjectPool(template, size));
        // Null units simply add no figure pools; otherwise each unit gets its own pool of
        // unitPoolSize.
        foreach (var unit in units ?? []) pooler.pools.Add(new ObjectPool(FigureTemplates.ForUnit(unit), unitPoolSize));
        poolerObj.AddComponent(pooler);

        // PresentationSpeed and HeroPowerAnim find the board by this name; without it the speed
        // factor would fall back to 1.
        var boardObj = new SceneObject("Board", host) { Tag = Board.TagName };
        var animations = new SceneObject("Animations", host, boardObj.Transform);
        // The Board component is not attached yet at this point. A hero-power animation that looks
        // for it too early gets null, and its Board property searches again on first use.
        AddActionAnims(animations);
        HeroPowerAnimations.AddAll(animations);

        var allyHeroObj = new SceneObject("Ally hero tile", host, boardObj.Transform);
        // The hero places mirror each other through the centre of the board. With 5 columns and 4
        // rows the ally stands at x 3.8, z -0.8 and the enemy at x -3.8, z 0.8; the ally is on the
        // camera's side, which is negative z.
        allyHeroObj.Transform.LocalPosition = new Vector3(columns / 2f + 1.3f, -0.05f, -rows / 2f + 1.2f);
        var allyHeroTile = allyHeroObj.AddComponent(new HeroTileVisuals { faction = Factions.Ally });
        var enemyHeroObj = new SceneObject("Enemy hero tile", host, boardObj.Transform);
        enemyHeroObj.Transform.LocalPosition = new Vector3(-columns / 2f - 1.3f, -0.05f, rows / 2f - 1.2f);
        var enemyHeroTile = enemyHeroObj.AddComponent(new HeroTileVisuals { faction = Factions.Enemy });
        var graveyard = new SceneObject("Graveyard", host, boardObj.Transform);
        // Lies 20 units below the board, well apart from the tiles.
        graveyard.Transform.LocalPosition = new Vector3(0, -20f, 0);
        var summonRange = new SceneObject("Summon range", host, boardObj.Transform);
        // A strip 3 deep along the ally edge, centred 1.5 in from it: with 8 rows it covers z -4
        // to -1. The extra 0.01 of height keeps it from coinciding with the tops of the tiles.
        FigureShapes.Part(summonRange, Meshes.Box(new Vector3(columns, 0.01f, 3f)), PresentationLook.Glow(new ColorRgba(120, 200, 255, 60), 0.6f, 0.4f, 1f), new Vector3(0, TileLook.TileHeight + 0.01f, -rows / 2f + 1.5f));

        boardObj.AddComponent(new BoardVisuals
        {
            tileTemplate = TileLook.Template(rows),
            allyHeroTile = allyHeroTile,
            enemyHeroTile = enemyHeroTile,
            graveyardPosition = graveyard.Transform,
            summonRange = summonRange,
            heroCanvas = heroCanvasObj.GetComponent<Canvas>(),
            localUnitPositionOnTile = new Vector3(0f, TileLook.TileHeight, 0f),
        });
        // Receives the holder filled above, which carries both the action and the hero-power
        // animations.
        boardObj.AddComponent(new ActionAnims { allAnimations = animations });
        var board = boardObj.AddComponent(new Board { defaultBoardSize = (columns, rows) });
        // Called once the sibling components, hero places and pools are all in place; moving it up
        // would run it on a half-built board.
        board.SetUp();

        var controller = new SceneObject("Game controller", host) { Tag = "GameController" };
        // The queue starts empty, so no phase runs until one is appended to it.
        var queue = controller.AddComponent<GamePhaseQueue>();
        return new MatchSceneParts(board, queue, pooler, dayNight, ui, banner);
    }

    /// <summary>One component per animation, in registration order.</summary>
    public static void AddActionAnims(SceneObject holder)
    {
        // A new action animation has to be added in this list to reach the board, because
        // ActionAnims is given this holder; hero powers are added separately by
        // HeroPowerAnimations. Insert with care, as the position in the list sets the registration
        // order.
        holder.AddComponent<SummonUnitsAnim>();
        holder.AddComponent<SummonHeroAnim>();
        holder.AddComponent<UnitDuelAnim>();
        holder.AddComponent<DamageUnitsAnim>();
        holder.AddComponent<UnitsDieAnim>();
        holder.AddComponent<WithdrawUnitAnim>();
        holder.AddComponent<RemoveUnitAnim>();
        holder.AddComponent<RespawnUnitAnim>();
        holder.AddComponent<MoveUnitsAnim>();
        holder.AddComponent<ModifyAttackAnim>();
        holder.AddComponent<ModifyHealthAnim>();
        holder.AddComponent<SetUnitLevelAnim>();
        holder.AddComponent<SwapAttackAndHealthAnim>();
        holder.AddComponent<UnitFusionAnim>();
        holder.AddComponent<CameleonSkillAnim>();
        holder.AddComponent<ReplaceUnitAnim>();
        holder.AddComponent<SwapUnitsAnim>();
        holder.AddComponent<CannotMoveThereAnim>();
        holder.AddComponent<AttackWithCollateralDamageAnim>();
        holder.AddComponent<DevorameSpellAnim>();
        holder.AddComponent<FracagivreSkillAnim>();
        holder.AddComponent<CroiseFlammesSkillAnim>();
        holder.AddComponent<BombThrowAnim>();
        holder.AddComponent<BombThrowAtHeroAnim>();
        holder.AddComponent<UnitAttacksHeroAnim>();
        holder.AddComponent<DamageHeroAnim>();
        holder.AddComponent<HealHeroAnim>();
        holder.AddComponent<HeroDieAnim>();
        holder.AddComponent<RecruitAnim>();
        holder.AddComponent<ResetRecruitsAnim>();
        holder.AddComponent<HeroAttacksUnitAnim>();
        holder.AddComponent<StartBattleInColumnAnim>();
        holder.AddComponent<EndBattleInColumnAnim>();
    }
}
