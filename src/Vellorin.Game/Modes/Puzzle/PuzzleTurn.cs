using Vellorin.Rules.Actions;
using Vellorin.Rules.Battle;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Puzzle;

/// <summary>
/// The one turn of a puzzle on plain data, as the puzzle scene plays it and the solver searches it: set-up,
/// recruits and fusions on the board logic, the battle, the goal. Each step applies its stack and hands it
/// back for display. No engine, no clock: the solver runs thousands of these.
/// </summary>
public sealed class PuzzleTurn
{
    public const int DefaultTurnId = 1;

    public PuzzleTurn(PuzzleLevel level)
    {
        Level = level;
        Board = new BoardLogic(level.boardSize.x, level.boardSize.y);
    }

    /// <summary>The turn on a board logic that already exists (the match screen's).</summary>
    public PuzzleTurn(PuzzleLevel level, BoardLogic board)
    {
        Level = level;
        Board = board;
    }

    public PuzzleLevel Level { get; }

    public BoardLogic Board { get; }

    public Battler Battler { get; } = new();

    /// <summary>Both heroes, the starting faction's first; only the player's hero recruits.</summary>
    public ActionStack SummonHeroes()
    {
        ActionStack stack = Board.NewActionStack();
        foreach (Factions faction in SidesInOrder())
        {
            if (faction == Factions.Ally) Board.SummonHero(stack, Level.allyHeroData, Factions.Ally, Level.allyNumberOfRecruits, Level.allyHeroHealth);
            else Board.SummonHero(stack, Level.enemyHeroData, Factions.Enemy, 0, Level.enemyHeroHealth);
        }
        Board.Apply(stack);
        return stack;
    }

    /// <summary>The preset units of both sides in one summon, the starting faction's first.</summary>
    public ActionStack SummonPresetUnits()
    {
        var presets = new List<BoardUnitPreset>();
        foreach (Factions faction in SidesInOrder()) presets.AddRange(faction == Factions.Ally ? Level.presetAllyUnits : Level.presetEnemyUnits);
        ActionStack stack = Board.NewActionStack();
        stack.Append(new SummonUnitsAction(BoardUnitPreset.ToSummonActions(presets, -1)));
        Board.Apply(stack);
        return stack;
    }

    /// <summary>The battle's turn and the attacking side.</summary>
    public void TurnStart()
    {
        Battler.InitNewTurn(DefaultTurnId, Level.startingFaction);
        Board.BoardState.AttackingFaction = Level.startingFaction;
    }

    /// <summary>The player's recruits for the turn, the enemy's none.</summary>
    public ActionStack RefreshHeroRecruits()
    {
        ActionStack stack = Board.NewActionStack();
        stack.Append(new ResetRecruitsAction(Factions.Enemy));
        stack.Append(new ResetRecruitsAction(Factions.Ally));
        Board.Apply(stack);
        return stack;
    }

    /// <summary>Every set-up step before the recruitment, for the solver and tests.</summary>
    public static PuzzleTurn Prepare(PuzzleLevel level)
    {
        var turn = new PuzzleTurn(level);
        turn.SummonHeroes();
        turn.SummonPresetUnits();
        turn.TurnStart();
        turn.RefreshHeroRecruits();
        return turn;
    }

    /// <summary>The hand of the level as units of the player.</summary>
    public List<UnitLogic> Hand()
    {
        List<UnitLogic> hand = BattalionUnitData.ToUnitLogics(Level.recruitOptions);
        for (int i = 0; i < hand.Count; i++)
        {
            hand[i].Faction = Factions.Ally;
            hand[i].RecruitmentPosition = i;
        }
        return hand;
    }

    /// <summary>The tiles the player may recruit on: the hero's summon rows.</summary>
    public IEnumerable<BoardPosition> SummonTiles()
    {
        int rows = Math.Min(Level.allyHeroData.defaultSummonRange, Board.numberOfRows);
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < Board.numberOfColumns; x++) yield return new BoardPosition(x, y);
        }
    }

    public bool CanRecruitAt(BoardPosition position)
    {
        BoardState state = Board.BoardState;
        return state.GetHero(Factions.Ally).CanRecruit() && state.IsValidTilePosition(position) && !state.IsUnit(position)
            && position.y < Level.allyHeroData.defaultSummonRange;
    }

    /// <summary>Recruits a hand unit at its position; null, with nothing changed, when refused.</summary>
    public ActionStack? Recruit(UnitLogic unit)
    {
        if (!CanRecruitAt(unit.Position)) return null;
        ActionStack stack = Board.NewActionStack();
        stack.Append(new SummonUnitAction(UnitsData.GetByUnitId(unit.UnitId), unit.SummonId, DefaultTurnId, Factions.Ally, unit.Position,
            ownerCanWithdraw: false, ownerCanFusion: true, unit.Level, unit.AttackModifier, unit.HealthModifier, isDuringCombat: false));
        stack.Append(new RecruitAction(Factions.Ally));
        Board.Apply(stack);
        return stack;
    }

    /// <summary>Fuses the player's unit onto its twin; null when the move is not a fusion.</summary>
    public ActionStack? Fuse(BoardPosition from, BoardPosition to)
    {
        if (!Board.IsUnitFusion(from, to, Factions.Ally)) return null;
        ActionStack stack = Board.NewActionStack();
        BoardLogic.MakeUnitFusion(stack, from, to);
        Board.Apply(stack);
        return stack;
    }

    /// <summary>The battle, applied; its outcome holds the actions to play.</summary>
    public BattleOutcome RunBattle()
    {
        ActionStack stack = Board.NewActionStack();
        BattleOutcome outcome = Battler.Run(stack);
        Board.Apply(stack);
        return outcome;
    }

    public bool IsSolved => Level.goal.IsCompleted(Board.BoardState);

    /// <summary>A copy at this point of the turn, for trying a plan without touching this one.</summary>
    public PuzzleTurn Fork()
    {
        var board = new BoardLogic(Board.numberOfColumns, Board.numberOfRows);
        ActionStack copy = Board.NewActionStack();
        board.Apply(copy);
        var fork = new PuzzleTurn(Level, board);
        fork.Battler.InitNewTurn(DefaultTurnId, Level.startingFaction);
        return fork;
    }

    private Factions[] SidesInOrder() =>
        Level.startingFaction == Factions.Enemy ? [Factions.Enemy, Factions.Ally] : [Factions.Ally, Factions.Enemy];
}
