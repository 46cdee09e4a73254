using System.Globalization;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Rules.Tests.Support;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Rules.Tests.Battle;

/// <summary>
/// Units with real move and duel abilities for battle tests, built in code so balancing never changes them.
/// Footman: health 3/5/7/9, attack 1/2/3/4, walks, strikes the tile ahead. Tower: health 6/8/10/12,
/// attack 1/2/3/4, strikes, never walks. Post: health 2/3/4/5, attack 0, neither. Blank: health 3, attack 0,
/// walks and strikes. Ghost: health 3, attack 1, walks, its strike reaches nothing.
/// Units are written in the one-line notation of <see cref="TestBoard"/>; unit n gets summon id n.
/// </summary>
public static class BattleFixture
{
    public static readonly MoveForwardAbility Move = new() { id = TestCatalog.Id(0xba, 1), name = "Move" };
    public static readonly FrontAttackAbility Strike = new() { id = TestCatalog.Id(0xba, 2), name = "Strike", targetPositions = [new BoardPosition(0, 1)] };
    public static readonly FrontAttackAbility Miss = new() { id = TestCatalog.Id(0xba, 3), name = "Miss" };

    public static readonly UnitData Footman = Unit("Footman", 1, [3, 5, 7, 9], [1, 2, 3, 4], Move, Strike);
    public static readonly UnitData Tower = Unit("Tower", 2, [6, 8, 10, 12], [1, 2, 3, 4], null, Strike);
    public static readonly UnitData Post = Unit("Post", 3, [2, 3, 4, 5], [0, 0, 0, 0], null, null);
    public static readonly UnitData Blank = Unit("Blank", 4, [3, 3, 3, 3], [0, 0, 0, 0], Move, Strike);
    public static readonly UnitData Ghost = Unit("Ghost", 5, [3, 3, 3, 3], [1, 1, 1, 1], Move, Miss);

    public static readonly GameCatalog Catalog = new(
        new UnitsData([Footman, Tower, Post, Blank, Ghost]),
        new HeroesData([TestCatalog.Hero]),
        new AbilitiesData([Move, Strike, Miss]),
        new HeroPowers([]),
        [],
        new BoardSettings(),
        []);

    /// <summary>Uses the battle catalogue for the current test; dispose at the end.</summary>
    public static SeamScope Use()
    {
        TestCatalog.Ensure();
        return Catalog.Use();
    }

    public static string Id(int n) => TestBoard.SummonId(n);

    public static UnitLogic Unit(BoardState board, int n) => board.unitsBySummonId.TryGetValue(Id(n), out UnitLogic? unit) ? unit : board.graveyard[Id(n)];

    /// <summary>Adds spells to unit n's current spell list.</summary>
    public static void Give(BoardState board, int n, params Ability[] spells) => Unit(board, n).GetCurrentSpells().AddRange(spells);

    public static (Battler Battler, ActionStack Stack, BattleOutcome Outcome) Run(BoardState board, Factions attacking = Factions.Ally, int turnId = 1)
    {
        var battler = new Battler();
        battler.InitNewTurn(turnId, attacking);
        var stack = new ActionStack(board);
        BattleOutcome outcome = battler.Run(stack);
        return (battler, stack, outcome);
    }

    /// <summary>The actions as short tokens: "move1>0,2 duel1v2 dmg2:1 die2 hit1>E:3 ...".</summary>
    public static string Trace(IEnumerable<Action> actions) => string.Join(' ', actions.Select(Token));

