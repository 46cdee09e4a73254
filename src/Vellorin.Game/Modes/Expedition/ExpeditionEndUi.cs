using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>The banners of the expedition: defeat when no life is left, victory when the last enemy leader fell.</summary>
public sealed class ExpeditionEndUi : Component
{
    public SceneObject? defeatBanner;
    public SceneObject? victoryBanner;
    public Button? defeatFirstButton;
    public Button? victoryFirstButton;

    protected override bool WantsUpdate => false;

    public bool IsDefeatShown => defeatBanner is { ActiveSelf: true };

    public bool IsVictoryShown => victoryBanner is { ActiveSelf: true };

    public IEnumerator ShowDefeatBanner()
    {
        defeatBanner?.SetActive(true);
        if (defeatFirstButton is not null) Host.Ui.SetFocus(defeatFirstButton);
        yield return null;
    }

    public void ShowVictoryBanner()
    {
        victoryBanner?.SetActive(true);
        if (victoryFirstButton is not null) Host.Ui.SetFocus(victoryFirstButton);
    }

    /// <summary>The player keeps walking the cleared map.</summary>
    public void HideVictoryBanner() => victoryBanner?.SetActive(false);
}
