using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Actions;
using Vellorin.Rules.Model;
using GameAction = Vellorin.Rules.Actions.Action;

namespace Vellorin.Game.Presentation;

/// <summary>
/// Plays lists of actions in order, each through the first registered animation that accepts it, waiting for
/// each to end before the next starts. A pause takes effect between two actions, never inside one.
/// </summary>
public sealed class ActionAnims : Component
{
    /// <summary>Holder of the animation components; set before this component is added.</summary>
    public SceneObject? allAnimations;
    public AnimationSpeedFactors speedFactors = new();
    public readonly List<GameAction> runningActions = [];
    public readonly List<IActionAnim> actionAnims = [];
    public bool isPaused;

    /// <summary>Raised just before an action's animation starts (a capture of a chosen moment listens).</summary>
    public event Action<GameAction>? ActionStarting;

    /// <summary>Who plays this match on this device; its speed setting scales the animations.</summary>
    public StaticData StaticData { get; set; } = new();

    protected override bool WantsUpdate => false;

    protected override void Awake() => RegisterAnimations();

    /// <summary>Ordinary action animations first, then the hero-power ones, each group in component order.</summary>
    public void RegisterAnimations()
    {
        actionAnims.Clear();
        if (allAnimations is null) return;
        actionAnims.AddRange(allAnimations.GetComponentsInChildren<ActionAnim>(includeInactive: true));
        actionAnims.AddRange(allAnimations.GetComponentsInChildren<HeroPowerAnim>(includeInactive: true));
    }

    public IEnumerator PlayAll(ActionStack actionStack) => PlayAll(actionStack.Actions);

    public IEnumerator PlayAll(GameAction[] actions) => PlayAll((IReadOnlyList<GameAction>)actions);

    public IEnumerator PlayAll(IReadOnlyList<GameAction> actions)
    {
        int n = actions.Count;
        for (int i = 0; i < n; i++)
        {
            var action = actions[i];
            runningActions.Add(action);
            if (isPaused) yield return Wait.Until(() => !isPaused);
            ActionStarting?.Invoke(action);
            yield return PlayAnim(action);
            runningActions.Remove(action);
        }
    }

    private IEnumerator PlayAnim(GameAction action)
    {
        var anim = GetAnim(action);
        if (anim is null) yield break;
        yield return anim.Play(action);
    }

    public void Pause() => isPaused = true;

    public void Resume() => isPaused = false;

    public bool IsRunningAnyAnim() => runningActions.Count > 0;

    /// <summary>The factor while the player skips a battle to its result: everything still plays, in a blink.</summary>
    public const float SkipFactor = 30f;

    /// <summary>Set by "skip to result"; the screen clears it once the battle is over.</summary>
    public bool IsSkipping { get; set; }

    public float SpeedFactor => IsSkipping ? SkipFactor : speedFactors.GetSpeedFactor(StaticData.speed);

    public bool IsAnimationFinished(float startTime, float animationDuration) =>
        Time.TimeSinceStart - startTime >= animationDuration / SpeedFactor;

    public static bool IsAnimationFinished(float startTime, float animationDuration, float speedFactor)
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread.");
        return host.Time.TimeSinceStart - startTime >= animationDuration / speedFactor;
    }

    /// <summary>A wait of an authored duration at the chosen animation speed.</summary>
    public WaitSeconds Scaled(float seconds) => Wait.Seconds(seconds / SpeedFactor);

    public IActionAnim? GetAnim(GameAction action)
    {
        for (int i = 0; i < actionAnims.Count; i++)
            if (actionAnims[i].CanPlay(action)) return actionAnims[i];
        return null;
    }
}
