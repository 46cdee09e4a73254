using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Tests.Support;

/// <summary>An ability that does nothing; stands for any spell in tests of the model and the actions.</summary>
public sealed class TestSpell : Ability
{
    public const string TypeName = "TestSpell";

    /// <summary>A subclass field, to show that data files can fill fields of their own.</summary>
    public int power;

    public static void Register() => Types.Register<TestSpell>(TypeName);

    public override bool Trigger(string summonId, ActionStack actionStack) => false;
}
