using Vellorin.Rules.Model;

namespace Vellorin.Rules.Powers;

/// <summary>Sets the caster's recruit level chances to the values the meditation worked out.</summary>
public class GolemPacifisteMeditationHeroPowerAction : HeroPowerAction
{
    public float chancesToGetLevel2;
    public float chancesToGetLevel3;
    public float chancesToGetLevel4;
    /// <summary>Whether any recruit was left to meditate on; the display only celebrates a gain.</summary>
    public bool hasImproved;

    public GolemPacifisteMeditationHeroPowerAction(string casterId, string heroPowerId, float chancesToGetLevel2, float chancesToGetLevel3, float chancesToGetLevel4, bool hasImproved)
        : base(casterId, heroPowerId)
    {
        this.chancesToGetLevel2 = chancesToGetLevel2;
        this.chancesToGetLevel3 = chancesToGetLevel3;
        this.chancesToGetLevel4 = chancesToGetLevel4;
        this.hasImproved = hasImproved;
    }

    public override void Execute(BoardState boardState)
    {
        // Not clamped to 100: a chance above it simply always wins its draw.
        RecruitsLevelChances chances = boardState.GetHero(casterId).RecruitsLevelChances;
        chances.chancesToGetLevel2 = chancesToGetLevel2;
        chances.chancesToGetLevel3 = chancesToGetLevel3;
        chances.chancesToGetLevel4 = chancesToGetLevel4;
    }
}
