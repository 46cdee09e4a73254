using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>A leader as the stage data describes it: hero, army, fight values and what it carries.</summary>
public sealed class ExpeditionLeaderData
{
    public const int MaxLives = 6;

    public HeroData? heroData;
    public BattalionData battalion = new();
    public Factions faction = Factions.Enemy;
    public int health = 10;
    public int speed;
    public int recruitPoints = 3;
    public int lives = 1;
    public List<LootData> loots = [];
    public LootPack? lootPack;

    /// <summary>A deep copy (the battalion entries included), for the editor's "new leader like this one".</summary>
    public ExpeditionLeaderData Clone() => new()
    {
        heroData = heroData,
        battalion = new BattalionData { id = battalion.id, name = battalion.name, units = [.. battalion.units.Select(u => u.Clone())] },
        faction = faction,
        health = health,
        speed = speed,
        recruitPoints = recruitPoints,
        lives = lives,
        loots = [.. loots],
        lootPack = lootPack,
    };
}

/// <summary>One tile of a stage, with the leader standing on it if any.</summary>
public sealed class ExpeditionStageTileData
{
    public BoardPosition position;
    public ExpeditionLeaderData? leader;

    public bool IsLeader() => leader is { heroData: not null };
}

/// <summary>An authored expedition map: tiles, leaders, the player's leader and start.</summary>
public sealed class ExpeditionStageData
{
    public string id = string.Empty;
    public string name = string.Empty;
    public LocalizedText nameString = LocalizedText.Empty;
    /// <summary>Stages are played in ascending order.</summary>
    public int order;
    public List<ExpeditionStageTileData> tiles = [];
    public ExpeditionLeaderData player = new() { faction = Factions.Ally };
    public BoardPosition playerStartPosition;

    public string GetLocalizedName() => nameString.IsEmpty ? name : nameString.Resolve();

    public int EnemyCount => tiles.Count(t => t.IsLeader() && t.leader!.faction == Factions.Enemy);
}
