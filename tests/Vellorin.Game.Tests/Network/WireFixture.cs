/*
 * Supplies the shared test data of the wire tests: two mirrored identities, fixed ids, a one-unit
 * and one-hero registry, and a factory for a sample of each action class. Tests open the
 * registries with UseData, build a sample, send it through the serializer that Actions makes for a
 * device, and compare the result with AssertSameFields. ConcreteActionClasses hands class names to
 * theories, and ActionClass turns a name back into its type. The samples must be created while a
 * UseData scope is open, because some of them name their unit only by id.
 */
using System.Collections;
using System.Reflection;
using Vellorin.Game.Network;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Tests.Network;

/// <summary>Two devices' points of view, a tiny data catalogue and one sample of every action class.</summary>
internal static class WireFixture
{
    /// <summary>
    /// These ids are 36 characters long, the width an id has on the wire (GuidSize); an id of
    /// another length is refused when written. Their differing first characters make a mixed-up id
    /// easy to spot in a failure.
    /// </summary>
    public const string HostId = "aaaaaaaa-0000-4000-8000-000000000001";
    public const string GuestId = "bbbbbbbb-0000-4000-8000-000000000002";
    public const string UnitId = "cccccccc-0000-4000-8000-000000000003";
    public const string HeroId = "dddddddd-0000-4000-8000-000000000004";
    /// <summary>
    /// Summon ids for the samples; an action that takes several gets different ones where a swap
    /// has to show.
    /// </summary>
    public const string S1 = "11111111-1111-4111-8111-111111111111";
    public const string S2 = "22222222-2222-4222-8222-222222222222";
    public const string S3 = "33333333-3333-4333-8333-333333333333";
    /// <summary>
    /// Mirroring maps row y to Rows - 1 - y, so row 0 becomes 5 and row 4 becomes 1. Several tests
    /// spell out the 5, so a change here must reach them too.
    /// </summary>
    public const int Rows = 6;
    public static readonly BoardPosition BoardSize = new(5, Rows);

    /// <summary>
    /// The initializers from here down depend on their order: Units and Heroes take Unit and Hero,
    /// and Samples runs its factories while it is being built, so it has to stay below all four.
    /// </summary>
    public static readonly NetworkParams Params = NetworkParams.LoadDefault();
    /// <summary>
    /// Tables are indexed by level - 1, so a unit of level 2 has a base health of 5.
    /// </summary>
    public static readonly UnitData Unit = new() { unitId = UnitId, name = "Sample", baseHealthByLevel = [3, 5, 7, 9], baseAttackByLevel = [1, 2, 3, 4] };
    public static readonly HeroData Hero = new() { heroId = HeroId, name = "SampleHero" };
    private static readonly UnitsData Units = new([Unit]);
    private static readonly HeroesData Heroes = new([Hero]);

    /// <summary>The data registries for the calling flow.</summary>
    public static IDisposable UseData() => new Scopes(UnitsData.Use(Units), HeroesData.Use(Heroes));

    /// <summary>
    /// Host and Guest are the same pairing with both id and actor swapped. Each access builds a new
    /// instance, so a test that changes one does not affect another.
    /// </summary>
    public static StaticData Host => new() { allyId = HostId, enemyId = GuestId, allyActorId = 1, enemyActorId = 2 };

    public static StaticData Guest => new() { allyId = GuestId, enemyId = HostId, allyActorId = 2, enemyActorId = 1 };

    /// <summary>
    /// The device decides how factions and positions are written and read, so a test needs one
    /// serializer per side to see the mirroring.
    /// </summary>
    public static ActionNetSerialization Actions(StaticData device) => new(Params, device, () => BoardSize);

    /// <summary>
    /// The fixed values are summon turn 7, attack modifier 11 and health modifier -3. The negative
    /// one shows that the sign survives the trip.
    /// </summary>
    public static UnitLogic NewUnit(string summonId, Factions faction, BoardPosition position, int level = 2) =>
        new(UnitId, summonId, 7, faction, position, level, 11, -3) { RecruitmentPosition = 2 };

    /// <summary>
    /// Shared by the samples that carry summons, alone or nested in a list; the two opposite flags
    /// would reveal a swap between them.
    /// </summary>
    private static SummonUnitAction Summon(string id, Factions faction, BoardPosition p, bool combat) =>
        new(Unit, id, 8, faction, p, true, false, 3, 12, -4, combat);

