using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>
/// Elixir of life: grants its spells to recruits. Announced once, when received; the grants on later
/// recruits come without a banner.
/// </summary>
public class BrasseurElixirDeVieHeroPower : HeroPower_GrantSpellsToUnits
{
    public override void OnReceivePower(ActionStack actionStack, HeroLogic caster)
    {
        base.OnReceivePower(actionStack, caster);
        actionStack.Append(new BrasseurElixirDeVieHeroPowerAction(caster.SummonId, id));
    }
}
