namespace Vellorin.Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Int, Float }

public enum ConditionMode { If, IfNot, Equals, NotEqual, Greater, Less }

/// <summary>One test on a parameter: a trigger or bool set (If) or clear (IfNot), or a number compared with a threshold.</summary>
public readonly record struct AnimatorCondition(int ParameterHash, ConditionMode Mode, float Threshold = 0)
{
    public static AnimatorCondition If(string parameter) => new(Animator.StringToHash(parameter), ConditionMode.If);
    public static AnimatorCondition IfNot(string parameter) => new(Animator.StringToHash(parameter), ConditionMode.IfNot);
    public static AnimatorCondition IntEquals(string parameter, int value) => new(Animator.StringToHash(parameter), ConditionMode.Equals, value);
    public static AnimatorCondition Greater(string parameter, float value) => new(Animator.StringToHash(parameter), ConditionMode.Greater, value);
    public static AnimatorCondition Less(string parameter, float value) => new(Animator.StringToHash(parameter), ConditionMode.Less, value);
}

/// <summary>
/// A move from one state (null: from any state) to another when every condition holds and, with an exit
/// time, once the source has played that far (normalized time, e.g. 1 = at its end).
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string? from, string to, bool hasExitTime, float exitTime, IReadOnlyList<AnimatorCondition> conditions)
    {
        if (!hasExitTime && conditions.Count == 0)
            throw new ArgumentException($"Transition {from ?? "any"} -> {to} needs a condition or an exit time.", nameof(conditions));
        From = from;
        FromHash = from is null ? 0 : Animator.StringToHash(from);
        To = to;
        HasExitTime = hasExitTime;
        ExitTime = exitTime;
        Conditions = conditions;
    }

    public string? From { get; }
    internal int FromHash { get; }
    public string To { get; }
    public bool HasExitTime { get; }
    public float ExitTime { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }
    /// <summary>For transitions from any state: whether it may lead back into the state it leaves.</summary>
    public bool CanTransitionToSelf { get; init; }
}
