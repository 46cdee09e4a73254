using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition.Editor;

/// <summary>
/// The stage editor: edits one stage's data in place through a map. Space + click toggles a tile, a click
/// focuses a tile; the focused tile takes or loses a leader, becomes the player's start, and its leader's
/// values are edited in the side panel. R rebuilds the first tile, Ctrl+R (Cmd+R) the whole map. Saving
/// writes the format the game reads and refuses a stage the game would refuse, saying why.
/// </summary>
public sealed class ExpeditionStageMaker : Component
{
    public ExpeditionStageData stageData = new();
    public ExpeditionStage? stage;
    public (int Columns, int Rows) maxStageSize = (24, 24);
    /// <summary>The rules' data, for heroes to choose and the reading of saved files.</summary>
    public GameCatalog? rules;

    private readonly List<ExpeditionStageTileMaker> cells = [];
    private SceneObject? cellsRoot;

    public BoardPosition? Focused { get; private set; }

    /// <summary>The last result shown to the designer (saved, refused and why, loaded).</summary>
    public string Status { get; set; } = string.Empty;

    public event Action? Changed;

    public IReadOnlyList<ExpeditionStageTileMaker> Cells => cells;

    public ExpeditionStageTileData? FocusedTile => Focused is { } p ? stageData.tiles.Find(t => t.position == p) : null;

    protected override void Start()
    {
        RegenerateFullStage();
        BuildCells();
    }

    private ExpeditionStage Map => stage ?? throw new InvalidOperationException("The stage editor has no map.");

    private void BuildCells()
    {
        if (cellsRoot is not null) SceneObject.Destroy(cellsRoot);
        cells.Clear();
        cellsRoot = new SceneObject("Editing Cells", Host, Transform);
        int w = maxStageSize.Columns, h = maxStageSize.Rows;
        for (int i = -(w / 2); i <= w / 2 - 1; i++)
        {
            for (int j = -(h / 2); j <= h / 2 - 1; j++) AddCell(new BoardPosition(i, j));
        }
    }

    private void AddCell(BoardPosition position)
    {
        if (cells.Any(c => c.position == position)) return;
        var cell = new SceneObject("Cell " + ExpeditionDataLoader.Format(position), Host, cellsRoot!.Transform);
        cell.Transform.Position = Map.Transform.Position + Map.GridToLocal(position);
        cell.AddComponent(new MeshRenderer { Mesh = Meshes.Box(new Vector3(0.96f, 0.01f, 0.96f)), Material = new Material(new ColorRgba(255, 255, 255, 28)) });
        cell.AddComponent(new BoxCollider { Center = new Vector3(0, 0.1f, 0), Size = new Vector3(0.96f, 0.2f, 0.96f) });
        var mark = new SceneObject("Focus", Host, cell.Transform);
        FigureShapes.Part(mark, Meshes.Ring(0.4f, 0.47f, 32), PresentationLook.Glow(new ColorRgba(255, 240, 140), 1.2f, 0.6f, 2f), new Vector3(0, 0.26f, 0));
        mark.SetActive(false);
        cells.Add(cell.AddComponent(new ExpeditionStageTileMaker { position = position, maker = this, IsTileInStage = IsTileInStage(position), focusMark = mark }));
    }

    public bool IsTileInStage(BoardPosition position) => stageData.tiles.Any(t => t.position == position);

    public void RegenerateFullStage()
    {
        ExpeditionStage map = Map;
        map.Clear();
        map.Generate(stageData);
        if (stageData.player.heroData is not null && map.TilesByPosition.ContainsKey(stageData.playerStartPosition))
            map.Player = map.SummonLeader(stageData.player, stageData.playerStartPosition);
        map.DisableColliders();
        foreach (ExpeditionStageTileMaker cell in cells) cell.IsTileInStage = IsTileInStage(cell.position);
        Changed?.Invoke();
    }

