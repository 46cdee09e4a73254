namespace Vellorin.Game.Tests.Online;

/// <summary>The online tests read the process-wide engine log and open sockets; they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OnlineTestsCollection
{
    public const string Name = "Online";
}
