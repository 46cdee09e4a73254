using Vellorin.Game.Modes;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Vellorin.Rules.Powers;

namespace Vellorin.Game.Modes.Solo;

/// <summary>
/// A scripted player for the solo match: it acts only through the board input's request hooks and the
/// recruitment panel, as a person would, one move per frame. Greedy: every recruit to the front-most free
/// tile of the emptiest column (next to a twin it can fuse with when there is one), then every fusion.
/// Passive: ends each turn at once. Serves the whole-match tests, the tournament and the demo run.
/// </summary>
public sealed class SoloAutoPlayer : Component
{
    public enum Policy { Greedy, Passive }

    public Policy policy = Policy.Greedy;
    public IRecruitmentPanel? panel;
    public IPhaseQueue? phases;
    public BoardLogic? board;
    /// <summary>Seconds between two moves (0 = one move per frame); the demo run slows down to be watched.</summary>
    public float secondsBetweenMoves;
    /// <summary>
    /// When set, the requests go straight to this controller instead of the process-wide hooks, so several
    /// matches can run side by side on different threads (the balance simulator).
    /// </summary>
    public SoloGameController? controller;
    /// <summary>Long-press lock of the first hand unit left in the hand when the turn ends (checks the lock path).</summary>
    public bool lockLeftoverUnit;

    public int Recruits { get; private set; }
    public int Fusions { get; private set; }
    public int PowerPicks { get; private set; }

    private readonly HashSet<string> tried = new(StringComparer.Ordinal);
    private HeroPowerInfoHud? powerHud;
    private string handKey = string.Empty;
    private double nextMoveTime;

    protected override void Update()
    {
        if (panel is null || board is null || !panel.IsRecruiting) return;
        if (phases is { IsPlayingActions: true } || Time.TimeSinceStartAsDouble < nextMoveTime) return;
        nextMoveTime = Time.TimeSinceStartAsDouble + secondsBetweenMoves;
        if (panel.IsAwaitingPowerPick)
        {
            PickPower();
            return;
        }
        if (policy == Policy.Passive)
        {
            panel.EndTurn();
            return;
        }
        if (TryRecruit() || TryFuse()) return;
        if (lockLeftoverUnit && panel.Hand.FirstOrDefault(u => !board.BoardState.IsUnit(u.SummonId)) is { } leftover) leftover.IsLocked = true;
        panel.EndTurn();
    }

    private void PickPower()
    {
        BoardState state = board!.BoardState;
        HeroLogic hero = state.GetHero(Factions.Ally);
        HeroData data = HeroesData.GetByHeroId(hero.HeroId);
        HeroPower? power = HeroPowerPicking.GetPickablePowers(data, hero, panel!.AwakeningTier).FirstOrDefault();
        if (power is null)
        {
            panel.ResumeRecruitment();
            return;
        }
        if (controller is not null)
        {
            controller.AllySelectHeroPower(power.id);
            PowerPicks++;
            return;
        }
        // The pick goes through the power detail view's select button, as the player's does: the screen's own
        // picker and view when there is a match screen, else a view of our own.
        if (MatchServices.Of(this).Locator.FindInUi<HeroPowerInfoHud>() is { } screenHud && screenHud.SceneObject != powerHud?.SceneObject)
        {
            foreach (SceneObject ui in SceneObject.FindObjectsWithTag(MatchBoardLocator.UiTag))
            {
                HeroPowerPicker? own = ui.GetComponentsInChildren<HeroPowerPicker>(includeInactive: true).FirstOrDefault(p => p.heroPower?.id == power.id && p.CanPick);
                if (own is null) continue;
                screenHud.Show(power, own, Factions.Ally);
                screenHud.SelectHeroPower();
                PowerPicks++;
                return;
            }
        }
        powerHud ??= new SceneObject("Auto Player Power View", Transform).AddComponent<HeroPowerInfoHud>();
        var picker = new SceneObject("Auto Player Picker", Transform).AddComponent<HeroPowerPicker>();
        picker.CanPick = true;
        picker.SetHeroPower(power);
        powerHud.selectButton ??= new SceneObject("Select", powerHud.Transform);
        powerHud.Show(power, picker, Factions.Ally);
        powerHud.SelectHeroPower();
        SceneObject.Destroy(picker.SceneObject);
        PowerPicks++;
    }

    private bool TryRecruit()
    {
        BoardState state = board!.BoardState;
        HeroLogic hero = state.GetHero(Factions.Ally);
        string key = string.Join(",", panel!.Hand.Select(u => u.SummonId));
        if (key != handKey)
        {
            handKey = key;
            tried.Clear();
        }
        if (!hero.CanRecruit()) return false;
        foreach (UnitLogic unit in panel.Hand)
        {
            if (tried.Contains(unit.SummonId) || state.IsUnit(unit.SummonId)) continue;
            tried.Add(unit.SummonId);
            BoardPosition? tile = ChooseTile(state, unit, hero.SummonRange);
            if (tile is not BoardPosition position) return false;
            unit.Position = position;
            bool accepted = controller is not null ? controller.RecruitUnit(unit) : UnitPicker.requestSummonUnit?.Invoke(unit) ?? false;
            if (!accepted) unit.Position = BoardPosition.UndefinedPosition;
            else Recruits++;
            return true;
        }
        return false;
    }

    private static BoardPosition? ChooseTile(BoardState state, UnitLogic unit, int summonRange)
    {
        var free = state.GetFreeTilePositions(Factions.Ally);
        if (free.Count == 0) return null;
        List<BoardPosition> twins = FreeplayData.GetFusionPositionsForUnit(state, UnitsData.GetByUnitId(unit.UnitId), unit.Level, Factions.Ally)
            .Where(t => t.y < summonRange).ToList();
        if (twins.Count > 0) return twins[0];
        int ColumnCount(int x) => state.GetUnits(Factions.Ally).Count(u => u.Position.x == x);
        return free.OrderBy(t => ColumnCount(t.x)).ThenByDescending(t => t.y).ThenBy(t => Math.Abs(2 * t.x - (state.numberOfColumns - 1))).First();
    }

    private bool TryFuse()
    {
        var stack = board!.NewActionStack();
        var pairs = FreeplayData.GetAllPossibleFusions(stack, Factions.Ally);
        if (pairs.Count == 0) return false;
        (UnitLogic first, UnitLogic second) = pairs[0];
        if (controller is not null) controller.MakeUnitFusion(second.Position, first.Position);
        else FusionInputHandler.requestUnitFusion?.Invoke(second.Position, first.Position);
        Fusions++;
        // A hook nobody answers must not loop for ever.
        return board.NewActionStack() is var after && FreeplayData.GetAllPossibleFusions(after, Factions.Ally).Count < pairs.Count;
    }
}
