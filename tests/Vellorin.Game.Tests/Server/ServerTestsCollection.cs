namespace Vellorin.Game.Tests.Server;

/// <summary>The match tests read the process-wide engine log; they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServerTestsCollection
{
    public const string Name = "Match engine";
}
