/*
 * Offers random loots from LootsData, which the fight phase fills after a win, and waits until one
 * is chosen. The choice arrives through the info hud's event, which sets selectedLoot and so ends
 * the wait in RunPhase. The loot handler then applies it before navigation resumes.
 */
using System.Collections;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>After a won fight: a few of the defeated leader's rewards are offered, the player picks one, it is applied.</summary>
public sealed class ExpeditionLootPhase : Component, IExpeditionPhase
{
    public int numberOfLootsOffered = 3;
    public LootData? selectedLoot;
    public LootUi? lootUi;
    public LootHandler? lootHandler;
    public ExpeditionNavigationPhase? navigationPhase;

    public List<LootData> LootsData { get; set; } = [];

    /// <summary>The offer of the last run, in draw order.</summary>
    public IReadOnlyList<LootData> Offer { get; private set; } = [];

    public bool IsChoosing { get; private set; }

    private Action<LootData>? selectHandler;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        // The delegate is kept so that OnDestroy removes the same one that was added.
        selectHandler = OnSelectLoot;
        if (lootUi?.lootInfoHud is { } hud) hud.onSelectLoot += selectHandler;
    }

    protected override void OnDestroy()
    {
        if (lootUi?.lootInfoHud is { } hud && selectHandler is not null) hud.onSelectLoot -= selectHandler;
    }

    public IEnumerator RunPhase()
    {
        if (LootsData.Count == 0)
        {
            Log.Info("No loots for this fight.");
            yield break;
        }
        // Cleared before the wait, or the previous choice would end it at once.
        selectedLoot = null;
        Offer = SelectThreeRandomLoots();
        if (Offer.Count == 0) yield break;
        lootUi?.Show(Offer);
        IsChoosing = true;
        while (selectedLoot is null) yield return null;
        IsChoosing = false;
        lootUi?.Hide();
        lootUi?.lootInfoHud?.Hide();
        // Yielded, so the phase ends only after the loot has been applied.
        if (lootHandler is not null) yield return lootHandler.ApplyLoot(selectedLoot);
    }

    public IExpeditionPhase? GetNextPhase() => navigationPhase;

    /// <summary>
    /// Draws without putting back, from a copy, so LootsData stays whole and no entry is drawn
    /// twice. With a limit of 3, five loots give three and two give both.
    /// </summary>
    public List<LootData> SelectThreeRandomLoots()
    {
        var pool = new List<LootData>(LootsData);
        var offer = new List<LootData>();
        if (numberOfLootsOffered <= 0) return offer;
        while (offer.Count < numberOfLootsOffered && pool.Count > 0)
        {
            int index = RandomSource.Range(0, pool.Count);
            offer.Add(pool[index]);
            pool.RemoveAt(index);
        }
        return offer;
    }

    public void OnSelectLoot(LootData lootData) => selectedLoot = lootData;
}
