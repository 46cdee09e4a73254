using Vellorin.Engine.Runtime;
using Vellorin.Game.Profile;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>Marks the tutorial done in the profile when it ends (won or lost: its lessons are all behind the player), then saves.</summary>
public sealed class TutorialProfileRecorder : Component
{
    public TutorialGameController? controller;

    private Action<bool>? ended;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        ended = _ => MarkDone();
        if (controller is not null) controller.TutorialEnded += ended;
        // Once played, the home screen no longer offers it on start.
        if (PlayerDataManager.Instance is { } manager && !manager.PlayerData.tutorialOffered)
        {
            manager.PlayerData.tutorialOffered = true;
            PlayerDataManager.Save();
        }
    }

    protected override void OnDestroy()
    {
        if (controller is not null && ended is not null) controller.TutorialEnded -= ended;
    }

    private static void MarkDone()
    {
        if (PlayerDataManager.Instance is not { } manager) return;
        manager.PlayerData.tutorialCompleted = true;
        manager.PlayerData.tutorialOffered = true;
        PlayerDataManager.Save();
    }
}
