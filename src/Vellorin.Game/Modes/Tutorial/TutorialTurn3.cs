/*
 * Scripts one guided turn as a coroutine: Play narrows what the player may do, shows a hint and a
 * pointing hand, then waits on the board or the recruit count before it unlocks the next step.
 * FusionSummonRange limits the first summon to tiles beside a twin, which is what lets the later
 * fusion step find a partner. The controller must be set before Play runs, because board, pickers,
 * panel and messages are all reached through it. The enemy's moves come last, after the
 * recruitment panel is stopped.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>The third turn: summon next to a twin and fuse the two, then one more summon and the attack.</summary>
public sealed class TutorialTurn3 : Component
{
    /// <summary>
    /// The order decides ties: the fusion step takes the first neighbour that can fuse, so a
    /// partner on the left wins over one above.
    /// </summary>
    private static readonly BoardPosition[] Neighbours = [BoardPosition.Left, BoardPosition.Up, BoardPosition.Down, BoardPosition.Right];

    public TutorialGameController? controller;
    public TutorialTurn3Data data = new();
    /// <summary>Computed when the turn starts: the free tiles next to the player's units of the fusion's kind.</summary>
    public List<BoardPosition> firstRecruitSummonRange = [];

    protected override bool WantsUpdate => false;

    /// <summary>The free tiles of the player's rows next to a player unit of the kind, each once, neighbours left, up, down, right.</summary>
    public static List<BoardPosition> FusionSummonRange(BoardState state, UnitData kind, int summonRows)
    {
        var range = new List<BoardPosition>();
        foreach (UnitLogic unit in state.GetUnits(Factions.Ally))
        {
            // Only the kind is compared, so a twin of any level opens tiles around it, while the
            // card looked for in Play must be level 1.
            if (unit.UnitId != kind.unitId) continue;
            foreach (BoardPosition d in Neighbours)
            {
                var p = unit.Position + d;
                // With summonRows 2, a free tile at y 1 passes and one at y 2 does not. A tile
                // between two twins is met twice but kept once.
                if (state.IsValidTilePosition(p) && !state.IsUnit(p) && p.y < summonRows && !range.Contains(p)) range.Add(p);
            }
        }
        return range;
    }

    public IEnumerator Play()
    {
        var c = controller!;
        var ui = c.ui!;
        c.CurrentHint = c.data.waitHint;
        yield return c.StartRecruitmentPanel(c.Respawn(), data.allyHand);
        c.SetEndTurnEnabled(false);
        c.MakeAllPickersUnpickable();
        yield return c.ShowImportantMentorMessage(data.turnStartImportantMsg);
        c.ShowMentorMessage(data.turnStartMsgBox);

        // Summon for the fusion.
        firstRecruitSummonRange = FusionSummonRange(c.Board.BoardState, data.unitToFusionWith, c.data.allyHeroData.defaultSummonRange);
        c.SummonRange = firstRecruitSummonRange;
        c.CurrentHint = data.fusionRecruitHint;
        c.ShowSummonRangeHighlight();
        // Without a matching level-1 card, the first available picker is used; the summoned unit
        // may then have no partner, and the fusion wait is skipped.
        UnitPicker? card = c.Pickers.FirstOrDefault(p => p.Unit is { } u && u.UnitId == data.unitToFusionWith.unitId && u.Level == 1 && !p.HasBeenSummoned);
        if (card is not null) card.CanPick = true;
        else card = c.MakeFirstAvailablePickerPickable();
        if (card is not null && firstRecruitSummonRange.Count > 0)
            ui.pointingHand?.ShowDragAnimation(TutorialGameController.Centre(card), c.TileScreenPoint(firstRecruitSummonRange[firstRecruitSummonRange.Count / 2]));
        yield return Wait.Until(() => c.AllyRecruitsLeft == 1);
        c.MakeAllPickersUnpickable();
        yield return c.WaitForAnimations();
        ui.pointingHand?.Hide();
        c.HideSummonRangeHighlight();
        yield return c.SmallPause();

        // The fusion of the new unit with its neighbour.
        c.CurrentHint = data.fusionHint;
        c.ShowMentorMessage(data.fusionHint);
        UnitLogic? summoned = c.Board.BoardState.GetUnits(Factions.Ally).Where(u => u.SummonTurnId == c.TurnId).LastOrDefault();
        c.EnableFusionForAllyUnits();
        // Counted after the summon and before the fusion, which turns two units into one: from 4
        // units, the wait below ends at 3.
        int units = c.Board.BoardState.GetUnits(Factions.Ally).Count;
        if (summoned is not null)
        {
            BoardPosition? partner = null;
            foreach (BoardPosition d in Neighbours)
            {
                var p = summoned.Position + d;
                if (BoardLogic.IsUnitFusion(c.Board.BoardState, summoned.Position, p, Factions.None))
                {
                    partner = p;
                    break;
                }
            }
            // The wait sits inside this check because without a partner the unit count might never
            // drop and the turn would hang.
            if (partner is { } to)
            {
                c.HighlightTiles(summoned.Position, to);
                ui.pointingHand?.ShowDragAnimation(c.TileScreenPoint(summoned.Position), c.TileScreenPoint(to));
                yield return Wait.Until(() => c.Board.BoardState.GetUnits(Factions.Ally).Count < units);
            }
        }
        c.MakeAllPickersUnpickable();
        c.HideHighlights();
        yield return c.WaitForAnimations();
        ui.pointingHand?.Hide();
        c.HideMentorMessage();
        yield return c.SmallPause();

        // The last summon, anywhere.
        c.SummonRange = c.FullRange();
        c.CurrentHint = c.data.waitHint;
        yield return c.ShowImportantMentorMessage(data.AfterFusionImportantMsg);
        c.ShowMentorMessage(data.SecondRecruitMsgBox);
        c.CurrentHint = data.secondRecruitHint;
        c.Panel.ResumeRecruitment();
        yield return Wait.Until(() => c.AllyRecruitsLeft == 0);
        c.MakeAllPickersUnpickable();
        yield return c.WaitForAnimations();
        ui.pointingHand?.Hide();

        yield return c.StartCombatTask(data.endTurnHint);

        c.StopRecruitmentPanel();
        c.CurrentHint = c.data.waitHint;
        yield return c.PlayEnemyRecruitment(data.enemyRecruitment);
        yield return c.PlayEnemyFusions(data.enemyFusions);
    }
}
