/*
 * Turns a BoardState into text that does not depend on which device holds it. Sides become player
 * ids, rows are flipped when the device's Ally is not the reference player, and heroes and units
 * are sorted by ordinal text. Two boards can then be compared as strings, provided both calls name
 * the same reference player.
 */
using System.Globalization;
using System.Text;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Server;

/// <summary>
/// A board written as text from one player's point of view, with sides named by player id, so that the
/// boards of two devices (each its own player's Ally, mirrored rows) compare equal when they agree.
/// </summary>
internal static class BoardSignature
{
    public static string Of(BoardState board, StaticData device, string referencePlayerId)
    {
        bool mirror = device.allyId != referencePlayerId;
        // Ally and Enemy mean different players on the two devices, so they are replaced by the
        // player id; other values keep their enum name.
        string Side(Factions f) => f is Factions.Ally or Factions.Enemy ? device.GetPlayerId(f) : f.ToString();
        // On a board of 6 rows, y 1 becomes 6 - 1 - 1 = 4 and x stays. The undefined position is a
        // marker, not a square, so it is never flipped.
        string Pos(BoardPosition p) => mirror && p != BoardPosition.UndefinedPosition ? new BoardPosition(p.x, board.numberOfRows - 1 - p.y).ToString() : p.ToString();
        string UnitText(UnitLogic u) => string.Create(CultureInfo.InvariantCulture,
            $"{u.SummonId} {u.UnitId} {Side(u.Faction)} {Pos(u.Position)} L{u.Level} H{u.Health}+{u.HealthModifier} A{u.Attack}+{u.AttackModifier} t{u.SummonTurnId} {(u.CanWithdraw ? "w" : "-")}{(u.CanFusion ? "f" : "-")}{(u.IsTemporary ? "T" : "-")}");
        var text = new StringBuilder();
        text.Append("attacker ").Append(Side(board.AttackingFaction)).Append('\n');
        // Sorted by player id because AllyHero is a different player on each device. A missing
        // hero sorts first and is skipped.
        foreach (HeroLogic? hero in new[] { board.AllyHero, board.EnemyHero }.OrderBy(h => h is null ? "" : Side(h.faction), StringComparer.Ordinal))
        {
            if (hero is null) continue;
            text.Append(CultureInfo.InvariantCulture, $"hero {Side(hero.faction)} {hero.HeroId} hp{hero.CurrentHp} dead{hero.IsDead} rec{hero.RemainingRecruitsThisTurn}/{hero.RecruitsPerTurn} range{hero.SummonRange} ")
                .Append(CultureInfo.InvariantCulture, $"chances{hero.RecruitsLevelChances.chancesToGetLevel2}/{hero.RecruitsLevelChances.chancesToGetLevel3}/{hero.RecruitsLevelChances.chancesToGetLevel4} ")
                .Append("powers[").Append(string.Join(",", hero.HeroPowers.Select(p => p.name))).Append("] usage[")
                .Append(string.Join(",", hero.HeroPowerUsage.Select(e => e.Key + ":" + string.Join("/", e.Value.Select(t => t.Key + "x" + t.Value))))).Append("]\n");
        }
        // Sorting by SummonId keeps the order in which a device stores its units out of the text.
        foreach (UnitLogic unit in board.GetUnits().OrderBy(u => u.SummonId, StringComparer.Ordinal)) text.Append("unit ").Append(UnitText(unit)).Append('\n');
        foreach (UnitLogic unit in board.graveyard.Values.OrderBy(u => u.SummonId, StringComparer.Ordinal)) text.Append("grave ").Append(UnitText(unit)).Append('\n');
        return text.ToString();
    }
}
