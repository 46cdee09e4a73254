/*
 * Checks expedition rewards at three levels: what applying a reward does to a leader, which
 * rewards the loot phase offers, and how the reward cards drive the details panel. Each test
 * builds its own headless engine host and creates just the scene objects it needs, without loading
 * a map or stage data. Leaders come from one helper with known starting numbers, and the expected
 * values are worked out from those.
 */
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Modes.Expedition;
using Vellorin.Game.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Expedition;

public class ExpeditionLootTests
{
    private static readonly UnitData Pike = new() { unitId = "35e3fb6d-b008-4859-af68-a6c856956029", name = "Piquier" };
    private static readonly UnitData Shield = new() { unitId = "83f6f9b8-47cd-48c8-8789-6fa07b4010ee", name = "Bouclier" };

    /// <summary>
    /// Health starts at 10 and units start at level 1 with zero modifiers, so a test can read a
    /// reward's effect as a plain difference. Passing no units gives an empty battalion.
    /// </summary>
    private static ExpeditionLeader Leader(EngineHost host, int lives, params UnitData[] units)
    {
        var leader = new SceneObject("Leader", host).AddComponent<ExpeditionLeader>();
        leader.Lives = lives;
        leader.Health = 10;
        leader.Battalion = new Battalion { units = [.. units.Select(u => new BattalionUnit(u, 1, 0, 0, 1))] };
        return leader;
    }

    [Fact]
    public void Each_reward_kind_changes_the_leader_as_it_says()
    {
        using var host = new EngineHost(new HeadlessBackend());
        ExpeditionLeader leader = Leader(host, 5, Pike, Shield);
        // All five rewards go to the same leader and add up. Health ends at 10 + 3 = 13, not 15,
        // because the healthBuff of 2 from LootData_Ravitaillement goes to the units' modifiers
        // and not to the leader.
        LootHandler.Apply(leader, new LootData_Armure { healthBuff = 3 }, null);
        LootHandler.Apply(leader, new LootData_CaissonDArmes { attackBuff = 1 }, null);
        LootHandler.Apply(leader, new LootData_Ravitaillement { healthBuff = 2 }, null);
        // The reinforcement has to come after both buffs; only then does its attack modifier of 0,
        // checked below, show that it does not inherit them.
        LootHandler.Apply(leader, new LootData_Renfort { unit = new BattalionUnitData { unitData = Pike, level = 2, weight = 4 } }, null);
        LootHandler.Apply(leader, new LootData_KitDeSurvie { lives = 3 }, null);
        Assert.Equal(13, leader.Health);
        Assert.Equal(6, leader.Lives); // 5 + 3, capped
        Assert.Equal(3, leader.Battalion.units.Count);
        // The buffs went to the units of the time; the reinforcement arrives plain.
        Assert.All(leader.Battalion.units.Take(2), u => Assert.Equal((1, 2), (u.AttackModifier, u.HealthModifier)));
        Assert.Equal((2, 4, 0), (leader.Battalion.units[2].Level, leader.Battalion.units[2].Weight, leader.Battalion.units[2].AttackModifier));
    }

    [Fact]
    public void The_golden_amulet_upgrades_the_only_unit_and_spends_itself_on_an_empty_army()
    {
        using var host = new EngineHost(new HeadlessBackend());
        ExpeditionLeader single = Leader(host, 1, Shield);
        // With a single unit the result cannot depend on which one is picked, so no seeded random
        // source is needed: level 1 + 2 = 3.
        LootHandler.Apply(single, new LootData_AmuletteDoree { levelUpgrade = 2 }, null);
        Assert.Equal(3, single.Battalion.units[0].Level);
        ExpeditionLeader empty = Leader(host, 1);
        // With no unit to upgrade, the call must return without throwing and must not add one.
        LootHandler.Apply(empty, new LootData_AmuletteDoree { levelUpgrade = 1 }, null);
        Assert.Empty(empty.Battalion.units);
    }

    /// <summary>
    /// The expected size is the smaller of the two counts: 5 candidates for 3 places give 3, 2
    /// candidates give just 2, and 0 places give an empty offer even with 4 candidates.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(4, 0, 0)]
    public void The_offer_holds_distinct_candidates_up_to_its_size(int candidates, int offered, int expected)
    {
        using var host = new EngineHost(new HeadlessBackend());
        using var random = RandomSource.Use(RandomSource.CreateSeeded(candidates));
        var phase = new SceneObject("Loot", host).AddComponent(new ExpeditionLootPhase { numberOfLootsOffered = offered });
        // Every candidate is a separate object with its own id, so drawing one twice would bring
        // the distinct count below the expected size.
        phase.LootsData = [.. Enumerable.Range(0, candidates).Select(i => (LootData)new LootData_Armure { id = "loot" + i })];
        List<LootData> offer = phase.SelectThreeRandomLoots();
        Assert.Equal(expected, offer.Count);
        Assert.Equal(expected, offer.Distinct().Count());
        Assert.All(offer, l => Assert.Contains(l, phase.LootsData));
    }

    [Fact]
    public void A_leader_without_rewards_offers_nothing_and_the_phase_ends_at_once()
    {
        using var host = new EngineHost(new HeadlessBackend());
        using var log = Log.Capture();
        var ui = new SceneObject("Loot screen", host).AddComponent<LootUi>();
        var phase = new SceneObject("Loot", host).AddComponent(new ExpeditionLootPhase { lootUi = ui, LootsData = [] });
        // False from the first MoveNext means the phase finished without yielding once, so no
        // frame passes waiting for a choice.
        Assert.False(phase.RunPhase().MoveNext());
        Assert.Equal(1, log.Count("No loots for this fight."));
        Assert.False(ui.IsShown);
    }

    [Fact]
    public void Pressing_a_card_twice_shows_then_hides_its_details_and_another_card_switches_them()
    {
        using var host = new EngineHost(new HeadlessBackend());
        var hud = new SceneObject("Info", host).AddComponent<LootInfoHud>();
        // Both cards share the one details panel, which is why pressing the second replaces what
        // the first showed.
        LootPicker Card(string id)
        {
            var picker = new SceneObject("Card " + id, host).AddComponent(new LootPicker { lootInfoHud = hud });
            picker.SetLootData(new LootData_KitDeSurvie { id = id, name = id });
            return picker;
        }
        LootPicker a = Card("a"), b = Card("b");
        LootData? taken = null;
        hud.onSelectLoot += l => taken = l;
        a.Press();
        Assert.Same(a.LootData, hud.LootData);
        b.Press();
        Assert.Same(b.LootData, hud.LootData);
        b.Press();
        Assert.Null(hud.LootData);
        // The panel is empty after the second press on b, so a card has to be opened again before
        // Select has a reward to hand to the listener.
        a.Press();
        hud.Select();
        Assert.Same(a.LootData, taken);
    }
}
