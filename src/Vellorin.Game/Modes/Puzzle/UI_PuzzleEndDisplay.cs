using Vellorin.Engine.Audio;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>
/// The end of a puzzle: the success display (stars, next puzzle, retry, levels) or the failure display (stars,
/// retry, levels), with the game music giving way to the victory or defeat tune.
/// </summary>
public sealed class UI_PuzzleEndDisplay : Component
{
    public SceneObject? successDisplay;
    public SceneObject? failureDisplay;
    public UI_PuzzleLevelDifficulties? successStars;
    public UI_PuzzleLevelDifficulties? failureStars;
    public Button? nextPuzzleButton;
    public Button? successFocus;
    public Button? failureFocus;
    public AudioSource? gameMusic;
    public AudioSource? victoryMusic;
    public AudioSource? defeatMusic;
    public PuzzleLevel? level;

    protected override bool WantsUpdate => false;

    public bool IsShown => successDisplay is { ActiveSelf: true } || failureDisplay is { ActiveSelf: true };

    public bool IsSuccessShown => successDisplay is { ActiveSelf: true };

    protected override void Start()
    {
        successDisplay?.SetActive(false);
        failureDisplay?.SetActive(false);
    }

    public void ShowSuccess()
    {
        gameMusic?.Stop();
        victoryMusic?.Play();
        successDisplay?.SetActive(true);
        if (level is not null) successStars?.Init(level);
        if (nextPuzzleButton is not null) nextPuzzleButton.Interactable = level?.IsNextLevel() == true;
        Focus(level?.IsNextLevel() == true ? nextPuzzleButton : successFocus);
    }

    public void ShowFailure()
    {
        gameMusic?.Stop();
        defeatMusic?.Play();
        failureDisplay?.SetActive(true);
        if (level is not null) failureStars?.Init(level);
        Focus(failureFocus);
    }

    /// <summary>The next level of the pack, when the level has one.</summary>
    public void GoToNextLevel()
    {
        if (level?.NextLevel is not { } next) return;
        StaticPuzzleData.selectedLevel = next;
        PuzzleScenes.LoadPuzzle();
    }

    private void Focus(Button? button)
    {
        if (button is not null) Host.Ui.SetFocus(button);
    }
}
