using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Profile;

/// <summary>Records nothing: for matches that are not recorded and for builds without a record store.</summary>
public sealed class NoGameRecordService : IGameRecordService
{
    public static NoGameRecordService Instance { get; } = new();

    public void CreateGameStartData(HeroData allyHeroData, HeroData enemyHeroData) { }

    public void AddPickedHeroPowerData(HeroLogic heroLogic, HeroPower heroPower, int turnId, Factions faction) { }

    public void AddTurnData(List<UnitLogic> allyHand, List<UnitLogic> enemyHand, BoardState boardStateBeforeBattle, ActionStack battleStack, Factions attacker, int turnId) { }

    public void SetWinner(string winner) { }

    public void Save() { }
}