    /// <summary>
    /// One sample per action class, every field set to a value that differs from its neighbours, so that
    /// a layout that swaps two fields of the same kind cannot pass a round trip.
    /// </summary>
    public static readonly IReadOnlyDictionary<Type, Func<GameAction>> Samples = new Func<GameAction>[]
    {
        () => new AttackWithCollateralDamageAction(5, new BoardPosition(1, 2), Factions.Enemy),
        () => new AwakenHeroAction(2),
        () => new BombThrowAction(S1, Factions.Ally, [new(0, 1), new(2, 3), new(-1, -1)], 4),
        () => new BombThrowAtHeroAction(S1, Factions.Enemy, 3),
        () => new CannotMoveThereAction(S1, S2),
        () => new ChargeAction(Factions.Enemy),
        () => new CopyUnitAction(S1, S2, S3, UnitId, Factions.Enemy, new BoardPosition(3, 4), 2, 9, 8, 7, 6, 5, true),
        () => new CroiseFlammesSkillAction(new BoardPosition(2, 1), 3, Factions.Ally, [new(2, 2), new(2, 3)]),
        () => new DamageHeroAction(Factions.Ally, 6),
        () => new DamageUnitAction(Factions.Enemy, S2, 4),
        () => new DamageUnitsAction([new(Factions.Ally, S1, 2), new(Factions.Enemy, S2, 3)]),
        () => new DevorameSpellAction(7, new BoardPosition(0, 0), [new(1, 1)]),
        () => new EndBattleInColumnAction(3),
        () => new FracagivreSkillAction(new BoardPosition(4, 5), [new(4, 4), new(3, 5)], 2),
        () => new GrantSpellToUnitAction(S1, S3, 2),
        () => new HealHeroAction(Factions.Enemy, 3),
        () => new HeroAttacksUnitAction(new BoardPosition(1, 4), Factions.Ally),
        () => new HeroDieAction(Factions.Enemy),
        () => new ModifyAttackAction(S1, [S2, S3], -2),
        () => new ModifyHealthAction(S3, [S1], 5),
        () => new ModifyRecruitsPerTurnAction(Factions.Enemy, 2),
        () => new MoveUnitAction(S1, new BoardPosition(2, 3)),
        () => new MoveUnitsAction([S1, S2], [new(0, 1), new(1, 2)]),
        () => new NewHandAction([NewUnit(S1, Factions.Ally, BoardPosition.UndefinedPosition), NewUnit(S2, Factions.Ally, new(1, 0), 3)]),
        () => new RecruitAction(Factions.Ally),
        () => new RemoveUnitsAction([S1, S2], [S3]),
        () => new ReplaceUnitAction(Unit, S1, Factions.Enemy, new BoardPosition(3, 5), 4, 6, 7, 8, S2),
        () => new ResetRecruitsAction(Factions.Enemy),
        () => new RespawnUnitsAction([S1, S2], [new(0, 0), new(4, 1)]),
        () => new SetUnitLevelAction(S1, 3),
        () => new StartBattleInColumnAction(4),
        () => new SummonHeroAction(Hero, S1, Factions.Enemy, 4, 12),
        () => Summon(S1, Factions.Ally, new BoardPosition(1, 2), false),
        () => new SummonUnitsAction([Summon(S1, Factions.Enemy, new(0, 5), true), Summon(S2, Factions.Ally, new(4, 0), false)]),
        () => new SwapAttackAndHealthAction(S1, 3, 9),
        () => new TacticienSkillAction(S1, S2, new BoardPosition(0, 1), S3, new BoardPosition(2, 2)),
        () => new UnitAttacksHeroAction(S2, Factions.Ally, 5),
        () => new UnitDieAction(S1),
        () => new UnitDuelAction(S1, S2),
        () => new UnitFusionAction(Factions.Ally, S1, S2),
        () => new UnitsDieAction([new(S1), new(S2), new(S3)]),
        () => new WithdrawUnitAction(S3),
        () => new AddHeroPowerAction(Factions.Enemy, S2),
        () => new RemoveHeroPowerAction(S1, S2),
        () => new TriggerHeroPowerAction(Factions.Ally, S3, 6),
        () => new BrasseurElixirDeVieHeroPowerAction(S1, S2),
        () => new BrasseurOpenBarHeroPowerAction(S2, S1),
        () => new BrasseurPotionMagiqueHeroPowerAction(S1, S2, S3),
        () => new BrasseurRemontantHeroPowerAction(S3, S1),
        () => new CorypheeChoraleHeroPowerAction(S1, S2, [Summon(S3, Factions.Enemy, new(1, 4), true), Summon(S1, Factions.Enemy, new(2, 4), true)]),
        () => new CorypheeEchoesHeroPowerAction(S1, S2, S3),
        () => new CorypheeEncouragementsHeroPowerAction(S2, S3),
        () => new CorypheeTranspositionHeroPowerAction(S3, S2),
        () => new CroiseFlammesAppelDAirHeroPowerAction(S1, S3),
        () => new CroiseFlammesKamikazeHeroPowerAction(S2, S1, S3),
        () => new CroiseFlammesMurDeFlammesHeroPowerAction(S3, S1, S2),
        () => new CroiseFlammesRotissageHeroPowerAction(S1, S2),
        () => new GolemPacifisteColereHeroPowerAction(S1, S2, [S3, S1]),
        () => new GolemPacifisteDeracinementHeroPowerAction(S1, S2, [S3], S1, true),
        () => new GolemPacifisteEncasHeroPowerAction(S2, S3, [S1, S2, S3]),
        () => new GolemPacifisteMeditationHeroPowerAction(S1, S2, 12.5f, 3.25f, 0.75f, true),
        () => new GrosseFrappeLoiDuPlusFortHeroPowerAction(S3, S2),
        () => new GrosseFrappeMentalDAcierHeroPowerAction(S1, S2, [S3]),
        () => new GrosseFrappeMentalDeFerHeroPowerAction(S1, S2, S3),
        () => new GrosseFrappeTricherieHeroPowerAction(S2, S1),
    }.ToDictionary(TypeOfSample);

