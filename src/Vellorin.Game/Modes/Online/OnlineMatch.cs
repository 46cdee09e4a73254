using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;
using Vellorin.Game.Network;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using Action = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Modes.Online;

/// <summary>
/// What the client side of one online match shares, on the "GameController" object: the device's network
/// service and identity, the animated board, the match screen's phase queue, panel and display, and the
/// online pieces of the screen (status bubble, end banner, connection banner).
/// </summary>
public sealed class OnlineMatch : Component
{
    public NetworkService Network { get; init; } = null!;
    public StaticData Identity { get; init; } = new();
    public NetworkParams Params { get; init; } = new();
    public Board Board { get; init; } = null!;
    public IPhaseQueue Phases { get; init; } = null!;
    public IRecruitmentPanel Panel { get; init; } = null!;
    public IMatchScreen Screen { get; init; } = null!;
    public TutorialUi Ui { get; init; } = null!;
    public EnemyStatusDisplay? Status { get; init; }
    public EndOfGameBanner? Banner { get; init; }
    public ConnectionIssueBanner? ConnectionBanner { get; init; }
    public SceneNavigation? Navigation { get; init; }

    protected override bool WantsUpdate => false;

    public BoardLogic Logic => Board.Logic ?? throw new InvalidOperationException("The match board is not set up.");

    public bool Send(GameEventCodes code, params object?[] parameters) => Network.SendToAll(code, parameters);

    /// <summary>Applies the actions to the displayed board's logic and plays them; ends when they are played.</summary>
    public IEnumerator ApplyAndPlay(IReadOnlyList<Action> actions)
    {
        Logic.Apply(actions);
        Phases.PlayActions(actions);
        yield return Wait.While(() => Phases.IsPlayingActions);
    }

    /// <summary>Nothing is left to play this turn: no hero, or no recruit left and no fusion to make.</summary>
    public bool NothingLeftToPlay()
    {
        BoardState state = Logic.BoardState;
        if (state.AllyHero is not { } hero) return true;
        return !hero.CanRecruit() && !Logic.CanAnyUnitsMakeFusion(Factions.Ally);
    }
}
