using BenchmarkDotNet.Attributes;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Benchmarks;

/// <summary>
/// The action list of one full battle (5 × 6 board, every summon tile taken on both sides) written by the
/// host and read by the guest, one custom value (type 255) per action as the room service carries them.
/// The setup prints the bytes a battle puts on the wire.
/// </summary>
[MemoryDiagnoser]
public class ActionSerializationBenchmarks
{
    private const string HostId = "aaaaaaaa-0000-4000-8000-000000000001";
    private const string GuestId = "bbbbbbbb-0000-4000-8000-000000000002";

    private List<GameAction> battle = [];
    private byte[][] blocks = [];
    private ActionNetSerialization host = null!;
    private ActionNetSerialization guest = null!;

    [GlobalSetup]
    public void Setup()
    {
        var move = new MoveForwardAbility { id = Id(0xa1, 1), name = "Move" };
        var strike = new FrontAttackAbility { id = Id(0xa1, 2), name = "Strike", targetPositions = [new BoardPosition(0, 1)] };
        UnitData footman = Unit("Footman", 1, [3, 5, 7, 9], [1, 2, 3, 4], move, strike);
        UnitData tower = Unit("Tower", 2, [6, 8, 10, 12], [1, 2, 3, 4], null, strike);
        var hero = new HeroData { heroId = Id(0xe0, 1), name = "Hero", defaultHealth = 40 };
        new GameCatalog(new UnitsData([footman, tower]), new HeroesData([hero]), new AbilitiesData([move, strike]), new HeroPowers([]), [], new BoardSettings(), []).Install();

        var logic = new BoardLogic(5, 6);
        ActionStack setup = logic.NewActionStack();
        logic.SummonHero(setup, hero, Factions.Ally);
        logic.SummonHero(setup, hero, Factions.Enemy);
        for (int x = 0; x < 5; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                logic.SummonUnit(setup, (x + y) % 2 == 0 ? footman : tower, new BoardPosition(x, y), true, Factions.Ally, 1 + (x + y) % 4, 1);
                logic.SummonUnit(setup, (x + y) % 3 == 0 ? tower : footman, new BoardPosition(x, 5 - y), true, Factions.Enemy, 1 + (x * y) % 4, 1);
            }
        }
        logic.Apply(setup);

        var battler = new Battler();
        battler.InitNewTurn(1, Factions.Ally);
        battle = battler.Run(logic.NewActionStack()).battleActions;

        NetworkParams networkParams = NetworkParams.LoadDefault();
        var boardSize = new BoardPosition(5, 6);
        host = new ActionNetSerialization(networkParams, new StaticData { allyId = HostId, enemyId = GuestId }, () => boardSize);
        guest = new ActionNetSerialization(networkParams, new StaticData { allyId = GuestId, enemyId = HostId }, () => boardSize);
        blocks = Serialize();
        Console.WriteLine("// Battle: " + battle.Count + " actions (" + string.Join(", ", battle.GroupBy(a => a.GetType().Name).OrderByDescending(g => g.Count()).Select(g => g.Key + " " + g.Count())) + ")");
        Console.WriteLine("// Bytes on the wire per battle: " + blocks.Sum(b => b.Length) + " in " + blocks.Length + " custom values");
    }

    [Benchmark]
    public byte[][] Serialize()
    {
        var result = new byte[battle.Count][];
        for (int i = 0; i < result.Length; i++) result[i] = host.Serialize(battle[i]);
        return result;
    }

    [Benchmark]
    public GameAction[] Deserialize()
    {
        var result = new GameAction[blocks.Length];
        for (int i = 0; i < result.Length; i++) result[i] = guest.Deserialize(blocks[i]);
        return result;
    }

    private static string Id(int kind, int n) => $"{kind:x8}-0000-4000-8000-{n:x12}";

    private static UnitData Unit(string name, int n, List<int> health, List<int> attack, Ability? move, Ability? duel) => new()
    {
        unitId = Id(0xb1, n),
        name = name,
        baseHealthByLevel = health,
        baseAttackByLevel = attack,
        moveAbility = move,
        duelAbility = duel,
    };
}
