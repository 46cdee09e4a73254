/*
 * Builds the stage editor as a scene: camera and lights, an empty map, the maker component that
 * edits it, and a side panel of buttons. Build picks the first loaded stage, or an empty one, and
 * hands the maker a copy, so edits stay out of the shared catalog. Panel buttons call the maker,
 * which changes the stage data and raises its Changed event; the panel redraws its texts from the
 * maker on that event and keeps no stage state of its own. The catalog and the rules are read from
 * shared instances, and either may be absent.
 */
using System.Globalization;
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Frontend;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition.Editor;

/// <summary>The "StageEditor" tool scene (debug builds): the map seen from above, the editing grid and the side panel.</summary>
public static class StageEditorScene
{
    public const string SceneName = SceneNames.StageEditor;

    /// <summary>The stage file the editor opens first; the first shipped stage when not set.</summary>
    public static string? StartFile { get; set; }

    /// <summary>
    /// Passes no rules, so Build assembles them from the loaded data through EditorRules.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(SceneName, scene => Build(scene, null));

    public static ExpeditionStageMaker Build(Scene scene, GameCatalog? rules)
    {
        EngineHost host = scene.Host;
        LocalizedText.SetResolver(static (table, key, args) => Engine.L10n.Localization.GetString(table, key, args));
        host.ClearColor = new ColorRgba(40, 46, 60);
        var camera = new SceneObject("Editor Camera", host) { Tag = CameraComponent.MainCameraTag };
        camera.Transform.LocalPosition = new Vector3(-7f, 17f, -7.5f);
        camera.Transform.LookAt(new Vector3(-7f, 0f, 2f));
        camera.AddComponent(new CameraComponent { FieldOfViewDegrees = 55f, Background = host.ClearColor });
        var sun = new SceneObject("Editor Sun", host);
        sun.Transform.LookAt(new Vector3(-0.3f, -1f, 0.4f));
        sun.AddComponent(new Light { Kind = LightKind.Directional, Color = new ColorRgba(255, 240, 220), Intensity = 1f });
        new SceneObject("Editor Sky", host).AddComponent(new Light { Kind = LightKind.Ambient, Color = new ColorRgba(140, 150, 190), Intensity = 0.7f });

        // May stay null when heroes or units are not loaded. The scene still opens, but the maker
        // then refuses to load files and its hero button does nothing.
        rules ??= EditorRules();
        ExpeditionCatalog? expedition = ExpeditionCatalog.Instance;
        ExpeditionStageData first = expedition?.Stages.FirstOrDefault() ?? new ExpeditionStageData();
        // StartFile wins; next comes the file listed for the chosen stage, under the source data
        // folder if one is found, else the default one. Without either, the bare name "stage.json"
        // resolves against the working directory.
        string path = StartFile ?? (expedition is not null && expedition.StageFiles.TryGetValue(first, out string? file) ? Path.Combine(SourceDataFolder() ?? Data.DataFolder.DefaultPath, file) : "stage.json");
        var stageObj = new SceneObject("Edited Stage", host);
        var map = stageObj.AddComponent(new ExpeditionStage { tileTemplate = ExpeditionLook.Tile(), leaderTemplate = ExpeditionLook.Leader });
        // The map is set in the initializer because the maker's Start generates the stage at once
        // and throws without a map.
        var maker = stageObj.AddComponent(new ExpeditionStageMaker { stage = map, rules = rules, stageData = Copy(first, rules, expedition) });

        BuildPanel(maker, path);
        return maker;
    }

