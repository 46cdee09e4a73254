using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Server;

/// <summary>After each battle on the host: game over when a hero is dead, otherwise power removals and board clearing.</summary>
public sealed class ServerTurnEnd : ServerComponent
{
    /// <summary>Every device, on the battle end: the host ends the turn.</summary>
    public void ContinueWithTurnEnd()
    {
        OnBeginTurnEnd();
        Sibling<ServerHostHandover>().After("the turn end", OnBeginTurnEnd);
    }

    public void OnBeginTurnEnd()
    {
        if (!IsHost()) return;
        BoardLogic logic = Sibling<ServerBoard>().Logic;
        if (logic.HasDeadHero())
        {
            // Both heroes dead: the host's own hero is dead, so the other player wins.
            string winner = logic.IsDead(Factions.Ally) ? StaticData.enemyId : StaticData.allyId;
            SendToAll(GameEventCodes.ServerGameOver, winner);
            Match.GameRecord.SetWinner(winner);
            Match.GameRecord.Save();
            return;
        }
        ActionStack stack = logic.NewActionStack();
        Sibling<ServerBattle>().battler.RemoveConsumedHeroPowers(stack);
        Battler.ClearBoard(stack);
        SendToAll(GameEventCodes.ServerTurnEnd, stack);
    }
}