    /// <summary>Rebuilds the objects of the first tile record (the focused one goes first).</summary>
    public void RegenerateFirstTile()
    {
        if (stageData.tiles.Count == 0) throw new InvalidOperationException("The stage has no tile to rebuild.");
        ExpeditionStageTileData first = stageData.tiles[0];
        ExpeditionStage map = Map;
        if (map.TilesByPosition.TryGetValue(first.position, out ExpeditionStageTile? old)) SceneObject.DestroyImmediate(old.SceneObject);
        map.TilesByPosition.Remove(first.position);
        ExpeditionStageTile tile = map.GenerateTile(first);
        if (tile.GetComponent<BoxCollider>() is { } collider) collider.Enabled = false;
        if (first.position == stageData.playerStartPosition && stageData.player.heroData is not null) map.Player = map.SummonLeader(stageData.player, first.position);
        Changed?.Invoke();
    }

    protected override void Update()
    {
        var input = Host.Input;
        bool modifier = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (input.GetKeyDown(Key.R))
        {
            if (modifier) RegenerateFullStage();
            else if (stageData.tiles.Count > 0) RegenerateFirstTile();
        }
    }

    public void OnCellClicked(ExpeditionStageTileMaker cell)
    {
        if (Host.Input.GetKey(Key.Space)) ToggleTile(cell.position);
        else Focus(cell.position);
    }

    public void ToggleTile(BoardPosition position)
    {
        ExpeditionStage map = Map;
        int index = stageData.tiles.FindIndex(t => t.position == position);
        if (index >= 0)
        {
            stageData.tiles.RemoveAt(index);
            if (map.TilesByPosition.TryGetValue(position, out ExpeditionStageTile? tile))
            {
                if (map.Player is { } player && player.Position == position) map.Player = null;
                SceneObject.Destroy(tile.SceneObject);
            }
            map.TilesByPosition.Remove(position);
        }
        else
        {
            var record = new ExpeditionStageTileData { position = position };
            stageData.tiles.Add(record);
            // A stable sort by column × 100 + row.
            List<ExpeditionStageTileData> sorted = [.. stageData.tiles.OrderBy(t => t.position.x * 100 + t.position.y)];
            stageData.tiles.Clear();
            stageData.tiles.AddRange(sorted);
            ExpeditionStageTile tile = map.GenerateTile(record);
            if (tile.GetComponent<BoxCollider>() is { } collider) collider.Enabled = false;
            if (cellsRoot is not null) AddCell(position);
            if (position == stageData.playerStartPosition && stageData.player.heroData is not null && map.Player is null) map.Player = map.SummonLeader(stageData.player, position);
        }
        foreach (ExpeditionStageTileMaker cell in cells.Where(c => c.position == position)) cell.IsTileInStage = index < 0;
        Changed?.Invoke();
    }

    public void Focus(BoardPosition position)
    {
        Focused = position;
        int index = stageData.tiles.FindIndex(t => t.position == position);
        if (index > 0)
        {
            ExpeditionStageTileData record = stageData.tiles[index];
            stageData.tiles.RemoveAt(index);
            stageData.tiles.Insert(0, record);
        }
        foreach (ExpeditionStageTileMaker cell in cells) cell.focusMark?.SetActive(cell.position == position);
        Changed?.Invoke();
    }

    /// <summary>Puts an enemy leader on the focused tile (like the last one placed, or a plain one), or takes it away.</summary>
    public void ToggleLeader()
    {
        if (FocusedTile is not { } tile || tile.position == stageData.playerStartPosition) return;
        if (tile.IsLeader())
        {
            tile.leader = null;
        }
        else
        {
            ExpeditionLeaderData? model = stageData.tiles.Select(t => t.leader).LastOrDefault(l => l is { heroData: not null });
            tile.leader = model?.Clone() ?? DefaultLeader();
        }
        RebuildTile(tile);
    }

    private ExpeditionLeaderData DefaultLeader()
    {
        HeroData? hero = rules?.Heroes.allHeroData.FirstOrDefault() ?? stageData.player.heroData;
        return new ExpeditionLeaderData
        {
            heroData = hero,
            battalion = new BattalionData { units = [.. (hero?.battalion.units ?? []).Select(u => u.Clone())] },
            faction = Factions.Enemy,
            health = 8,
            speed = 3,
            recruitPoints = 3,
            lives = 1,
        };
    }

