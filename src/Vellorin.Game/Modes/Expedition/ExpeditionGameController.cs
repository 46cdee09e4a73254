using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>
/// Runs the expedition's phases one after the other from the start phase until a phase has no successor.
/// When the last enemy leader has fallen (and its reward is taken) the stage counts as won in the profile;
/// the player may still walk the cleared map.
/// </summary>
public sealed class ExpeditionGameController : Component
{
    public ExpeditionStartPhase? startPhase;
    public ExpeditionStage? stage;
    public ExpeditionEndUi? endUi;
    public ExpeditionStageData? stageData;
    /// <summary>The profile that records the stages won, and how it is saved (the player data manager's by default).</summary>
    public Func<PlayerData?> profile = () => PlayerDataManager.Instance?.PlayerData;
    public Action saveProfile = PlayerDataManager.Save;

    public IExpeditionPhase? CurrentPhase { get; private set; }
    public bool IsOver { get; private set; }
    public bool StageWon { get; private set; }

    /// <summary>Raised once when the stage is won.</summary>
    public event Action? Won;

    protected override bool WantsUpdate => false;

    protected override void Start() => StartRoutine(RunPhases());

    private IEnumerator RunPhases()
    {
        CurrentPhase = startPhase;
        while (CurrentPhase is not null)
        {
            yield return CurrentPhase.RunPhase();
            if (CurrentPhase is ExpeditionLootPhase) CheckVictory();
            IExpeditionPhase? next = CurrentPhase.GetNextPhase();
            if (next is null)
            {
                Log.Info("End of the expedition.");
                IsOver = true;
                CurrentPhase = null;
                yield break;
            }
            CurrentPhase = next;
        }
    }

    private void CheckVictory()
    {
        if (StageWon || stage is null || stage.EnemiesLeft > 0) return;
        StageWon = true;
        if (stageData is not null && profile() is { } data)
        {
            data.expeditionPlayerData ??= new ExpeditionPlayerData();
            data.expeditionPlayerData.MarkStageAsWon(stageData.id);
            saveProfile();
        }
        endUi?.ShowVictoryBanner();
        Won?.Invoke();
    }
}
