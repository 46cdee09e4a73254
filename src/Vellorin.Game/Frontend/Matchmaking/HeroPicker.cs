using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend.Matchmaking;

/// <summary>One entry of a hero list: a touch shows the hero in the details panel, playable when unlocked outside the shop.</summary>
public sealed class HeroPicker : Component
{
    public Text? heroName;
    public HeroData? heroData;
    public HeroDetails? heroDetails;
    public bool isUnlocked;
    public bool shopMode;

    protected override bool WantsUpdate => false;

    public void Init(HeroData hero, HeroDetails details, bool unlocked, bool inShop)
    {
        heroData = hero;
        heroDetails = details;
        isUnlocked = unlocked;
        shopMode = inShop;
        if (heroName is not null) heroName.Value = PvpMatchData.HeroName(hero);
    }

    public void OnTouch()
    {
        if (heroData is not null) heroDetails?.Show(heroData, isUnlocked ^ shopMode);
    }
}
