using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Battle;

/// <summary>The unit leaves the match for good, from the board or from the graveyard; it is never respawned.</summary>
public sealed class DiePermanentlyAbility : Ability
{
    // No presence check on purpose: this is the one ability meant to work on a dead unit.
    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        actionStack.Append(new WithdrawUnitAction(summonId));
        return true;
    }
}
