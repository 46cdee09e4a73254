namespace Vellorin.Game.Server;

/// <summary>Number of units in an online hand.</summary>
public enum HandSize
{
    Three = 3,
    Four = 4,
    Five = 5,
    Six = 6,
    Eight = 8,
}
