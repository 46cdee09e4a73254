namespace Vellorin.Engine.Tests;

/// <summary>Tests that change process-wide state (settings file, locale tables) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Process-wide state";
}
