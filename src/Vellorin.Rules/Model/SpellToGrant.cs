namespace Vellorin.Rules.Model;

/// <summary>A spell that a hero power grants to units of the given level.</summary>
public sealed class SpellToGrant
{
    public Ability? spell;
    public int level;
}
