using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Client;

/// <summary>
/// The end-turn toggle and its looks. What switching it does is the mode's: each screen connects the
/// toggle's value change to its controller.
/// </summary>
public sealed class EndTurnButton : Component
{
    public Toggle? endOfTurnButton;
    public Image? background;
    public ColorRgba defaultEndOfTurnButtonColor = new(70, 96, 160);
    public ColorRgba readyEndOfTurnButtonColor = new(230, 170, 60);
    public SceneObject? textWhileRecruiting;
    public SceneObject? textWhenDoneRecruiting;
    public SceneObject? textWhileFighting;
    public GrowShrinkPulse? endTurnAnimation;
    /// <summary>How many recruits the player would leave unused by ending the turn now (0: none, or not recruiting).</summary>
    public Func<int>? unusedRecruits;

    public EndTurnStyle Style { get; private set; }
    public bool IsHighlighted { get; private set; }
    public bool IsInteractable => endOfTurnButton?.Interactable ?? false;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        SceneObject.SetActive(true);
        SetCombatStyle();
        if (endOfTurnButton is not null) endOfTurnButton.AllowPress = AllowPress;
    }

    /// <summary>Ending the turn with recruits left asks once; any other press goes through.</summary>
    private bool AllowPress(bool turningOn)
    {
        int unused = turningOn ? unusedRecruits?.Invoke() ?? 0 : 0;
        if (unused <= 0) return true;
        if (Frontend.ModalDialog.CurrentlyOpenModal is not null) return false;
        Frontend.ModalDialog.Show(MatchTexts.Get("Match", "EndTurnTitle"), Engine.L10n.Localization.GetString("Match", "EndTurnUnused", unused),
            () => { if (endOfTurnButton is { Interactable: true } toggle && SceneObject.ActiveInHierarchy) toggle.IsOn = true; },
            confirmLabel: MatchTexts.Get("Match", "EndTurnConfirm"), cancelLabel: MatchTexts.Get("Match", "KeepRecruiting"));
        return false;
    }

    public void Enable()
    {
        if (endOfTurnButton is not null) endOfTurnButton.Interactable = true;
    }

    public void Disable()
    {
        if (endOfTurnButton is not null) endOfTurnButton.Interactable = false;
    }

    public void Show() => SetRecruitmentStyle();

    public void SetCombatStyle() => SetStyle(EndTurnStyle.Combat);
    public void SetRecruitmentStyle() => SetStyle(EndTurnStyle.Recruitment);
    public void SetCancelStyle() => SetStyle(EndTurnStyle.Cancel);

    private void SetStyle(EndTurnStyle style)
    {
        Style = style;
        textWhileFighting?.SetActive(style == EndTurnStyle.Combat);
        textWhileRecruiting?.SetActive(style == EndTurnStyle.Recruitment);
        textWhenDoneRecruiting?.SetActive(style == EndTurnStyle.Cancel);
    }

    public void ShowHighlight()
    {
        IsHighlighted = true;
        if (background is not null) background.Color = readyEndOfTurnButtonColor;
        endTurnAnimation?.StartPulse();
    }

    public void HideHighlight()
    {
        IsHighlighted = false;
        if (background is not null) background.Color = defaultEndOfTurnButtonColor;
        endTurnAnimation?.StopPulse();
    }

    /// <summary>Switches the toggle as a press would (keyboard shortcut), when it is interactable.</summary>
    public void PressFromKeyboard()
    {
        if (endOfTurnButton is not { Interactable: true } toggle || !SceneObject.ActiveInHierarchy) return;
        if (AllowPress(!toggle.IsOn)) toggle.IsOn = !toggle.IsOn;
    }
}

public enum EndTurnStyle { Combat, Recruitment, Cancel }
