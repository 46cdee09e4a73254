using System.Collections;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>The end of the expedition: the defeat banner when no life is left.</summary>
public sealed class ExpeditionEndPhase : Component, IExpeditionPhase
{
    public ExpeditionStage? stage;
    public ExpeditionEndUi? endUi;

    protected override bool WantsUpdate => false;

    public IEnumerator RunPhase()
    {
        if (stage?.Player is { Lives: <= 0 } && endUi is not null) yield return endUi.ShowDefeatBanner();
    }

    public IExpeditionPhase? GetNextPhase() => null;
}
