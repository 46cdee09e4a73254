using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation;

/// <summary>
/// Base of the animations of ordinary actions. A subclass claims its action type in <see cref="CanPlayAnim"/>
/// and shows it in <see cref="PlayAnim"/>; it reads the action and the visual board only and decides nothing:
/// the logical board already holds the result when it runs.
/// </summary>
public abstract class ActionAnim : Component, IActionAnim
{
    private Board? board;

    /// <summary>The board of the scene (the object named "Board"), found when created or at first use.</summary>
    protected Board Board => board ??= FindBoard();

    protected sealed override void Awake()
    {
        board = SceneObject.Find("Board")?.GetComponent<Board>();
        OnAwake();
    }

    public virtual bool CanPlay(GameAction action) => CanPlayAnim(action);

    public virtual IEnumerator Play(GameAction action)
    {
        yield return PlayAnim(action);
    }

    public abstract bool CanPlayAnim(GameAction animatedAction);

    public abstract IEnumerator PlayAnim(GameAction animatedAction);

    protected virtual void OnAwake() { }

    protected ActionAnims Anims => Board.Anims;

    protected BoardVisuals Visuals => Board.Visuals;

    /// <summary>Starts a routine beside the one being waited for (the members of a group but the last).</summary>
    protected RoutineHandle Parallel(IEnumerator routine) => StartRoutine(routine);

    /// <summary>A wait of an authored duration, shortened or lengthened by the animation speed.</summary>
    protected WaitSeconds Scaled(float seconds) => Anims.Scaled(seconds);

    internal static Board FindBoard() =>
        SceneObject.Find("Board")?.GetComponent<Board>() ?? throw new InvalidOperationException("No scene object named \"Board\" with a Board component.");
}
