namespace Vellorin.Game.Tests.Profile;

/// <summary>Tests that change the process-wide data folder or stored settings run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProfileStaticsCollection
{
    public const string Name = "Profile statics";
}
