using System.Collections;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>
/// Plays the fight against the leader met on the map in the "ExpeditionFight" scene, loaded on top of the
/// map, then hands the outcome on: rewards after a win, a life lost after a defeat.
/// </summary>
public sealed class ExpeditionFightPhase : Component, IExpeditionPhase
{
    public const string FightSceneName = "ExpeditionFight";

    public enum FightStatus
    {
        Fighting = 0,
        PlayerWon = 1,
        PlayerLost = 2,
    }

    /// <summary>Shared with the fight scene, which ends the fight by setting it.</summary>
    public static FightStatus fightStatus;

    public static ExpeditionLeader? Player { get; private set; }

    public static ExpeditionLeader? Opponent { get; private set; }

    public ExpeditionStage? stage;
    public PlayerLivesUi? livesUi;
    public ExpeditionNavigationPhase? navigationPhase;
    public ExpeditionLootPhase? lootPhase;
    public ExpeditionEndPhase? endPhase;
    /// <summary>Hides or shows the map's world and controls while the fight scene is up.</summary>
    public Action<bool>? showMap;

    private IExpeditionPhase? nextPhase;

    /// <summary>The outcome of the last fight (the status is reset when the next one starts).</summary>
    public FightStatus LastOutcome { get; private set; }

    public int FightsPlayed { get; private set; }

    protected override bool WantsUpdate => false;

    public static void SetFighters(ExpeditionLeader player, ExpeditionLeader opponent)
    {
        Player = player;
        Opponent = opponent;
    }

    public IEnumerator RunPhase()
    {
        ExpeditionLeader player = Player ?? throw new InvalidOperationException("The fight was started without the player's leader.");
        ExpeditionLeader opponent = Opponent ?? throw new InvalidOperationException("The fight was started without an opponent.");
        fightStatus = FightStatus.Fighting;
        // The map goes before the fight comes, so its camera and lights never mix with the fight's.
        showMap?.Invoke(false);
        yield return Host.Scenes.LoadAdditive(FightSceneName);
        while (fightStatus == FightStatus.Fighting) yield return null;
        LastOutcome = fightStatus;
        FightsPlayed++;
        Host.Scenes.Unload(FightSceneName);
        while (Host.Scenes.IsLoaded(FightSceneName)) yield return null;
        showMap?.Invoke(true);
        yield return player.HideExclamationEmote();

        if (fightStatus == FightStatus.PlayerWon)
        {
            var candidates = new List<LootData>();
            if (opponent.LeaderData.lootPack is { } pack) candidates.AddRange(pack.loots);
            candidates.AddRange(opponent.LeaderData.loots);
            if (lootPhase is not null) lootPhase.LootsData = candidates;
            if (opponent.Anims is { } anims) yield return anims.Die();
            stage?.RemoveLeader(opponent);
            nextPhase = lootPhase;
        }
        else
        {
            player.Lives -= 1;
            livesUi?.RemoveHeart(player.Lives);
            nextPhase = player.Lives <= 0 ? endPhase : navigationPhase;
            yield return null;
        }
    }

    public IExpeditionPhase? GetNextPhase() => nextPhase;
}
