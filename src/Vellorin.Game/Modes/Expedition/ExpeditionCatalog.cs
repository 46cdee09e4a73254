using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>The expedition's data: the stages in play order, the rewards and the reward packs.</summary>
public sealed class ExpeditionCatalog
{
    private static ExpeditionCatalog? instance;

    public ExpeditionCatalog(List<ExpeditionStageData> stages, List<LootData> loots, List<LootPack> lootPacks, Dictionary<ExpeditionStageData, string> stageFiles)
    {
        Stages = stages;
        Loots = loots;
        LootPacks = lootPacks;
        StageFiles = stageFiles;
    }

    /// <summary>The process-wide catalogue, installed when the game starts.</summary>
    public static ExpeditionCatalog? Instance => instance;

    public static void SetInstance(ExpeditionCatalog? catalog) => instance = catalog;

    public List<ExpeditionStageData> Stages { get; }

    public List<LootData> Loots { get; }

    public List<LootPack> LootPacks { get; }

    /// <summary>The data file each stage came from, relative to the data folder.</summary>
    public Dictionary<ExpeditionStageData, string> StageFiles { get; }

    public ExpeditionStageData? FindStage(string id) => Stages.Find(s => s.id == id);

    public LootData? FindLoot(string id) => Loots.Find(l => l.id == id);

    public LootPack? FindLootPack(string id) => LootPacks.Find(p => p.id == id);
}
