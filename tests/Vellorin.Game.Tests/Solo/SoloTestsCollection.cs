namespace Vellorin.Game.Tests.Solo;

/// <summary>The solo tests share the board input's process-wide request hooks, so they do not run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloTestsCollection
{
    public const string Name = "Solo request hooks";
}
