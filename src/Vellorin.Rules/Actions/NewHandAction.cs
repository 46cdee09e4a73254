using Vellorin.Rules.Model;

namespace Vellorin.Rules.Actions;

/// <summary>A new hand of recruits is offered. Display only: changes nothing on the board.</summary>
public sealed class NewHandAction : Action
{
    public List<UnitLogic> units;

    public NewHandAction(List<UnitLogic> units)
    {
        this.units = units;
    }
}
