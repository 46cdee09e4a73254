using Vellorin.Rules.Model;

namespace Vellorin.Rules.Tests.Support;

/// <summary>A hero power with no behaviour, with reference fields to exercise the loader.</summary>
public sealed class TestPower : HeroPower
{
    public const string TypeName = "TestPower";

    public List<SpellToGrant> spellsToGrant = [];
    public UnitData? unitToSummon;

    public static void Register() => Types.Register<TestPower>(TypeName);
}
