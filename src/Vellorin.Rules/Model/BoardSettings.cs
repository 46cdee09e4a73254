namespace Vellorin.Rules.Model;

/// <summary>Match settings from the data: the default board size and the hero awakening schedule.</summary>
public sealed class BoardSettings
{
    public int numberOfColumns = 5;
    public int numberOfRows = 6;
    public int firstHeroAwakeningTurn = 3;
    public int heroAwakeningInterval = 3;
}
