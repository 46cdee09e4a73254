/*
 * Fixed game data for the match tests: the static fields build abilities, then units, powers,
 * heroes and a board, and Catalog gathers them into the object that MatchRig puts in force while
 * it lives. Static fields initialise in textual order and the helpers read earlier ones (Unit
 * reads Move and Strike, Hero reads the three powers), so that order has to stay. The objects are
 * shared by both devices of a rig and by the tests in the process, so a change made to one of them
 * in a test would show up in others.
 */
using Vellorin.Game.Server;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Game.Presentation.Visuals;

namespace Vellorin.Game.Tests.Server;

/// <summary>
/// A small catalogue built in code for whole matches: three units that walk and strike, two heroes with
/// one power per tier (one of them fires on recruitment), a 5 × 6 board awakening on turns 3, 6, 9, ….
/// </summary>
internal static class MatchCatalog
{
    public static readonly MoveForwardAbility Move = new() { id = Id(0xa1, 1), name = "Move" };
    public static readonly FrontAttackAbility Strike = new() { id = Id(0xa1, 2), name = "Strike", targetPositions = [new BoardPosition(0, 1)] };

    public static readonly UnitData Footman = Unit("Footman", 1, [3, 5, 7, 9], [1, 2, 3, 4]);
    public static readonly UnitData Brute = Unit("Brute", 2, [4, 6, 8, 10], [2, 3, 4, 5]);
    public static readonly UnitData Runner = Unit("Runner", 3, [2, 3, 4, 5], [1, 2, 2, 3]);

    public static readonly HeroPower_ModifyUnitStats Sharpen = Power("Sharpen", 1, tier: 1, p =>
    {
        p.attackModifier = 1;
        p.targetAllies = true;
        p.triggerOnBattleStart = true;
        p.maxNumberOfTurns = 2;
    });

    public static readonly HeroPower_ModifyUnitStats Rally = Power("Rally", 2, tier: 2, p =>
    {
        p.healthModifier = 1;
        p.targetAllies = true;
        p.triggerOnRecruitUnit = true;
        p.maxNumberOfTimes = -1;
        p.maxNumberOfTurns = 3;
    });

    public static readonly HeroPower_ModifyUnitStats Fury = Power("Fury", 3, tier: 3, p =>
    {
        p.attackModifier = 2;
        p.targetAllies = true;
        p.triggerOnBattleStart = true;
        p.maxNumberOfTurns = 1;
    });

    /// <summary>A registered power that neither hero has.</summary>
    public static readonly HeroPower_ModifyUnitStats Ward = Power("Ward", 4, tier: 1, p =>
    {
        p.healthModifier = 5;
        p.targetAllies = true;
        p.triggerOnBattleStart = true;
    });

    public static readonly HeroData Knight = Hero("Knight", 1);
    public static readonly HeroData Witch = Hero("Witch", 2);

    public static readonly BoardSettings Board = new() { numberOfColumns = 5, numberOfRows = 6, firstHeroAwakeningTurn = 3, heroAwakeningInterval = 3 };

    public static readonly GameCatalog Catalog = new(
        new UnitsData([Footman, Brute, Runner]),
        new HeroesData([Knight, Witch]),
        new AbilitiesData([Move, Strike]),
        new HeroPowers([Sharpen, Rally, Fury, Ward]),
        [],
        Board,
        []);

    /// <summary>
    /// The cast does not check that HandSize defines the number, so a caller has to pass a size the
    /// enum has.
    /// </summary>
    public static OnlineMatchSettings Hands(int handSize = 5, int guaranteed = 3) => new()
    {
        handSize = (HandSize)handSize,
        guaranteedDifferentUnits = guaranteed,
        startPoolSizeForEachUnit = 1,
        unitOptions = [Footman, Brute, Runner],
    };

    /// <summary>
    /// The kind fills the first eight hex digits and n the last twelve: Id(0xa1, 1) gives
    /// 000000a1-0000-4000-8000-000000000001. Ids are the same in every run, and distinct as long as
    /// no number is used twice within a kind.
    /// </summary>
    public static string Id(int kind, int n) => $"{kind:x8}-0000-4000-8000-{n:x12}";

    private static UnitData Unit(string name, int n, List<int> health, List<int> attack) => new()
    {
        unitId = Id(0xb1, n),
        name = name,
        baseHealthByLevel = health,
        baseAttackByLevel = attack,
        moveAbility = Move,
        duelAbility = Strike,
    };

    private static HeroPower_ModifyUnitStats Power(string name, int n, int tier, Action<HeroPower_ModifyUnitStats> configure)
    {
        var power = new HeroPower_ModifyUnitStats { id = Id(0xc1, n), name = name, tier = tier, maxNumberOfPicks = 2 };
        // Runs after the common values are set, so a configure action can also replace those, such
        // as the two picks.
        configure(power);
        return power;
    }

    private static HeroData Hero(string name, int n) => new()
    {
        heroId = Id(0xd1, n),
        name = name,
        defaultHealth = 40,
        heroPowers = [Sharpen, Rally, Fury],
    };
}
