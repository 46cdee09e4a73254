using Vellorin.Rules.Actions;

namespace Vellorin.Rules.Model;

/// <summary>
/// Base of every hero power: a shared data asset, one per power.
/// Rules for authors of a subclass:
/// - Never change the fields at run time; count picks and uses on the hero (HeroPowerPicks, HeroPowerUsage).
/// - The operations only append actions to the stack they are given and read that stack's board.
/// - Register the subclass in <see cref="Types"/> under its data-file "type" name before data is loaded.
///   Fields typed <see cref="Ability"/>, <see cref="UnitData"/> or <see cref="HeroPower"/> are written in data
///   files as ids and resolved by the loader.
/// </summary>
public abstract class HeroPower
{
    /// <summary>The subclasses by their data-file "type" name.</summary>
    public static DataTypeRegistry<HeroPower> Types { get; } = new();

    public string id = string.Empty;
    /// <summary>Readable asset name (data files, messages).</summary>
    public string name = string.Empty;
    public LocalizedText nameString = LocalizedText.Empty;
    public LocalizedText descString = LocalizedText.Empty;
    public LocalizedText flavorString = LocalizedText.Empty;
    public List<string> descriptionArguments = [];
    public string name_fr = string.Empty;
    public List<string> descriptions = [];
    public string flavor_text_fr = string.Empty;
    public int tier;
    public int maxNumberOfPicks;
    public bool handlesMultiPicks;
    public int maxNumberOfTurns = 1;
    public bool countAnyTurns;
    public int maxNumberOfTimes = 1;
    public bool triggerOnAttack = true;
    public bool triggerOnDefense = true;
    public bool triggerOnTurnStart;
    public bool triggerBeforeBattleStart;
    public bool triggerOnBattleStart;
    public bool triggerOnBattleStartInColumn;
    public bool triggerOnBattleEnd;
    public bool triggerOnRecruitUnit;
    public bool triggerOnWithdrawUnit;
    public bool triggerBeforeGettingHit;

    /// <summary>Called once each time the power is picked, right after it was added to the hero.</summary>
    public virtual void OnReceivePower(ActionStack actionStack, HeroLogic caster) { }

    /// <summary>Whether the power fires now, given the moment's arguments.</summary>
    public virtual bool WillTrigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs) => true;

    /// <summary>Appends the power's effect to the stack.</summary>
    public virtual void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs) { }

    public string Name => GetLocalizedName();

    public string GetLocalizedName()
    {
        if (nameString.IsEmpty)
        {
            RulesLog.Warning("In object " + name + ", localization is not set for Name (using fallback string).");
            return name_fr;
        }
        return nameString.Resolve();
    }

    public string FlavorrText => GetLocalizedFlavorText();

    public string GetLocalizedFlavorText()
    {
        if (flavorString.IsEmpty)
        {
            RulesLog.Warning("In object " + name + ", localization is not set for Flavor text (using fallback string).");
            return flavor_text_fr;
        }
        return flavorString.Resolve();
    }

    /// <summary>The description for a pick count (index 0 for the first pick).</summary>
    public string GetLocalizedDescText(int descriptionIndex)
    {
        if (descString.IsEmpty)
        {
            RulesLog.Warning("In object " + name + ", localization is not set for Description (using fallback string).");
            return descriptions.Count == 0 ? string.Empty : descriptions[descriptionIndex];
        }
        // A description without arguments is still shown, with an empty argument.
        return descString.Resolve(descriptionArguments.Count == 0 ? string.Empty : descriptionArguments[descriptionIndex]);
    }

    public override string ToString() => name.Length > 0 ? name : id;
}
