namespace Vellorin.Rules.Model;

/// <summary>Which side a unit or hero is on. Ally is always the local player of the device.</summary>
public enum Factions
{
    Ally = 0,
    Enemy = 1,
    None = 2,
}
