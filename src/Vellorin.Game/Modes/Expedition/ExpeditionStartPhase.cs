/*
 * Opens an expedition by turning the stage data into a populated map, then hands over to the
 * navigation phase. The stage data and the map must be assigned before it runs, while the lives
 * display may be missing.
 */
using System.Collections;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>Builds the map from the stage data, places the player's leader and shows its lives.</summary>
public sealed class ExpeditionStartPhase : Component, IExpeditionPhase
{
    public ExpeditionStageData? stageData;
    public ExpeditionStage? stage;
    public PlayerLivesUi? livesUi;
    public ExpeditionNavigationPhase? navigationPhase;

    protected override bool WantsUpdate => false;

    public IEnumerator RunPhase()
    {
        ExpeditionStageData data = stageData ?? throw new InvalidOperationException("The expedition has no stage data.");
        ExpeditionStage map = stage ?? throw new InvalidOperationException("The expedition has no map.");
        // Tiles come first, because summoning a leader throws when its position has no tile.
        map.Generate(data);
        map.Player = map.SummonLeader(data.player, data.playerStartPosition);
        // Read from the summoned leader, whose lives are capped: 9 in the data shows as 6.
        livesUi?.ShowLives(map.Player.Lives);
        yield return null;
    }

    public IExpeditionPhase? GetNextPhase() => navigationPhase;
}
