using BenchmarkDotNet.Attributes;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Benchmarks;

/// <summary>
/// The action list of one full battle (5 × 6 board, every summon tile taken on both sides by units of the
/// shipped roster) written by the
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
        // The shipped roster, so the battle has every kind of ability the game has.
        string folder = Path.Combine(AppContext.BaseDirectory, "data");
        var files = Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories)
            .Select(path => new DataFile(Path.GetRelativePath(folder, path).Replace('\\', '/'), File.ReadAllText(path)));
        Vellorin.Rules.Powers.HeroPowerTypes.Register();
        GameDataLoader.Load(files).Install();
        List<UnitData> roster = UnitsData.Instance.allUnitData;
        HeroData hero = HeroesData.Instance.allHeroData[0];

        var logic = new BoardLogic(5, 6);
        ActionStack setup = logic.NewActionStack();
        // Heroes that survive every hit, so all five columns fight.
        logic.SummonHero(setup, hero, Factions.Ally, hero.defaultRecruitsPerTurn, 100);
        logic.SummonHero(setup, hero, Factions.Enemy, hero.defaultRecruitsPerTurn, 100);
        int next = 0;
        for (int x = 0; x < 5; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                logic.SummonUnit(setup, roster[next++ % roster.Count], new BoardPosition(x, y), true, Factions.Ally, 1 + (x + y) % 4, 1);
                logic.SummonUnit(setup, roster[next++ % roster.Count], new BoardPosition(x, 5 - y), true, Factions.Enemy, 1 + (x * y) % 4, 1);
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
}
