using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vellorin.Rules.Model;

namespace Vellorin.Rules.Tests.Support;

/// <summary>
/// One-line boards for tests, in the spirit of chess FEN:
/// <c>"5x6 A:10 E:10 | Soldier1A@0,0 Archer2E@1,5+1/-2 Knight1A@2,1*"</c>
/// - <c>CxR</c>: columns x rows.
/// - <c>A:hp</c>, <c>E:hp</c>: a hero of that side (the test hero) with that health; <c>A:Name:hp</c> picks a
///   hero by its asset name. Heroes are optional.
/// - after <c>|</c>, units: kind (unit asset name), level, side (A or E), <c>@x,y</c>; optional
///   <c>+atk/hp</c> modifiers; optional <c>*</c> for a temporary unit. Units may fuse and be withdrawn.
/// Units get the summon ids <see cref="SummonId"/>(1), (2), … in the order they are written.
/// </summary>
public static partial class TestBoard
{
    public static BoardState Parse(string text)
    {
        TestCatalog.Ensure();
        string[] halves = text.Split('|');
        string[] head = halves[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string[] size = head[0].Split('x');
        var board = new BoardState(Int(size[0]), Int(size[1]));
        foreach (string token in head.Skip(1)) AddHero(board, token);
        if (halves.Length > 1)
        {
            int n = 1;
            foreach (string token in halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries)) board.SetUnit(ParseUnit(token, SummonId(n++)));
        }
        return board;
    }

    /// <summary>The board written back in the notation; units in summon-id map order.</summary>
    public static string Describe(BoardState board)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{board.numberOfColumns}x{board.numberOfRows}");
        DescribeHero(text, 'A', board.AllyHero);
        DescribeHero(text, 'E', board.EnemyHero);
        List<UnitLogic> units = board.GetUnits();
        if (units.Count > 0) text.Append(" |");
        foreach (UnitLogic unit in units) text.Append(' ').Append(DescribeUnit(unit));
        return text.ToString();
    }

    public static string DescribeUnit(UnitLogic unit)
    {
        string side = unit.Faction == Factions.Ally ? "A" : "E";
        string text = string.Create(CultureInfo.InvariantCulture, $"{unit.UnitData.name}{unit.Level}{side}@{unit.Position.x},{unit.Position.y}");
        if (unit.AttackModifier != 0 || unit.HealthModifier != 0) text += string.Create(CultureInfo.InvariantCulture, $"+{unit.AttackModifier}/{unit.HealthModifier}");
        return unit.IsTemporary ? text + "*" : text;
    }

    public static UnitLogic ParseUnit(string token, string summonId)
    {
        Match m = UnitPattern().Match(token);
        if (!m.Success) throw new FormatException("Bad unit token: " + token);
        UnitData data = TestCatalog.ByName(m.Groups["kind"].Value);
        Factions faction = m.Groups["side"].Value == "A" ? Factions.Ally : Factions.Enemy;
        var position = new BoardPosition(Int(m.Groups["x"].Value), Int(m.Groups["y"].Value));
        int attack = m.Groups["atk"].Success ? Int(m.Groups["atk"].Value) : 0;
        int health = m.Groups["hp"].Success ? Int(m.Groups["hp"].Value) : 0;
        return new UnitLogic(data.unitId, summonId, 0, faction, position, Int(m.Groups["level"].Value), attack, health)
        {
            CanFusion = true,
            CanWithdraw = true,
            IsTemporary = m.Groups["temp"].Success,
        };
    }

    public static string SummonId(int n) => "00000000-0000-0000-0000-" + n.ToString("x12", CultureInfo.InvariantCulture);

    private static void AddHero(BoardState board, string token)
    {
        string[] parts = token.Split(':');
        Factions faction = parts[0] == "A" ? Factions.Ally : parts[0] == "E" ? Factions.Enemy : throw new FormatException("Bad hero token: " + token);
        HeroData data = parts.Length == 3 ? HeroesData.Instance.allHeroData.Find(h => h.name == parts[1]) ?? throw new FormatException("No hero named " + parts[1]) : TestCatalog.Hero;
        int health = Int(parts[^1]);
        string id = faction == Factions.Ally ? "0000000a-0000-0000-0000-000000000000" : "0000000e-0000-0000-0000-000000000000";
        board.SetHero(new HeroLogic(faction, data, id, data.defaultRecruitsPerTurn, health), faction);
    }

    private static void DescribeHero(StringBuilder text, char side, HeroLogic? hero)
    {
        if (hero is null) return;
        text.Append(' ').Append(side).Append(':');
        if (hero.HeroId != TestCatalog.Hero.heroId) text.Append(HeroesData.GetByHeroId(hero.HeroId).name).Append(':');
        text.Append(hero.CurrentHp.ToString(CultureInfo.InvariantCulture));
    }

    private static int Int(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^(?<kind>[A-Za-z]+)(?<level>\d)(?<side>[AE])@(?<x>-?\d+),(?<y>-?\d+)(\+(?<atk>-?\d+)/(?<hp>-?\d+))?(?<temp>\*)?$")]
    private static partial Regex UnitPattern();
}