    /// <summary>The repository's data folder when the editor runs from a build inside it, so saves land in the sources.</summary>
    private static string? SourceDataFolder()
    {
        // Climbs from the program's folder towards the root and stops at the nearest folder
        // holding both the solution file and a data folder. For example, a build in
        // repo/src/App/bin ends at repo/data. Null sends the caller to the default data path.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vellorin.sln")) && Directory.Exists(Path.Combine(dir.FullName, "data"))) return Path.Combine(dir.FullName, "data");
        }
        return null;
    }

    /// <summary>The edited stage is a copy: the shipped stages stay as loaded while the editor runs.</summary>
    private static ExpeditionStageData Copy(ExpeditionStageData stage, GameCatalog? rules, ExpeditionCatalog? expedition)
    {
        // The copy is made by writing the stage as text and reading it back, which needs both
        // catalogs. Without them, or with no tiles, the same object is returned and edited
        // directly.
        if (rules is null || expedition is null || stage.tiles.Count == 0) return stage;
        return ExpeditionDataLoader.LoadStage("edited stage", ExpeditionStageWriter.Write(stage), rules, expedition);
    }

    private static GameCatalog? EditorRules() =>
        HeroesData.HasInstance && UnitsData.HasInstance
            ? new GameCatalog(UnitsData.Instance, HeroesData.Instance, AbilitiesData.Instance, HeroPowers.Instance, [], new BoardSettings(), [])
            : null;

    private static void BuildPanel(ExpeditionStageMaker maker, string startPath)
    {
        var canvas = UiBuilder.Canvas("Editor UI", sortOrder: 10);
        canvas.Tag = SceneObject.Untagged;
        var panel = FrontendUi.Panel(canvas.Transform, new Vector2(1f, 0f), new Vector2(-10, 10), new Vector2(360, 700), "Editor Panel", new ColorRgba(28, 32, 48, 235));
        FrontendUi.Label(panel.Transform, "Stage editor", 28, new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(340, 36), FrontendUi.Accent, "Title");
        var pathField = UiBuilder.InputField(panel.Transform, startPath);
        pathField.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 52), new Vector2(340, 40));
        InputField field = pathField.GetComponent<InputField>()!;
        field.Value = startPath;
        float y = 100;
        // Captures y itself, not its value, so each call uses the current row height and y must be
        // advanced between rows. Half-width buttons at x 0 and 175 span 10 to 175 and 185 to 350
        // in the 360-wide panel.
        Button Row(string label, Action action, float x = 0, float width = 340)
        {
            Button b = FrontendUi.Button(panel.Transform, label, action, new Vector2(0f, 0f), new Vector2(10 + x, y), new Vector2(width, 40), label, 18);
            return b;
        }
        // The path is read at the click, so text typed into the field applies to both Load and
        // Save.
        Row("Load", () => maker.Load(field.Value), 0, 165);
        Row("Save", () => maker.Save(field.Value), 175, 165);
        y += 50;
        Row("Leader on/off", maker.ToggleLeader, 0, 165);
        Row("Player start here", maker.SetPlayerStart, 175, 165);
        y += 50;
        Row("Next hero", maker.NextHero, 0, 165);
        Row("Loot pack", maker.NextLootPack, 175, 165);
        y += 50;
        // The player's own leader is always set to Ally; another leader switches between Enemy and
        // Ally.
        Row("Faction", () => maker.EditLeader(l => l.faction = l == maker.stageData.player ? Factions.Ally : l.faction == Factions.Enemy ? Factions.Ally : Factions.Enemy), 0, 340);
        y += 50;
        // The changes need no bounds here: EditLeader clamps after each one. Lives at 1 minus 1
        // gives 0, which is raised back to 1.
        foreach ((string name, Action<ExpeditionLeaderData, int> change) in new (string, Action<ExpeditionLeaderData, int>)[]
        {
            ("Health", (l, d) => l.health += d),
            ("Speed", (l, d) => l.speed += d),
            ("Recruits", (l, d) => l.recruitPoints += d),
            ("Lives", (l, d) => l.lives += d),
        })
        {
            FrontendUi.Label(panel.Transform, name, 20, Vector2.Zero, new Vector2(14, y + 8), new Vector2(140, 28), null, name + " Label", TextAlignment.Left);
            // The "-" and "+" labels repeat in each row, so the objects are renamed after the
            // value to tell them apart.
            Row("-", () => maker.EditLeader(l => change(l, -1)), 180, 70).SceneObject.Name = name + " -";
            Row("+", () => maker.EditLeader(l => change(l, 1)), 260, 70).SceneObject.Name = name + " +";
            y += 46;
        }
        // By now y is 100 + 4 × 50 + 4 × 46 = 484, so the text runs from 490 to 660 of the panel's
        // 700. Another row must fit in what remains.
        Text details = FrontendUi.Label(panel.Transform, "", 17, Vector2.Zero, new Vector2(14, y + 6), new Vector2(330, 170), FrontendUi.Muted, "Details", TextAlignment.Left);
        Text status = FrontendUi.Label(canvas.Transform, "", 18, new Vector2(0f, 1f), new Vector2(14, -40), new Vector2(880, 28), null, "Status", TextAlignment.Left);
        FrontendUi.Label(canvas.Transform, "Click: focus a tile   Space+click: add or remove a tile   R: rebuild the focused tile   Ctrl+R: rebuild all", 16, new Vector2(0f, 1f), new Vector2(14, -12), new Vector2(900, 24), FrontendUi.Muted, "Keys Hint", TextAlignment.Left);
        void Refresh()
        {
            status.Value = maker.Status;
            string focused = maker.Focused is { } p ? ExpeditionDataLoader.Format(p) : "none";
            details.Value = "Tiles: " + maker.stageData.tiles.Count.ToString(CultureInfo.InvariantCulture) + "   Enemies: " + maker.stageData.EnemyCount.ToString(CultureInfo.InvariantCulture)
                + "\nStart: " + ExpeditionDataLoader.Format(maker.stageData.playerStartPosition) + "   Focus: " + focused
                + (maker.EditedLeader is { } l
                    ? string.Create(CultureInfo.InvariantCulture, $"\n{l.heroData?.name} ({l.faction})\nHealth {l.health}  Speed {l.speed}\nRecruits {l.recruitPoints}  Lives {l.lives}\nUnits {l.battalion.units.Count}  Loots {l.loots.Count}{(l.lootPack is null ? "" : " + pack")}")
                    : "\nNo leader on the focused tile");
        }
        maker.Changed += Refresh;
        // Fills the labels once by hand, since they would otherwise stay blank until the next
        // change.
        Refresh();
    }
}
