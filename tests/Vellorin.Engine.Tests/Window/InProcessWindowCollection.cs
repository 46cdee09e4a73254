namespace Vellorin.Engine.Tests.Window;

/// <summary>Tests that open a raylib window in the test process run one at a time: raylib keeps one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection
{
    public const string Name = "In-process window";
}
