using System.Collections;
using System.Globalization;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Modes.Solo;
using Vellorin.Game.Server;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Tutorial;

/// <summary>
/// The turns after the lessons: random hands from the two pools, and the enemy plans its recruitment and
/// fusions as the solo match's computer does, played with the tutorial's own enemy steps.
/// </summary>
public sealed class TutorialTurnFreeplay : Component
{
    public TutorialGameController? controller;
    public TutorialFreeplayData data = new();
    /// <summary>The planner of the solo match's computer, set up with this turn's pools and weights.</summary>
    public FreeplayData? planner;
    public Battalion allyBattalion = new();
    public Battalion enemyBattalion = new();

    protected override bool WantsUpdate => false;

    protected override void Start() => BuildBattalions();

    public void BuildBattalions()
    {
        allyBattalion = new Battalion();
        foreach (BattalionUnitData option in data.allyOptions) allyBattalion.units.Add(new BattalionUnit(option));
        enemyBattalion = new Battalion();
        foreach (BattalionUnitData option in data.enemyOptions) enemyBattalion.units.Add(new BattalionUnit(option));
    }

    public IEnumerator Play()
    {
        var c = controller!;
        if (allyBattalion.units.Count == 0) BuildBattalions();
        bool awaken = c.ShouldAwakenHero;
        AwakenHeroAction? awakening = awaken ? c.AwakenHero() : null;
        var respawn = c.Respawn();
        List<UnitLogic> hand = HandManager.GetRandomHand(allyBattalion, data.numberOfUnitsInHand, null, 0);
        c.SummonRange = c.FullRange();
        c.CurrentHint = data.freeplayHint;
        c.ShowMentorMessage(data.freeplayMsgBox);
        yield return c.StartRecruitmentPanel(respawn, hand, awakening);
        c.SetEndTurnEnabled(true);
        yield return Wait.While(() => c.Panel.IsRecruiting);
        yield return c.WaitForAnimations();
        c.HideMentorMessage();

        c.StopRecruitmentPanel();
        if (awaken)
        {
            int tier = HeroLogic.GetPowerTier(c.FirstHeroAwakeningTurn, c.data.heroAwakeningInterval, c.TurnId);
            var candidates = c.Board.BoardState.GetHero(Factions.Enemy) is { } enemy
                ? HeroesData.GetByHeroId(enemy.HeroId).heroPowers.Where(p => p.tier <= tier).ToList()
                : [];
            if (candidates.Count > 0) yield return c.PlayEnemyPowerPick(candidates[RandomSource.Range(0, candidates.Count)]);
        }
        if (planner is null) yield break;
        planner.board = c.Board;
        List<UnitLogic> enemyHand = HandManager.GetRandomHand(enemyBattalion, data.numberOfUnitsInHand, null, 0);
        yield return c.PlayEnemyRecruitment(planner.GenerateEnemyRecruitment(enemyHand, c.TurnId));
        yield return c.PlayEnemyFusions(GenerateEnemyFusions(c.Board.BoardState, data.probabilityOfFusion));
    }

    /// <summary>
    /// The enemy's fusions, made on a working copy until none is left; a pair drawn but not fused this time
    /// is logged and the draw starts again.
    /// </summary>
    public static List<BoardUnitFusion> GenerateEnemyFusions(BoardState boardState, float probabilityOfFusion)
    {
        var stack = new ActionStack(boardState.Clone());
        var fusions = new List<BoardUnitFusion>();
        // At 0 the draw would go on for ever while a fusion is possible: the enemy fuses at once instead.
        float probability = probabilityOfFusion > 0 ? probabilityOfFusion : 1f;
        while (true)
        {
            var candidates = FreeplayData.GetAllPossibleFusions(stack, Factions.Enemy);
            if (candidates.Count == 0) break;
            (UnitLogic first, UnitLogic second) = candidates[RandomSource.Range(0, candidates.Count)];
            if (probability < 1f && !(RandomSource.Value() < probability))
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "No fusion this time for {0} with {1}", Where(second.Position), Where(first.Position)));
                continue;
            }
            fusions.Add(new BoardUnitFusion(first.Position, second.Position));
            BoardLogic.MakeUnitFusion(stack, second.Position, first.Position);
        }
        return fusions;
    }

    private static string Where(BoardPosition p) => string.Create(CultureInfo.InvariantCulture, $"({p.x}, {p.y})");
}
