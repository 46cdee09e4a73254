using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using RulesAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Rules.Tests.Powers;

/// <summary>A spell that does nothing; powers only move spells around.</summary>
public sealed class InertSpell : Ability
{
    public override bool Trigger(string summonId, ActionStack actionStack) => false;
}

/// <summary>
/// A small board with both heroes and registries of its own, for one test. Units are placed directly;
/// <see cref="Stack"/> is a fresh stack on the board, whose actions the tests read.
/// </summary>
public sealed class PowerTestBoard : IDisposable
{
    public static readonly Ability SpellA = new InertSpell { id = Id(0xa1), name = "SpellA" };
    public static readonly Ability SpellB = new InertSpell { id = Id(0xa2), name = "SpellB" };
    public static readonly Ability Walk = new InertSpell { id = Id(0xa3), name = "Walk" };
    public static readonly Ability Doom = new InertSpell { id = Id(0xa4), name = "Doom" };

    /// <summary>Level n: health 2n + 1, attack n.</summary>
    public static readonly UnitData Soldier = Kind(0xb1, "Soldier", Walk, [SpellA], [SpellB]);
    public static readonly UnitData Rock = Kind(0xb2, "Rock", null, [], []);
    public static readonly UnitData Ghost = Kind(0xb3, "Ghost", Walk, [], []);

    public static readonly HeroData Hero = new() { heroId = Id(0xc1), name = "TestHero" };

    private readonly List<IDisposable> scopes = [];
    private int nextUnit = 1;

    public PowerTestBoard(int columns = 4, int rows = 6, params HeroPower[] powers)
    {
        scopes.Add(UnitsData.Use(new UnitsData([Soldier, Rock, Ghost])));
        scopes.Add(AbilitiesData.Use(new AbilitiesData([SpellA, SpellB, Walk, Doom])));
        scopes.Add(HeroPowers.Use(new HeroPowers(powers)));
        scopes.Add(IdSource.Use(IdSource.Sequential(1000)));
        Logic = new BoardLogic(columns, rows);
        var setup = Logic.NewActionStack();
        setup.Append(new SummonHeroAction(Hero, "ally-hero", Factions.Ally, 4, 10));
        setup.Append(new SummonHeroAction(Hero, "enemy-hero", Factions.Enemy, 4, 10));
        Logic.Apply(setup);
        Stack = Logic.NewActionStack();
    }

    public BoardLogic Logic { get; }

    public ActionStack Stack { get; private set; }

    public BoardState Board => Stack.BoardState;

    public HeroLogic Ally => Board.GetHero(Factions.Ally);

    public HeroLogic Enemy => Board.GetHero(Factions.Enemy);

    public HeroLogic HeroOf(Factions faction) => Board.GetHero(faction);

    public List<RulesAction> Actions => Stack.Actions;

    public static string Id(int n) => "00000000-0000-0000-0000-" + n.ToString("x12", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Puts a unit on the stack's board directly (no action), with a readable summon id.</summary>
    public UnitLogic Place(UnitData kind, Factions faction, int x, int y, int level = 1, int turn = 1)
    {
        var unit = new UnitLogic(kind.unitId, "u" + nextUnit++, turn, faction, new BoardPosition(x, y), level, 0, 0)
        {
            CanFusion = true,
            CanWithdraw = true,
        };
        Board.SetUnit(unit);
        return unit;
    }

    /// <summary>Summons a unit through the stack, as a recruitment does, and returns the summon action.</summary>
    public SummonUnitAction Recruit(UnitData kind, Factions faction, int x, int y, int turn = 1)
    {
        var summon = new SummonUnitAction(kind, "r" + nextUnit++, turn, faction, new BoardPosition(x, y), true, true, 1, 0, 0, false);
        Stack.Append(summon);
        return summon;
    }

    /// <summary>Gives the hero the power as a pick would (through the add action) and returns the power.</summary>
    public T Give<T>(T power, Factions faction = Factions.Ally, int times = 1) where T : HeroPower
    {
        for (int i = 0; i < times; i++)
        {
            Board.GetHero(faction).AddHeroPower(power);
        }
        return power;
    }

    /// <summary>Starts a new stack on the current state (earlier actions are kept out of the way).</summary>
    public void NewStack()
    {
        Logic.Apply(Stack);
        Stack = Logic.NewActionStack();
    }

    public List<T> Of<T>() where T : RulesAction => [.. Actions.OfType<T>()];

    /// <summary>Action type names in order, for compact assertions.</summary>
    public List<string> Names() => [.. Actions.Select(a => a.GetType().Name)];

    public UnitLogic At(int x, int y) => Board.GetUnit(x, y);

    public void Dispose()
    {
        for (int i = scopes.Count - 1; i >= 0; i--)
        {
            scopes[i].Dispose();
        }
    }

    private static UnitData Kind(int n, string name, Ability? move, List<Ability> level1, List<Ability> level2) => new()
    {
        unitId = Id(n),
        name = name,
        baseHealthByLevel = [3, 5, 7, 9],
        baseAttackByLevel = [1, 2, 3, 4],
        moveAbility = move,
        spellsAtLevel1 = level1,
        spellsAtLevel2 = level2,
    };
}
