/*
 * Collects states, parameters and transitions through chained calls, each returning the same
 * controller, and checks them as they are added. States and parameters must come before the
 * transitions that name them, or AddTransition throws. Playback data isn't kept here: an Animator
 * walks the transitions and looks up states and parameter types by name hash.
 */
namespace Vellorin.Engine.Animation;

/// <summary>
/// The shape of a state machine, shared by every animator that plays it: states, parameters and
/// transitions. The first state added is the default one. Build it once, then give it to animators.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// The dictionary serves lookup by hash; the list beside it keeps the order of adding, which
    /// decides the default state.
    /// </summary>
    private readonly Dictionary<int, AnimatorState> _states = new();
    private readonly List<AnimatorState> _stateList = new();
    private readonly Dictionary<int, (string Name, AnimatorParameterType Type)> _parameters = new();
    private readonly List<AnimatorTransition> _transitions = new();

    public IReadOnlyList<AnimatorState> States => _stateList;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    public AnimatorState? DefaultState => _stateList.Count > 0 ? _stateList[0] : null;

    public AnimatorController AddState(string name, float length, bool loop = false, float speed = 1f, Action<Animator, float>? pose = null)
    {
        var s = new AnimatorState(name, length, loop, speed, pose);
        // Keys are hashes, so two different names with the same hash would also be refused here.
        if (!_states.TryAdd(s.NameHash, s)) throw new ArgumentException($"State {name} is defined twice.", nameof(name));
        _stateList.Add(s);
        return this;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type)
    {
        if (!_parameters.TryAdd(Animator.StringToHash(name), (name, type))) throw new ArgumentException($"Parameter {name} is defined twice.", nameof(name));
        return this;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);
    public AnimatorController AddBool(string name) => AddParameter(name, AnimatorParameterType.Bool);
    public AnimatorController AddInt(string name) => AddParameter(name, AnimatorParameterType.Int);
    public AnimatorController AddFloat(string name) => AddParameter(name, AnimatorParameterType.Float);

    /// <summary>Adds a transition; <paramref name="from"/> null means from any state. Checked in the order added.</summary>
    public AnimatorController AddTransition(string? from, string to, params AnimatorCondition[] conditions) =>
        AddTransition(new AnimatorTransition(from, to, hasExitTime: false, 0f, conditions));

    /// <summary>
    /// Exit time is a fraction of the state's length: 0.5 in a 2 s state is reached after 1 s at
    /// normal speed.
    /// </summary>
    public AnimatorController AddExitTransition(string from, string to, float exitTime = 1f, params AnimatorCondition[] conditions) =>
        AddTransition(new AnimatorTransition(from, to, hasExitTime: true, exitTime, conditions));

    /// <summary>
    /// The other overload and AddExitTransition both end here, so the checks cover them too.
    /// Nothing is stored if a check fails, and Animator relies on the target being known when it
    /// looks it up.
    /// </summary>
    public AnimatorController AddTransition(AnimatorTransition t)
    {
        if (t.From is not null && !_states.ContainsKey(Animator.StringToHash(t.From))) throw new ArgumentException($"Transition from unknown state {t.From}.", nameof(t));
        if (!_states.ContainsKey(Animator.StringToHash(t.To))) throw new ArgumentException($"Transition to unknown state {t.To}.", nameof(t));
        foreach (var c in t.Conditions)
            if (!_parameters.ContainsKey(c.ParameterHash)) throw new ArgumentException($"Transition {t.From ?? "any"} -> {t.To} tests an unknown parameter.", nameof(t));
        _transitions.Add(t);
        return this;
    }

    /// <summary>
    /// Gives null for an unknown hash, which Animator.Play turns into an exception.
    /// </summary>
    public AnimatorState? FindState(int hash) => _states.GetValueOrDefault(hash);

    internal bool TryGetParameter(int hash, out (string Name, AnimatorParameterType Type) p) => _parameters.TryGetValue(hash, out p);

    internal IEnumerable<KeyValuePair<int, (string Name, AnimatorParameterType Type)>> Parameters => _parameters;
}
