using Vellorin.Rules.Actions;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Base of every action a power appends to announce itself. It changes nothing on the board by default:
/// presentation reads it to show the power (banner, caster animation) before the effect actions that follow.
/// A subclass that does change the board says so in its own Execute.
/// </summary>
public class HeroPowerAction : Actions.Action
{
    public string casterId;
    public string heroPowerId;

    public HeroPowerAction(string casterId, string heroPowerId)
    {
        this.casterId = casterId;
        this.heroPowerId = heroPowerId;
    }
}
