using Vellorin.Game.Modes.Expedition;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Expedition;

/// <summary>
/// A scripted player on the map: it walks the shortest way to the nearest enemy leader and steps into it,
/// and takes a reward through the reward screen's cards and button, as a person would.
/// </summary>
internal static class MapDriver
{
    /// <summary>One move if the map wants one: a reward taken, or a step asked of the navigation phase.</summary>
    public static void Act(ExpeditionGameScene.Parts parts)
    {
        if (parts.LootUi.IsShown && parts.Loot.IsChoosing)
        {
            LootPicker picker = parts.LootUi.ShownPickers.First();
            picker.Press();
            parts.LootUi.lootInfoHud!.selectButton!.Press();
            return;
        }
        if (parts.EndUi.IsVictoryShown) return;
        if (!parts.Navigation.CanNavigate || parts.Navigation.IsBusy) return;
        if (NextDirection(parts.Stage) is { } direction) parts.Navigation.NavigateLeader(direction);
    }

    /// <summary>The first step towards the nearest enemy leader (into it when adjacent); null when none is reachable.</summary>
    public static NavigationDirection? NextDirection(ExpeditionStage stage)
    {
        if (stage.Player is not { } player) return null;
        var start = player.Position;
        var first = new Dictionary<BoardPosition, NavigationDirection> { [start] = NavigationDirection.None };
        var queue = new Queue<BoardPosition>([start]);
        while (queue.Count > 0)
        {
            BoardPosition at = queue.Dequeue();
            foreach (NavigationDirection d in NavigationDirections.All)
            {
                BoardPosition next = at + NavigationDirections.Step(d);
                if (first.ContainsKey(next) || !stage.TilesByPosition.TryGetValue(next, out ExpeditionStageTile? tile)) continue;
                NavigationDirection step = at == start ? d : first[at];
                if (tile.IsEnemy()) return step;
                first[next] = step;
                queue.Enqueue(next);
            }
        }
        return null;
    }

    public static string Describe(ExpeditionRig rig, ExpeditionGameScene.Parts parts) =>
        $"phase {parts.Controller.CurrentPhase?.GetType().Name}, fights {parts.Fight.FightsPlayed}, status {ExpeditionFightPhase.fightStatus}, "
        + $"navigable {parts.Navigation.CanNavigate}, busy {parts.Navigation.IsBusy}, at {parts.Stage.Player?.Position}, lives {parts.Stage.Player?.Lives}, "
        + $"enemies {parts.Stage.EnemiesLeft}, fight turn {rig.Fight?.turnId}, fight over {rig.Fight?.IsOver}, loot shown {parts.LootUi.IsShown}, recruiting {rig.Fight?.ui?.IsRecruiting}, awaiting pick {rig.Fight?.ui?.IsAwaitingPowerPick}, playing {rig.Fight?.phaseQueue?.IsPlayingActions}, dead {rig.Fight?.board?.HasDeadHero()}";

    public static void PlayUntil(ExpeditionRig rig, ExpeditionGameScene.Parts parts, Func<bool> done, int maxFrames = 400_000)
    {
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            Act(parts);
            rig.Step();
        }
        Assert.True(done(), "The expedition did not reach the expected point in time: " + Describe(rig, parts));
    }
}
