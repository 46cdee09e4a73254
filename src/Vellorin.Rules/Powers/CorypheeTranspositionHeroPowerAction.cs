namespace Vellorin.Rules.Powers;

/// <summary>Announces the transposition; the swaps follow it.</summary>
public class CorypheeTranspositionHeroPowerAction : HeroPowerAction
{
    public CorypheeTranspositionHeroPowerAction(string casterId, string heroPowerId)
        : base(casterId, heroPowerId)
    {
    }
}
