/*
 * Collects a game's record in lists and properties that can be read back, reducing rule objects to
 * ids and counts. CreateGameStartData opens the record, and Save checks that this happened. Picks,
 * turns and the winner are accepted either way.
 */
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Profile;

/// <summary>Keeps what it is told in memory, in call order; the stand-in store until the real one exists.</summary>
public sealed class InMemoryGameRecordService : IGameRecordService
{
    public sealed record Pick(string HeroId, string HeroPowerId, int TurnId, Factions Faction);

    /// <summary>
    /// Holds sizes only: hands of 3 and 2 units and a battle of 5 actions are stored as 3, 2 and 5.
    /// </summary>
    public sealed record TurnRecord(int TurnId, Factions Attacker, int AllyHandSize, int EnemyHandSize, int BattleActionCount);

    public bool Started { get; private set; }

    public string? AllyHeroId { get; private set; }

    public string? EnemyHeroId { get; private set; }

    public List<Pick> Picks { get; } = [];

    public List<TurnRecord> Turns { get; } = [];

    public string? Winner { get; private set; }

    /// <summary>
    /// Rises only for saves made after the record was opened; refused ones are not counted.
    /// </summary>
    public int SaveCount { get; private set; }

    public void CreateGameStartData(HeroData allyHeroData, HeroData enemyHeroData)
    {
        // Calling this again replaces the hero ids but keeps the picks and turns already added.
        Started = true;
        AllyHeroId = allyHeroData.heroId;
        EnemyHeroId = enemyHeroData.heroId;
    }

    public void AddPickedHeroPowerData(HeroLogic heroLogic, HeroPower heroPower, int turnId, Factions faction) =>
        Picks.Add(new Pick(heroLogic.HeroId, heroPower.id, turnId, faction));

    /// <summary>
    /// The counts are taken during the call, so later changes to the hands or the stack do not
    /// alter the entry. The board state is not kept.
    /// </summary>
    public void AddTurnData(List<UnitLogic> allyHand, List<UnitLogic> enemyHand, BoardState boardStateBeforeBattle, ActionStack battleStack, Factions attacker, int turnId) =>
        Turns.Add(new TurnRecord(turnId, attacker, allyHand.Count, enemyHand.Count, battleStack.Actions.Count));

    public void SetWinner(string winner) => Winner = winner;

    /// <summary>Only the device that opened the record saves it; a host that took over mid-match does not.</summary>
    public void Save()
    {
        if (!Started)
        {
            Vellorin.Engine.Logging.Log.Warning("Game data not saved because there was a host migration (not supported).");
            return;
        }
        SaveCount++;
    }
}
