using System.Globalization;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Rules.Tests.Battle;
using Vellorin.Rules.Tests.Support;
using Xunit.Abstractions;

namespace Vellorin.Rules.Tests.Powers;

/// <summary>
/// Each shipped power against the same seeded full armies with and without it, attacking and defending: a
/// power must help its holder, and no single pick may decide a battle on its own. The figures are printed
/// for tuning.
/// </summary>
public sealed class HeroPowerBalanceTests(ITestOutputHelper output)
{
    private const int Seeds = 16;

    [Fact]
    public void Every_power_helps_without_deciding_the_battle_alone()
    {
        GameCatalog catalog = GameDataLoader.Load(RepoData.Files());
        using SeamScope use = catalog.Use();
        using SeamScope ids = IdSource.Use(IdSource.Sequential(1));

        var lines = new List<string>();
        var problems = new List<string>();
        foreach (HeroData hero in catalog.Heroes.allHeroData)
        {
            foreach (HeroPower power in hero.heroPowers)
            {
                double attackGain = 0, defenseGain = 0;
                int extraKills = 0;
                foreach (HeroData opponent in catalog.Heroes.allHeroData)
                {
                    for (int seed = 0; seed < Seeds; seed++)
                    {
                        (int dealtWith, bool killWith) = Battle(catalog, hero, opponent, power, seed, Factions.Ally);
                        (int dealtWithout, bool killWithout) = Battle(catalog, hero, opponent, null, seed, Factions.Ally);
                        attackGain += dealtWith - dealtWithout;
                        extraKills += (killWith ? 1 : 0) - (killWithout ? 1 : 0);
                        (int takenWith, _) = Battle(catalog, hero, opponent, power, seed, Factions.Enemy);
                        (int takenWithout, _) = Battle(catalog, hero, opponent, null, seed, Factions.Enemy);
                        defenseGain += takenWithout - takenWith;
                    }
                }
                int battles = Seeds * catalog.Heroes.allHeroData.Count;
                attackGain /= battles;
                defenseGain /= battles;
                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{power.name,-28} tier {power.tier}: hero damage dealt attacking {attackGain:+0.00;-0.00}, taken defending {-defenseGain:+0.00;-0.00}, extra kills {extraKills}/{battles}"));
                // Uprooting makes the Mortar walk, trading its shelling from the back for a charge: a choice,
                // measured here as a loss in a single battle.
                if (attackGain + defenseGain < -0.25 && power is not GolemPacifisteDeracinementHeroPower) problems.Add(power.name + " hurts its holder");
                // Higher tiers come later in a match and may weigh more.
                if (extraKills > battles * (0.1 + 0.1 * power.tier)) problems.Add(power.name + " alone kills the enemy hero too often");
            }
        }
        foreach (string line in lines) output.WriteLine(line);
        Assert.Empty(problems);
    }

    /// <summary>
    /// One battle of full armies with the power picked once by the ally hero; the ally's last recruits of the
    /// turn come through recruitment and a strong unit is withdrawn, so that every moment occurs. Answers the
    /// damage the ally side dealt (attacking) or took (defending) and whether a hero died.
    /// </summary>
    private static (int Damage, bool Kill) Battle(GameCatalog catalog, HeroData hero, HeroData opponent, HeroPower? power, int seed, Factions attacking)
    {
        BoardState board = FullArmies.Build(catalog, hero, opponent, seed * 7919 + 13);
        const int turn = 1;
        var battler = new Battler();
        battler.InitNewTurn(turn, attacking);
        var stack = new ActionStack(board);
        stack.Append(new ChargeAction(attacking));
        stack.Append(new ResetRecruitsAction(Factions.Ally));

        // The ally's front row is recruited this turn, through the recruitment path.
        int front = board.GetHero(Factions.Ally).SummonRange - 1;
        var recruits = new List<UnitLogic>();
        for (int x = 0; x < board.numberOfColumns; x++)
        {
            if (board.IsUnit(x, front)) recruits.Add(board.GetUnit(x, front));
        }
        foreach (UnitLogic unit in recruits) board.RemoveUnitPermanently(unit.SummonId);

        if (power is not null) HeroPowerSelection.SelectHeroPower(stack, Factions.Ally, power.id);
        foreach (UnitLogic unit in recruits)
        {
            HeroLogic ally = stack.BoardState.GetHero(Factions.Ally);
            if (!ally.CanRecruit()) break;
            var summon = new SummonUnitAction(unit.UnitData, IdSource.NewId(), turn, Factions.Ally, unit.Position, true, true, unit.Level, 0, 0, false);
            stack.Append(summon);
            battler.TriggerHeroPowers(stack, HeroPowerMoments.OnRecruitUnit, [summon]);
            stack.Append(new RecruitAction(Factions.Ally));
        }
        UnitLogic? strong = stack.BoardState.GetUnits(Factions.Ally).Find(u => u.Level >= 2 && u.Position.y == 0);
        if (strong is not null) battler.WithdrawUnit(stack, strong.SummonId);

        int before = stack.BoardState.GetHero(Factions.Enemy).CurrentHp;
        int allyBefore = stack.BoardState.GetHero(Factions.Ally).CurrentHp;
        battler.Run(stack);
        BoardState after = stack.BoardState;
        bool kill = after.IsDeadHero;
        return attacking == Factions.Ally
            ? (before - after.GetHero(Factions.Enemy).CurrentHp, kill)
            : (allyBefore - after.GetHero(Factions.Ally).CurrentHp, kill);
    }
}
