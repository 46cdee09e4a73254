using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Profile;

/// <summary>
/// The record of one online game, kept by the device that hosted it from the start: the heroes, every
/// hero power pick, every battle and the winner. The store behind it (cloud documents) is not bound here.
/// </summary>
public interface IGameRecordService
{
    /// <summary>At the start of the match scene, on the host.</summary>
    void CreateGameStartData(HeroData allyHeroData, HeroData enemyHeroData);

    /// <summary>At each accepted hero power pick.</summary>
    void AddPickedHeroPowerData(HeroLogic heroLogic, HeroPower heroPower, int turnId, Factions faction);

    /// <summary>After each battle.</summary>
    void AddTurnData(List<UnitLogic> allyHand, List<UnitLogic> enemyHand, BoardState boardStateBeforeBattle, ActionStack battleStack, Factions attacker, int turnId);

    void SetWinner(string winner);

    void Save();
}