    public static string Token(Action action) => action switch
    {
        StartBattleInColumnAction a => "start" + a.columnIndex,
        EndBattleInColumnAction a => "end" + a.columnIndex,
        MoveUnitAction a => $"move{Short(a.summonId)}>{a.targetPosition.x},{a.targetPosition.y}",
        UnitDuelAction a => $"duel{Short(a.attackerSummonId)}v{Short(a.targetSummonId)}",
        DamageUnitAction a => $"dmg{Short(a.summonId)}:{a.damage}",
        UnitDieAction a => "die" + Short(a.summonId),
        WithdrawUnitAction a => "withdraw" + Short(a.summonId),
        UnitAttacksHeroAction a => $"hit{Short(a.summonId)}>{Side(a.targetFaction)}:{a.damage}",
        RemoveUnitsAction a => $"remove{string.Join(",", a.toRespawn.Select(Short))}/{string.Join(",", a.toRemovePermanently.Select(Short))}",
        HeroDieAction a => "herodie" + Side(a.dyingHeroFaction),
        DamageHeroAction a => $"dmghero{Side(a.heroFaction)}:{a.damage}",
        ModifyAttackAction a => $"atk{Short(a.casterSummonId)}>{string.Join(",", a.targetSummonIds.Select(Short))}:{a.modifier}",
        ModifyHealthAction a => $"hp{Short(a.casterSummonId)}>{string.Join(",", a.targetSummonIds.Select(Short))}:{a.modifier}",
        CannotMoveThereAction a => $"cannot{Short(a.startSummonId)}>{Short(a.targetSummonId)}",
        TriggerHeroPowerAction a => "power:" + a.heroPowerId,
        RemoveHeroPowerAction a => "unpower:" + a.heroPowerId,
        MarkAction a => a.label,
        _ => action.GetType().Name.Replace("Action", string.Empty, StringComparison.Ordinal),
    };

    /// <summary>Summon ids of the notation read back as their number; other ids as their last 4 characters.</summary>
    public static string Short(string id) =>
        id.StartsWith("00000000-0000-0000-0000-", StringComparison.Ordinal) ? long.Parse(id[24..], NumberStyles.HexNumber, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) : id[^4..];

    private static string Side(Factions faction) => faction == Factions.Ally ? "A" : "E";

    private static UnitData Unit(string name, int n, List<int> health, List<int> attack, Ability? move, Ability? duel) => new()
    {
        unitId = TestCatalog.Id(0xb1, n),
        name = name,
        unitNameString = new LocalizedText("Units", name),
        baseHealthByLevel = health,
        baseAttackByLevel = attack,
        moveAbility = move,
        duelAbility = duel,
    };
}

/// <summary>A display-only marker that probes append, so a trace shows when they fired.</summary>
public sealed class MarkAction(string label) : Action
{
    public string label = label;
}

/// <summary>
/// A spell that appends a marker "label" (or "label@caster" with <see cref="withCaster"/>) and answers
/// <see cref="result"/>; an optional extra effect runs after the marker.
/// </summary>
public sealed class ProbeSpell : Ability
{
    public bool result = true;
    public bool withCaster;
    public System.Action<string, ActionStack>? effect;

    public ProbeSpell(string label)
    {
        name = label;
        id = TestCatalog.Id(0xbe, Math.Abs(label.GetHashCode(StringComparison.Ordinal)) % 0xffffff);
    }

    public override bool Trigger(string summonId, ActionStack actionStack)
    {
        actionStack.Append(new MarkAction(withCaster ? name + "@" + BattleFixture.Short(summonId) : name));
        effect?.Invoke(summonId, actionStack);
        return result;
    }
}

/// <summary>A hero power that appends a marker "label" and runs an optional effect with the moment's arguments.</summary>
public sealed class ProbePower : HeroPower
{
    public System.Action<ActionStack, HeroLogic, object[]>? effect;
    public List<object[]> seenArgs = [];

    public ProbePower(string label)
    {
        name = label;
        id = label;
        maxNumberOfTimes = -1;
        maxNumberOfTurns = -1;
    }

    public override void Trigger(ActionStack actionStack, HeroLogic caster, object[] optionalArgs)
    {
        seenArgs.Add(optionalArgs);
        actionStack.Append(new MarkAction(name));
        effect?.Invoke(actionStack, caster, optionalArgs);
    }
}
