using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend.Matchmaking;

/// <summary>Every hero, by its localized name; the first one is chosen when the list is filled.</summary>
public sealed class ChoiceGroup_Hero : ChoiceGroup<HeroData>
{
    public override List<HeroData> GetAllObjects() => HeroesData.HasInstance ? [.. HeroesData.Instance.allHeroData] : [];

    protected override string LabelOf(HeroData item) => PvpMatchData.HeroName(item);

    protected override void AfterOnEnable() => SelectFirst();
}
