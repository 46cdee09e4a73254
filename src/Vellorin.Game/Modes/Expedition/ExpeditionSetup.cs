using Vellorin.Game.Profile;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>Which stage the next "ExpeditionGame" scene plays.</summary>
public static class ExpeditionSetup
{
    /// <summary>Chosen explicitly (next stage, retry, a stage file); null plays the first stage not yet won.</summary>
    public static ExpeditionStageData? Stage { get; set; }

    public static ExpeditionStageData? ResolveStage()
    {
        if (Stage is not null) return Stage;
        List<ExpeditionStageData> stages = ExpeditionCatalog.Instance?.Stages ?? [];
        if (stages.Count == 0) return null;
        ExpeditionPlayerData? progress = PlayerDataManager.Instance?.PlayerData.expeditionPlayerData;
        return stages.FirstOrDefault(s => progress is null || !progress.IsStageWon(s.id)) ?? stages[^1];
    }

    /// <summary>The stage after the given one in play order, or null after the last.</summary>
    public static ExpeditionStageData? Next(ExpeditionStageData stage)
    {
        List<ExpeditionStageData> stages = ExpeditionCatalog.Instance?.Stages ?? [];
        int index = stages.IndexOf(stage);
        return index >= 0 && index + 1 < stages.Count ? stages[index + 1] : null;
    }
}
