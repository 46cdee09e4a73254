namespace Vellorin.Rules.Powers;

/// <summary>Announces the echoes on the recruited unit; the doubled spells follow it.</summary>
public class CorypheeEchoesHeroPowerAction : HeroPowerAction
{
    public string unitSummonId;

    public CorypheeEchoesHeroPowerAction(string casterId, string heroPowerId, string unitSummonId)
        : base(casterId, heroPowerId)
    {
        this.unitSummonId = unitSummonId;
    }
}
