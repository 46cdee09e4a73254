using System.Collections;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation;

/// <summary>An animation that shows one kind of action.</summary>
public interface IActionAnim
{
    bool CanPlay(GameAction action);

    IEnumerator Play(GameAction action);
}
