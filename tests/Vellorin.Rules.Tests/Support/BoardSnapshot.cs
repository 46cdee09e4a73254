/*
 * Flattens a board into one string so that equality of two boards becomes equality of text. Of
 * starts from the TestBoard notation and appends sections under markers such as #pos: and #ids:,
 * in map enumeration order. OfIgnoringIdOrder cuts that same string at those markers, so their
 * spelling and sequence must stay in step between both methods.
 */
using System.Text;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Tests.Support;

/// <summary>Writes everything a board holds, map orders included, so two boards can be compared as text.</summary>
public static class BoardSnapshot
{
    /// <summary>Like <see cref="Of"/> but with the summon-id map sorted, for boards whose id order may differ.</summary>
    public static string OfIgnoringIdOrder(BoardState board)
    {
        string text = Of(board);
        // The notation lists units in summon-id map order too, so its unit tokens need sorting as
        // well; a board without units has no bar.
        int head = text.IndexOf(" #pos:", StringComparison.Ordinal), bar = text.IndexOf(" | ", StringComparison.Ordinal);
        if (bar >= 0 && bar < head)
        {
            text = text[..(bar + 3)] + string.Join(' ', text[(bar + 3)..head].Split(' ').Order(StringComparer.Ordinal)) + text[head..];
        }
        int start = text.IndexOf(" #ids:", StringComparison.Ordinal), end = text.IndexOf(" #grave:", StringComparison.Ordinal);
        string ids = string.Join(',', board.unitsBySummonId.Select(e => $"{e.Key[^4..]}={Unit(e.Value)}").Order(StringComparer.Ordinal));
        return text[..start] + " #ids:" + ids + text[end..];
    }

    public static string Of(BoardState board)
    {
        var text = new StringBuilder(TestBoard.Describe(board));
        text.Append(" #pos:").AppendJoin(',', board.unitsByPosition.Select(e => $"{e.Key}={Unit(e.Value)}"));
        // Only the last four characters identify a unit; a shorter id throws here.
        text.Append(" #ids:").AppendJoin(',', board.unitsBySummonId.Select(e => $"{e.Key[^4..]}={Unit(e.Value)}"));
        text.Append(" #grave:").AppendJoin(',', board.graveyard.Select(e => $"{e.Key[^4..]}={Unit(e.Value)}"));
        text.Append(" #atk:").Append(board.AttackingFaction);
        foreach (HeroLogic? hero in new[] { board.AllyHero, board.EnemyHero })
        {
            if (hero is null) continue;
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $" #hero:{hero.faction}/{hero.SummonId[^4..]}/{hero.CurrentHp}/{hero.IsDead}/{hero.RemainingRecruitsThisTurn}/{hero.RecruitsPerTurnModifier}/{hero.SummonRange}/{hero.HeroPowers.Count}");
        }
        return text.ToString();
    }

    private static string Unit(UnitLogic u) =>
        $"{TestBoard.DescribeUnit(u)}:{u.Health}/{u.Attack}:{string.Join(";", u.SpellsByLevel.Select(s => s.Key + "[" + string.Join(" ", s.Value.Select(a => a.name)) + "]"))}:{u.absorbedUnits.Count}";
}
