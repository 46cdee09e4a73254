namespace Vellorin.Rules.Model;

/// <summary>Percent chances that a recruit offered to a hero comes at a higher level.</summary>
public sealed class RecruitsLevelChances
{
    public const float MaxChances = 100.0f;

    public float chancesToGetLevel2;
    public float chancesToGetLevel3;
    public float chancesToGetLevel4;

    /// <summary>Level 4, 3, 2 tested in that order, one uniform draw each, drawn only when needed.</summary>
    public int GetRandomLevel()
    {
        if (chancesToGetLevel4 > RandomSource.Value() * MaxChances) return 4;
        if (chancesToGetLevel3 > RandomSource.Value() * MaxChances) return 3;
        if (RandomSource.Value() * MaxChances < chancesToGetLevel2) return 2;
        return 1;
    }

    public RecruitsLevelChances Clone() => new()
    {
        chancesToGetLevel2 = chancesToGetLevel2,
        chancesToGetLevel3 = chancesToGetLevel3,
        chancesToGetLevel4 = chancesToGetLevel4,
    };
}