    public void SetPlayerStart()
    {
        if (FocusedTile is not { } tile || tile.IsLeader()) return;
        stageData.playerStartPosition = tile.position;
        RegenerateFullStage();
    }

    /// <summary>The leader being edited: the focused tile's, or the player's on the start tile.</summary>
    public ExpeditionLeaderData? EditedLeader =>
        FocusedTile is { } tile ? tile.IsLeader() ? tile.leader : tile.position == stageData.playerStartPosition ? stageData.player : null : null;

    public void EditLeader(Action<ExpeditionLeaderData> edit)
    {
        if (EditedLeader is not { } leader) return;
        edit(leader);
        leader.lives = Math.Clamp(leader.lives, 1, ExpeditionLeaderData.MaxLives);
        leader.health = Math.Clamp(leader.health, 1, 1000);
        leader.recruitPoints = Math.Clamp(leader.recruitPoints, 1, 15);
        leader.speed = Math.Clamp(leader.speed, 0, 1000);
        if (FocusedTile is { } tile) RebuildTile(tile);
    }

    /// <summary>The next hero for the edited leader (its army follows the hero's battalion).</summary>
    public void NextHero()
    {
        if (rules is null) return;
        EditLeader(l =>
        {
            List<HeroData> heroes = rules.Heroes.allHeroData;
            int i = l.heroData is null ? -1 : heroes.IndexOf(l.heroData);
            l.heroData = heroes[(i + 1) % heroes.Count];
            l.battalion = new BattalionData { units = [.. l.heroData.battalion.units.Select(u => u.Clone())] };
        });
    }

    /// <summary>The next reward pack for the edited leader (none after the last).</summary>
    public void NextLootPack()
    {
        List<LootPack> packs = ExpeditionCatalog.Instance?.LootPacks ?? [];
        EditLeader(l =>
        {
            int i = l.lootPack is null ? -1 : packs.IndexOf(l.lootPack);
            l.lootPack = i + 1 < packs.Count ? packs[i + 1] : null;
        });
    }

    private void RebuildTile(ExpeditionStageTileData tile)
    {
        // The record goes first so that rebuilding the first tile rebuilds it.
        Focus(tile.position);
        RegenerateFirstTile();
    }

    /// <summary>Why the game would refuse this stage, or null when it is playable.</summary>
    public string? Validate()
    {
        if (ExpeditionDataLoader.ValidateMap(stageData) is { } problem) return problem.Field + ": " + problem.Message;
        foreach (ExpeditionStageTileData tile in stageData.tiles.Where(t => t.IsLeader()))
        {
            if (tile.leader!.battalion.units.Count == 0) return $"the leader at {ExpeditionDataLoader.Format(tile.position)} has no unit in its battalion";
        }
        return stageData.player.battalion.units.Count == 0 ? "the player's leader has no unit in its battalion" : null;
    }

    /// <summary>Writes the stage to the file; refuses (false, with the reason in <see cref="Status"/>) an invalid stage, leaving the file as it was.</summary>
    public bool Save(string path)
    {
        if (Validate() is { } reason)
        {
            Status = "Not saved: " + reason;
            Log.Warning("Stage editor: " + Status);
            Changed?.Invoke();
            return false;
        }
        string text = ExpeditionStageWriter.Write(stageData);
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = path + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = "Not saved: " + e.Message;
            Changed?.Invoke();
            return false;
        }
        Status = "Saved " + path;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Reads a stage file as the game reads it; a broken file leaves the edited stage as it was.</summary>
    public bool Load(string path)
    {
        if (rules is null || ExpeditionCatalog.Instance is not { } expedition)
        {
            Status = "Not loaded: the game data is not loaded.";
            return false;
        }
        try
        {
            stageData = ExpeditionDataLoader.LoadStage(Path.GetFileName(path), File.ReadAllText(path), rules, expedition);
        }
        catch (Exception e) when (e is GameDataException or IOException or UnauthorizedAccessException)
        {
            Status = "Not loaded: " + e.Message;
            Changed?.Invoke();
            return false;
        }
        Focused = null;
        RegenerateFullStage();
        BuildCells();
        Status = "Loaded " + path;
        Changed?.Invoke();
        return true;
    }
}
