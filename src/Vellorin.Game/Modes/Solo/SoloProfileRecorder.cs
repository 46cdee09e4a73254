using Vellorin.Engine.Runtime;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// Counts a finished solo match in the profile, as an online game counts: won or lost, one game played,
/// the match's play time, a surrender when the player gave up; then saves.
/// </summary>
public sealed class SoloProfileRecorder : Component
{
    public SoloGameController? controller;

    private double startTime;
    private bool surrendered;
    private Action<bool>? ended;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        startTime = Time.RealtimeSinceStartAsDouble;
        ended = OnMatchEnded;
        if (controller is not null) controller.MatchEnded += ended;
    }

    protected override void OnDestroy()
    {
        if (controller is not null && ended is not null) controller.MatchEnded -= ended;
    }

    /// <summary>Called by the in-match menu just before the controller's surrender.</summary>
    public void MarkSurrender() => surrendered = true;

    private void OnMatchEnded(bool victory)
    {
        if (PlayerDataManager.Instance is not { } manager) return;
        Record(manager.PlayerData, victory, surrendered, TimeSpan.FromSeconds(Time.RealtimeSinceStartAsDouble - startTime));
        PlayerDataManager.Save();
    }

    public static void Record(PlayerData data, bool victory, bool surrendered, TimeSpan duration)
    {
        if (victory) data.gamesWon++;
        else data.gamesLost++;
        if (surrendered) data.surrenders++;
        data.UpdateNumberOfGamesPlayed(data.numberOfGamesPlayed + 1);
        data.timeSpentInGame += duration;
    }
}
