using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Rules.Tests.Support;

namespace Vellorin.Rules.Tests.Powers;

/// <summary>The hero powers of the shipped data: complete, consistent with their moments, and working.</summary>
public class ShippedHeroPowersTests
{
    private static readonly Lazy<GameCatalog> Shipped = new(LoadShippedData);

    private static readonly string[] Heroes = ["Brasseur", "Coryphee", "CroiseFlammes", "GolemPacifiste", "GrosseFrappe"];

    private static GameCatalog LoadShippedData() => GameDataLoader.Load(RepoData.Files());

    public static TheoryData<string> ShippedPowerNames()
    {
        var names = new TheoryData<string>();
        foreach (HeroPower power in Shipped.Value.HeroPowers.allHeroPowers) names.Add(power.name);
        return names;
    }

    private static HeroPower Power(string name) => Shipped.Value.HeroPowers.allHeroPowers.Single(p => p.name == name);

    private static HeroData OwnerOf(HeroPower power) => Shipped.Value.Heroes.allHeroData.Single(h => h.heroPowers.Contains(power));

    [Fact]
    public void Every_hero_power_class_is_used_and_every_hero_has_four_powers_over_the_three_tiers()
    {
        GameCatalog catalog = Shipped.Value;
        HashSet<Type> used = [.. catalog.HeroPowers.allHeroPowers.Select(p => p.GetType())];
        Assert.All(HeroPowerTypes.All, t => Assert.Contains(t.Type, used));

        foreach (string name in Heroes)
        {
            HeroData hero = Assert.Single(catalog.Heroes.allHeroData, h => h.name == name);
            Assert.True(hero.heroPowers.Count >= 4, name + " has fewer than four powers");
            Assert.Equal([1, 2, 3], hero.heroPowers.Select(p => p.tier).Distinct().Order());
        }
        // Each power belongs to exactly one hero.
        Assert.All(catalog.HeroPowers.allHeroPowers, p => OwnerOf(p));
        // The screens' own texts are there in every language.
        Assert.All(catalog.Locales, l => Assert.True(l.Contains(HeroPowerPicking.UsageText) && l.Contains(HeroPowerPicking.UnlimitedUsageText), l.Locale));
    }