    /// <summary>
    /// Gives the dictionary key by building the sample once. ToDictionary throws on a duplicate
    /// key, so a second sample of the same class fails the initialization of WireFixture, and with
    /// it the tests that use it.
    /// </summary>
    private static Type TypeOfSample(Func<GameAction> sample)
    {
        // This runs during static initialization, before any test has opened a scope of its own,
        // so it must open one here. The values stay factories, and each test builds a fresh action
        // in its own scope.
        using var scope = UseData();
        return sample().GetType();
    }

    /// <summary>Every concrete action class of the rules.</summary>
    public static IEnumerable<object[]> ConcreteActionClasses() =>
        ActionNetSerialization.ActionClasses.Where(ActionNetSerialization.NeedsLayout).Select(t => new object[] { t.Name });

    /// <summary>
    /// Single throws if no class, or more than one, has this name. Simple names must be unique
    /// anyway, since the type field on the wire carries nothing else.
    /// </summary>
    public static Type ActionClass(string name) => ActionNetSerialization.ActionClasses.Single(t => t.Name == name);

    /// <summary>Compares the public fields (the action's inputs) recursively; results live in properties and are skipped.</summary>
    public static void AssertSameFields(object? expected, object? actual, string path)
    {
        // Two nulls count as equal; one null against a value fails here, before GetType could
        // throw on it.
        if (expected == null || actual == null)
        {
            Assert.True(expected == actual, path + ": one side is null");
            return;
        }
        Type type = expected.GetType();
        // The exact runtime types must match, which also makes the casts below succeed. A list
        // that comes back as an array would fail here.
        Assert.True(type == actual.GetType(), path + ": " + type.Name + " vs " + actual.GetType().Name);
        switch (expected)
        {
            // Plain values end the recursion. Floats are compared without tolerance, which suits
            // the samples: 12.5, 3.25 and 0.75 are exact in binary.
            case string or int or bool or float or Enum or BoardPosition:
                Assert.True(expected.Equals(actual), path + ": expected " + expected + ", got " + actual);
                return;
            case UnitData or HeroData:
                // Only the id of a unit or hero record travels, and the reader looks it up in the
                // registry, so the very same instance has to come back.
                Assert.Same(expected, actual);
                return;
            case UnitLogic unit:
                var other = (UnitLogic)actual;
                // A unit is compared by the nine values that travel, not by its fields; health and
                // attack follow from the unit's data and level.
                Assert.Equal(
                    (unit.UnitId, unit.SummonId, unit.SummonTurnId, unit.Faction, unit.Position, unit.Level, unit.AttackModifier, unit.HealthModifier, unit.RecruitmentPosition),
                    (other.UnitId, other.SummonId, other.SummonTurnId, other.Faction, other.Position, other.Level, other.AttackModifier, other.HealthModifier, other.RecruitmentPosition));
                return;
            case IList list:
                var otherList = (IList)actual;
                // Checking the count first keeps the loop inside both lists and reports a lost
                // element as such. The index goes into the path, so a failure names the element.
                Assert.True(list.Count == otherList.Count, path + ": " + list.Count + " vs " + otherList.Count + " elements");
                for (int i = 0; i < list.Count; i++) AssertSameFields(list[i], otherList[i], path + "[" + i + "]");
                return;
        }
        // Reflection also returns public fields inherited from base classes, so inputs declared
        // there are covered. Nested actions, such as the summons in SummonUnitsAction, arrive here
        // through the list case.
        foreach (FieldInfo field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            AssertSameFields(field.GetValue(expected), field.GetValue(actual), path + "." + field.Name);
        }
    }

    /// <summary>
    /// Closes several registry scopes as one, in the reverse of the order in which they were
    /// opened, as nested using blocks would: heroes first, then units.
    /// </summary>
    private sealed class Scopes(params IDisposable[] scopes) : IDisposable
    {
        public void Dispose()
        {
            foreach (var scope in scopes.Reverse()) scope.Dispose();
        }
    }
}
