using System.Globalization;
using System.Text;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Network;

/// <summary>
/// A short hash of an authoritative board that two devices of one match compute alike: sides are named by
/// their player ids (each device calls its own player "Ally"), units are taken in summon-id order.
/// </summary>
public static class BoardHash
{
    public static string Of(BoardState state, StaticData match) => Hash(Text(state, match));

    /// <summary>What the hash is taken of, for reports.</summary>
    public static string Text(BoardState state, StaticData match)
    {
        var text = new StringBuilder();
        string Side(Factions f) => f is Factions.Ally or Factions.Enemy ? match.GetPlayerId(f) : f.ToString();
        // Each device has its own rows at the bottom: rows are counted from the side of the player whose id comes first.
        bool mirror = string.CompareOrdinal(match.allyId, match.enemyId) > 0;
        int Row(BoardPosition p) => mirror && p != BoardPosition.UndefinedPosition ? state.numberOfRows - 1 - p.y : p.y;
        foreach (Factions f in new[] { Factions.Ally, Factions.Enemy }.OrderBy(f => match.GetPlayerId(f), StringComparer.Ordinal))
        {
            HeroLogic? hero = f == Factions.Ally ? state.AllyHero : state.EnemyHero;
            text.Append(Side(f)).Append(':');
            if (hero is not null) text.Append(CultureInfo.InvariantCulture, $"{hero.HeroId},{hero.CurrentHp},{hero.IsDead},{hero.RemainingRecruitsThisTurn},{hero.HeroPowers.Count}");
            text.Append(';');
        }
        foreach (UnitLogic u in state.GetUnits().OrderBy(u => u.SummonId, StringComparer.Ordinal))
            text.Append(CultureInfo.InvariantCulture, $"{u.SummonId},{u.UnitId},{Side(u.Faction)},{u.Position.x},{Row(u.Position)},{u.Level},{u.Health},{u.HealthModifier},{u.Attack},{u.AttackModifier};");
        text.Append('#');
        foreach (string id in state.graveyard.Keys.Order(StringComparer.Ordinal)) text.Append(id).Append(',');
        text.Append('#').Append(Side(state.AttackingFaction));
        return text.ToString();
    }

    private static string Hash(string text)
    {
        // FNV-1a, 64 bits: stable across runs and machines, unlike string.GetHashCode.
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}