    [Theory]
    [MemberData(nameof(ShippedPowerNames))]
    public void Shipped_power_data_fits_its_class(string name)
    {
        HeroPower power = Power(name);
        Assert.InRange(power.tier, 1, HeroData.MaxHeroPowerTier);
        Assert.NotEqual(0, power.maxNumberOfPicks);
        Assert.False(power.nameString.IsEmpty || power.descString.IsEmpty || power.flavorString.IsEmpty, name + " lacks a localized text");
        // One description argument per possible pick (the screens clamp, but a missing one reads wrong).
        Assert.True(power.descriptionArguments.Count >= Math.Max(1, power.maxNumberOfPicks), name + " lacks description arguments");
        // Rewording by pick count only makes sense where the power reads its picks.
        if (power.maxNumberOfPicks > 1 && !power.handlesMultiPicks)
        {
            Assert.IsType<BrasseurOpenBarHeroPower>(power);
        }

        bool[] moments = [power.triggerBeforeBattleStart, power.triggerOnBattleStart, power.triggerOnBattleStartInColumn,
            power.triggerBeforeGettingHit, power.triggerOnWithdrawUnit, power.triggerOnRecruitUnit];
        string? required = power switch
        {
            HeroPower_GrantSpellsToUnits or CroiseFlammesKamikazeHeroPower or GolemPacifisteDeracinementHeroPower or GrosseFrappeMentalDeFerHeroPower => nameof(HeroPower.triggerOnRecruitUnit),
            // Units made after the battle's starting board was saved could not be respawned.
            CorypheeChoraleHeroPower or GolemPacifisteColereHeroPower => nameof(HeroPower.triggerBeforeBattleStart),
            GolemPacifisteEncasHeroPower => nameof(HeroPower.triggerBeforeBattleStart),
            CroiseFlammesMurDeFlammesHeroPower => nameof(HeroPower.triggerBeforeGettingHit),
            GrosseFrappeHeroPower2 => nameof(HeroPower.triggerOnWithdrawUnit),
            BrasseurOpenBarHeroPower => null,
            _ => "any argument-free moment",
        };
        switch (required)
        {
            case null:
                Assert.DoesNotContain(true, moments);
                break;
            case "any argument-free moment":
                Assert.Equal(1, moments.Count(m => m));
                Assert.True(power.triggerBeforeBattleStart || power.triggerOnBattleStart, name + " needs a moment without argument");
                break;
            default:
                Assert.Equal(1, moments.Count(m => m));
                Assert.True((bool)typeof(HeroPower).GetField(required)!.GetValue(power)!, name + " must fire at " + required);
                break;
        }

        switch (power)
        {
            case CroiseFlammesMurDeFlammesHeroPower wall:
                Assert.True(wall.damageByPickCount.Count >= wall.maxNumberOfPicks);
                break;
            case GolemPacifisteMeditationHeroPower meditation:
                Assert.All([meditation.chancesBoostOnFirstPick, meditation.chancesBoostOnSecondPick, meditation.chancesBoostOnThirdPick], l => Assert.Equal(3, l.Count));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedPowerNames))]
    public void Shipped_power_fires_in_a_turn_set_up_for_it(string name)
    {
        using SeamScope registries = Shipped.Value.Use();
        using SeamScope ids = IdSource.Use(IdSource.Sequential(1));
        HeroPower power = Power(name);
        bool fired = false;
        foreach (Factions attacking in (Factions[])[Factions.Ally, Factions.Enemy])
        {
            fired |= PlayTurn(power, attacking);
        }
        Assert.True(fired, name + " never fired");
    }

    /// <summary>
    /// One turn with the power's hero on the ally side: pick, units of both battalions, recruits up to the
    /// last one, a withdrawal, the battle and the turn end; the action lists replayed on another board give the
    /// same board. Answers whether the power did something.
    /// </summary>
    private static bool PlayTurn(HeroPower power, Factions attacking)
    {
        GameCatalog catalog = Shipped.Value;
        HeroData ownHero = OwnerOf(power);
        HeroData otherHero = catalog.Heroes.allHeroData.First(h => h != ownHero);
        var logic = new BoardLogic(catalog.Board.numberOfColumns, catalog.Board.numberOfRows);
        var battler = new Battler();
        var stacks = new List<List<Actions.Action>>();
        const int turn = 1;
        battler.InitNewTurn(turn, attacking);

        ActionStack stack = logic.NewActionStack();
        logic.SummonHero(stack, ownHero, Factions.Ally);
        logic.SummonHero(stack, otherHero, Factions.Enemy);
        stack.Append(new ChargeAction(attacking));
        stack.Append(new ResetRecruitsAction(Factions.Ally));
        stack.Append(new ResetRecruitsAction(Factions.Enemy));
        logic.Apply(stack);
        stacks.Add(stack.Actions);

        // Units already there: the ally holds every column but the last, at level 2 on its edge row; the enemy
        // has one unit per column on its own edge.
        List<UnitData> allyKinds = Kinds(ownHero, power);
        List<UnitData> enemyKinds = Kinds(otherHero, power);
        BoardState board = logic.BoardState;
        stack = logic.NewActionStack();
        for (int x = 0; x < board.numberOfColumns - 1; x++)
        {
            logic.SummonUnit(stack, allyKinds[x % allyKinds.Count], new BoardPosition(x, 0), true, Factions.Ally, 2, turn);
        }
        for (int x = 0; x < board.numberOfColumns; x++)
        {
            logic.SummonUnit(stack, enemyKinds[x % enemyKinds.Count], new BoardPosition(x, board.numberOfRows - 1), true, Factions.Enemy, 1, turn);
        }
        // One enemy already at the ally edge, in the free column: it strikes the ally hero when its side attacks.
        logic.SummonUnit(stack, enemyKinds[0], new BoardPosition(board.numberOfColumns - 1, 0), true, Factions.Enemy, 1, turn);
        logic.Apply(stack);
        stacks.Add(stack.Actions);

        stack = logic.NewActionStack();
        HeroPowerSelection.SelectHeroPower(stack, Factions.Ally, power.id);
        int receivedActions = stack.Actions.Count - 1;
        logic.Apply(stack);
        stacks.Add(stack.Actions);

        // Recruits on the middle line first, as far as the recruits go.
        HeroLogic hero = logic.BoardState.GetHero(Factions.Ally);
        int middle = HeroPowerTargets.GetMiddleLine(logic.BoardState, Factions.Ally);
        int k = 0;
        for (int x = 0; hero.CanRecruit() && x < board.numberOfColumns - 1; x++)
        {
            stack = logic.NewActionStack();
            SummonUnitAction summon = logic.SummonUnit(stack, allyKinds[k++ % allyKinds.Count], new BoardPosition(x, middle), true, Factions.Ally, 1, turn)!;
            battler.TriggerHeroPowers(stack, HeroPowerMoments.OnRecruitUnit, [summon]);
            stack.Append(new RecruitAction(Factions.Ally));
            logic.Apply(stack);
            stacks.Add(stack.Actions);
            hero = logic.BoardState.GetHero(Factions.Ally);
        }

        stack = logic.NewActionStack();
        battler.WithdrawUnit(stack, logic.BoardState.GetUnit(1, 0).SummonId);
        logic.Apply(stack);
        stacks.Add(stack.Actions);

        stack = logic.NewActionStack();
        BattleOutcome outcome = battler.Run(stack);
        logic.Apply(stack);
        // What travels is the compressed battle.
        stacks.Add(outcome.battleActions);

        // Another device only executes the action lists, one after the other: it must end on the same board.
        var replay = new BoardLogic(board.numberOfColumns, board.numberOfRows);
        foreach (List<Actions.Action> list in stacks) replay.Apply(list);
        Assert.Equal(Snapshot(logic.BoardState), Snapshot(replay.BoardState));

        stack = logic.NewActionStack();
        battler.RemoveConsumedHeroPowers(stack);
        Battler.ClearBoard(stack);
        logic.Apply(stack);
        stacks.Add(stack.Actions);

        bool hasMoment = power.triggerBeforeBattleStart || power.triggerOnBattleStart || power.triggerOnBattleStartInColumn
            || power.triggerBeforeGettingHit || power.triggerOnWithdrawUnit || power.triggerOnRecruitUnit;
        return hasMoment
            ? stacks.SelectMany(l => l).OfType<TriggerHeroPowerAction>().Any(t => t.heroPowerId == power.id && t.faction == Factions.Ally)
            : receivedActions > 0;
    }

    /// <summary>The board as text, with what powers change beyond the common snapshot.</summary>
    private static string Snapshot(BoardState board)
    {
        var text = new System.Text.StringBuilder(BoardSnapshot.Of(board));
        foreach (UnitLogic unit in board.GetUnits().Concat(board.graveyard.Values))
        {
            text.Append(' ').Append(unit.SummonId[^4..]).Append(':').Append(unit.MoveAbility?.name).Append('/').Append(unit.AttackModifier).Append('/').Append(unit.HealthModifier);
        }
        foreach (HeroLogic hero in (HeroLogic[])[board.AllyHero!, board.EnemyHero!])
        {
            RecruitsLevelChances c = hero.RecruitsLevelChances;
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $" {hero.faction}:{c.chancesToGetLevel2}/{c.chancesToGetLevel3}/{c.chancesToGetLevel4}");
            text.AppendJoin(',', hero.HeroPowerPicks.Select(e => e.Key[^4..] + "x" + e.Value));
            text.AppendJoin(',', hero.HeroPowerUsage.Select(e => e.Key[^4..] + "[" + string.Join(";", e.Value.Select(t => t.Key + "=" + t.Value)) + "]"));
        }
        return text.ToString();
    }

    /// <summary>The battalion's kinds, with the kinds the power names first.</summary>
    private static List<UnitData> Kinds(HeroData hero, HeroPower power)
    {
        List<UnitData> named = power switch
        {
            GolemPacifisteColereHeroPower anger when anger.targetUnit is not null => [anger.targetUnit],
            GolemPacifisteDeracinementHeroPower uproot => uproot.targetUnits,
            HeroPower_GrantSpellsToUnits grant => grant.targetUnits,
            _ => [],
        };
        return [.. named.Concat(hero.battalion.units.Select(u => u.unitData)).Distinct()];
    }
}
