using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Online;

/// <summary>
/// A short hash of a board that two devices of one match compute alike: sides are named by player id and rows
/// are written from the point of view of the player whose id sorts first, as each device sees itself as Ally.
/// </summary>
public static class BoardHash
{
    public static string Of(BoardState board, StaticData device)
    {
        string reference = string.CompareOrdinal(device.allyId, device.enemyId) <= 0 ? device.allyId : device.enemyId;
        bool mirror = device.allyId != reference;
        string Side(Factions f) => f is Factions.Ally or Factions.Enemy ? device.GetPlayerId(f) : f.ToString();
        string Pos(BoardPosition p) => mirror && p != BoardPosition.UndefinedPosition ? new BoardPosition(p.x, board.numberOfRows - 1 - p.y).ToString() : p.ToString();
        string UnitText(UnitLogic u) => string.Create(CultureInfo.InvariantCulture,
            $"{u.SummonId} {u.UnitId} {Side(u.Faction)} {Pos(u.Position)} L{u.Level} H{u.Health}+{u.HealthModifier} A{u.Attack}+{u.AttackModifier}");
        var text = new StringBuilder();
        text.Append("attacker ").Append(Side(board.AttackingFaction)).Append('\n');
        foreach (HeroLogic? hero in new[] { board.AllyHero, board.EnemyHero }.OrderBy(h => h is null ? "" : Side(h.faction), StringComparer.Ordinal))
        {
            if (hero is null) continue;
            text.Append(CultureInfo.InvariantCulture, $"hero {Side(hero.faction)} {hero.HeroId} hp{hero.CurrentHp} powers[{string.Join(",", hero.HeroPowers.Select(p => p.name))}]\n");
        }
        foreach (UnitLogic unit in board.GetUnits().OrderBy(u => u.SummonId, StringComparer.Ordinal)) text.Append("unit ").Append(UnitText(unit)).Append('\n');
        foreach (UnitLogic unit in board.graveyard.Values.OrderBy(u => u.SummonId, StringComparer.Ordinal)) text.Append("grave ").Append(UnitText(unit)).Append('\n');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16].ToLowerInvariant();
    }
}
