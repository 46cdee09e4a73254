using System.Collections;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Client;

/// <summary>Plays actions already applied to the board logic as animations on the visual board (on the board object).</summary>
public interface IActionPlayer
{
    IEnumerator PlayActions(List<GameAction> actions);
}
