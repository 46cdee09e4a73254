using System.Collections;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>
/// The player walks the leader on the map, one tile per step; stepping towards an enemy leader starts a
/// fight against it from the adjacent tile. <see cref="NavigateLeader"/> is the one entry of all navigation input.
/// </summary>
public sealed class ExpeditionNavigationPhase : Component, IExpeditionPhase
{
    public ExpeditionStage? stage;
    public ExpeditionFightPhase? fightPhase;

    private bool canNavigate;
    private bool isBusy;
    private IExpeditionPhase? nextPhase;

    protected override bool WantsUpdate => false;

    public bool CanNavigate => canNavigate;

    public bool IsBusy => isBusy;

    /// <summary>Raised when the leader finished a step onto a tile.</summary>
    public event Action? Stepped;

    public IEnumerator RunPhase()
    {
        nextPhase = null;
        canNavigate = true;
        while (canNavigate) yield return null;
        // The fight started in the previous frame.
        yield return null;
    }

    public IExpeditionPhase? GetNextPhase() => nextPhase;

    public void NavigateLeader(NavigationDirection direction)
    {
        if (direction == NavigationDirection.None || !canNavigate || isBusy) return;
        if (stage?.Player is not { } player || !stage.CanMoveLeader(player, direction)) return;
        StartRoutine(Step(player, direction));
    }

    private IEnumerator Step(ExpeditionLeader player, NavigationDirection direction)
    {
        isBusy = true;
        try
        {
            if (stage!.IsEnemy(player, direction))
            {
                yield return StartFight(player, direction);
            }
            else
            {
                yield return stage.MoveLeader(player, direction);
                Stepped?.Invoke();
            }
        }
        finally
        {
            isBusy = false;
        }
    }

    private IEnumerator StartFight(ExpeditionLeader player, NavigationDirection direction)
    {
        ExpeditionLeader opponent = stage!.GetTile(player, direction)!.Leader!;
        player.Orientation?.LookAt(opponent.Transform.Position);
        yield return player.PlayExclamationEmote();
        ExpeditionFightPhase.SetFighters(player, opponent);
        canNavigate = false;
        nextPhase = fightPhase;
    }
}
