/*
 * Plays one seeded match for each ordered pair of five heroes, mirror pairs included. A turn
 * charges the attackers, respawns units and resets recruits, lets both heroes pick a power if an
 * awakening is due, recruits for both sides, fights, and then cleans up. Each step fills a fresh
 * stack that Commit applies to the host and passes on to the receiver as a plain action list. The
 * two boards are compared after recruitment and again after the battle, which narrows down where
 * they parted. The match stops when a hero dies or at MaxTurns, and pick limits are checked last.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;
using Vellorin.Rules.Tests.Support;
using RulesAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Rules.Tests.Powers;

/// <summary>
/// Whole seeded matches of the shipped heroes with powers picked at every awakening, run as a match
/// controller runs them: powers held over many turns, picked again and again, used up and removed. A second
/// board fed only with the action lists must keep up. Prints the seed of a failing match.
/// </summary>
public class HeroPowerMatchTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Bounds the loop for matches in which neither hero dies.
    /// </summary>
    private const int MaxTurns = 16;

    /// <summary>
    /// Seeds run from 1 to 25 in loop order: Brasseur against Brasseur is 1, Coryphee against
    /// Brasseur is 6. Adding or moving a hero changes the seeds of other pairs, so a seed noted
    /// from an earlier failure would then belong to a different match.
    /// </summary>
    public static TheoryData<string, string, int> Matches()
    {
        var data = new TheoryData<string, string, int>();
        string[] heroes = ["Brasseur", "Coryphee", "CroiseFlammes", "GolemPacifiste", "GrosseFrappe"];
        int seed = 1;
        foreach (string ally in heroes)
        {
            foreach (string enemy in heroes) data.Add(ally, enemy, seed++);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void A_match_with_powers_picked_at_every_awakening_holds_together(string allyName, string enemyName, int seed)
    {
        // The three scopes opened next last until the method ends and must be in place before the
        // first summon. Sequential ids and seeded randomness are what let a reported seed replay
        // the same match.
        GameCatalog catalog = GameDataLoader.Load(RepoData.Files());
        using SeamScope registries = catalog.Use();
        using SeamScope ids = IdSource.Use(IdSource.Sequential(1));
        using SeamScope randomness = RandomSource.Use(RandomSource.CreateSeeded(seed));
        // Serves the test's own choices of power, unit, tile and withdrawal, apart from the
        // RandomSource installed above.
        var random = new Random(seed);
        HeroData allyHero = catalog.Heroes.allHeroData.Single(h => h.name == allyName);
        HeroData enemyHero = catalog.Heroes.allHeroData.Single(h => h.name == enemyName);
        BoardSettings settings = catalog.Board;

        var host = new BoardLogic(settings.numberOfColumns, settings.numberOfRows);
        var receiver = new BoardLogic(settings.numberOfColumns, settings.numberOfRows);
        // The host applies the stack itself, while the receiver sees only actions. The battle
        // passes its own list as sent; elsewhere the stack's actions are used.
        void Commit(ActionStack stack, List<RulesAction>? sent = null)
        {
            host.Apply(stack);
            receiver.Apply(sent ?? stack.Actions);
        }

        ActionStack start = host.NewActionStack();
        // Sturdy heroes, so that matches reach the later awakenings and the repeated picks.
        host.SummonHero(start, allyHero, Factions.Ally, allyHero.defaultRecruitsPerTurn, 100);
        host.SummonHero(start, enemyHero, Factions.Enemy, enemyHero.defaultRecruitsPerTurn, 100);
        Commit(start);

        var battler = new Battler();
        // The board as it stood before the last battle; null in turn 1, when there is nothing to
        // respawn.
        BoardState? saved = null;
        // Flipped at the top of the loop, so the ally side attacks in turn 1.
        Factions attacking = Factions.Enemy;
        int picked = 0;
        int turnsPlayed = 0;
        for (int turn = 1; turn <= MaxTurns && !host.HasDeadHero(); turn++)
        {
            attacking = FactionHelper.GetOpposingFaction(attacking);
            battler.InitNewTurn(turn, attacking);
            ActionStack stack = host.NewActionStack();
            stack.Append(new ChargeAction(attacking));
            // ClearBoard ran at the end of the previous turn, so the units come back from the
            // state saved before that battle.
            if (saved is not null) Battler.RespawnUnits(stack, saved);
            stack.Append(new ResetRecruitsAction(Factions.Ally));
            stack.Append(new ResetRecruitsAction(Factions.Enemy));
            Commit(stack);

            if (turn >= settings.firstHeroAwakeningTurn && HeroLogic.ShouldAwaken(settings.firstHeroAwakeningTurn, settings.heroAwakeningInterval, turn))
            {
                int tier = HeroLogic.GetPowerTier(settings.firstHeroAwakeningTurn, settings.heroAwakeningInterval, turn);
                foreach ((Factions side, HeroData data) in (ReadOnlySpan<(Factions, HeroData)>)[(Factions.Ally, allyHero), (Factions.Enemy, enemyHero)])
                {
                    List<HeroPower> offered = HeroPowerPicking.GetPickablePowers(data, host.BoardState.GetHero(side), tier);
                    // The offer is empty when no power within the tier has picks left; this side
                    // then skips the awakening and picked stays as it is.
                    if (offered.Count == 0) continue;
                    stack = host.NewActionStack();
                    HeroPowerSelection.SelectHeroPower(stack, side, offered[random.Next(offered.Count)].id);
                    Commit(stack);
                    picked++;
                }
            }

            // The attacker recruits first, each side paired with its own hero data. When the enemy
            // attacks, the pairs are (Enemy, enemyHero) and then (Ally, allyHero).
            foreach ((Factions side, HeroData data) in (ReadOnlySpan<(Factions, HeroData)>)[(attacking, attacking == Factions.Ally ? allyHero : enemyHero), (FactionHelper.GetOpposingFaction(attacking), attacking == Factions.Ally ? enemyHero : allyHero)])
            {
                // The hero is read from the host again on each pass, since the committed
                // RecruitAction is what brings the loop to its end. A full side ends it earlier.
                while (host.BoardState.GetHero(side).CanRecruit())
                {
                    List<BoardPosition> free = host.BoardState.GetFreeTilePositions(side);
                    if (free.Count == 0) break;
                    stack = host.NewActionStack();
                    UnitData kind = data.battalion.units[random.Next(data.battalion.units.Count)].unitData;
                    int level = host.BoardState.GetHero(side).RecruitsLevelChances.GetRandomLevel();
                    SummonUnitAction summon = host.SummonUnit(stack, kind, free[random.Next(free.Count)], true, side, level, turn)!;
                    // Powers are consulted before the RecruitAction is appended, so one that looks
                    // at the remaining recruits still finds this recruit included.
                    battler.TriggerHeroPowers(stack, HeroPowerMoments.OnRecruitUnit, [summon]);
                    stack.Append(new RecruitAction(side));
                    Commit(stack);
                }
                List<UnitLogic> own = host.BoardState.GetUnits(side);
                // The random draw happens only with more than three units, and then withdraws one
                // in about a third of the cases.
                if (own.Count > 3 && random.Next(3) == 0)
                {
                    stack = host.NewActionStack();
                    battler.WithdrawUnit(stack, own[random.Next(own.Count)].SummonId);
                    Commit(stack);
                }
            }
            Assert.True(BoardSnapshot.Of(host.BoardState) == BoardSnapshot.Of(receiver.BoardState), $"seed {seed}: boards differ after the recruitment of turn {turn}");

            stack = host.NewActionStack();
            // The outcome supplies both the action list sent to the receiver and the board that
            // the next turn respawns from.
            BattleOutcome outcome = battler.Run(stack);
            saved = outcome.boardStateBeforeBattle;
            Commit(stack, outcome.battleActions);
            Assert.True(BoardSnapshot.Of(host.BoardState) == BoardSnapshot.Of(receiver.BoardState), $"seed {seed}: boards differ after the battle of turn {turn}");
            // Leaves before the clean-up, so turnsPlayed counts only turns that ran to their end.
            if (host.HasDeadHero()) break;

            stack = host.NewActionStack();
            battler.RemoveConsumedHeroPowers(stack);
            Battler.ClearBoard(stack);
            Commit(stack);
            turnsPlayed = turn;

            // A used-up power is gone from the list at the end of its last turn.
            foreach (HeroLogic hero in (HeroLogic[])[host.BoardState.AllyHero!, host.BoardState.EnemyHero!])
            {
                // The comparison is strict: a power limited to two turns may be listed with one
                // turn on record, but not with two. The indexer also demands a usage record for
                // each limited power still held.
                Assert.All(hero.HeroPowers, p => Assert.True(p.maxNumberOfTurns == -1 || hero.HeroPowerUsage[p.id].Count < p.maxNumberOfTurns, $"seed {seed}: {p.name} outlived its turns"));
            }
        }

        // Without this, a match that never offered a power would pass while testing nothing about
        // powers.
        Assert.True(picked > 0, $"seed {seed}: no power was picked");
        output.WriteLine($"{allyName} vs {enemyName}: {turnsPlayed} turns, {picked} picks");
        foreach (HeroLogic hero in (HeroLogic[])[host.BoardState.AllyHero!, host.BoardState.EnemyHero!])
        {
            // Pick counts outlast the removal of a power, so this also covers powers used up
            // during the match. A negative limit means unlimited.
            foreach (KeyValuePair<string, int> picks in hero.HeroPowerPicks)
            {
                HeroPower power = HeroPowers.GetById(picks.Key);
                Assert.True(power.maxNumberOfPicks < 0 || picks.Value <= power.maxNumberOfPicks, $"seed {seed}: {power.name} picked {picks.Value} times");
            }
        }
    }
}
