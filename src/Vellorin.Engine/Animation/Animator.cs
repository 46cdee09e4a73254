/*
 * Runs one instance of a state machine whose definition sits in a shared controller; parameter
 * values, current state and time live here. Setters only store values. They take effect in
 * Advance, which moves time, looks for one transition, enters its target and then poses, so a
 * trigger set now is acted on at the next Advance. Play skips the transitions and goes straight to
 * Enter, which raises StateEntered. A controller must be assigned before parameters can be set or
 * Play can work.
 */
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on one layer. Each frame it advances the current state's
/// normalized time (scaled time × <see cref="Speed"/> × the state's speed ÷ its length), takes the first
/// transition whose conditions and exit time hold (consuming the triggers it tested), and calls the
/// current state's pose callback. Parameters are addressed by name hash (<see cref="StringToHash"/>).
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Holds every parameter type as a float under its name hash: bools and triggers are 0 or 1,
    /// and a missing key reads as 0.
    /// </summary>
    private readonly Dictionary<int, float> _values = new();
    private readonly HashSet<int> _reportedUnknown = new();
    private AnimatorController? _controller;
    private AnimatorState? _state;
    /// <summary>
    /// A value of 1 means one full play of the state. A looping state keeps counting, so 2.25 is a
    /// quarter into the third pass.
    /// </summary>
    private float _normalizedTime;

    public AnimatorController? Controller
    {
        get => _controller;
        // Assigning restarts everything: old values are dropped, each parameter starts at 0 and
        // the default state begins at time 0. StateEntered isn't raised for it.
        set
        {
            _controller = value;
            _values.Clear();
            if (value is not null)
                foreach (var p in value.Parameters) _values[p.Key] = 0f;
            _state = value?.DefaultState;
            _normalizedTime = 0f;
        }
    }

    /// <summary>Playback speed of the whole animator (the game's animation speed setting scales it).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised when a state is entered (by a transition or <see cref="Play"/>).</summary>
    public event Action<Animator, AnimatorState>? StateEntered;

    public AnimatorState? CurrentState => _state;
    public string? CurrentStateName => _state?.Name;
    public float NormalizedTime => _normalizedTime;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Only layer 0 exists.");
        return _state is null ? default : new AnimatorStateInfo(_state.Name, _state.NameHash, _state.Length, _normalizedTime, _state.Loop);
    }

    /// <summary>A stable 32-bit hash of a parameter or state name (FNV-1a over UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        // The multiplications have to wrap around at 32 bits, which a checked build would turn
        // into exceptions.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int hash) => Set(hash, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int hash) => Set(hash, 0f, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int hash, bool value) => Set(hash, value ? 1f : 0f, AnimatorParameterType.Bool);
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int hash) => _values.GetValueOrDefault(hash) != 0f;
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int hash, int value) => Set(hash, value, AnimatorParameterType.Int);
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int hash) => (int)_values.GetValueOrDefault(hash);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int hash, float value) => Set(hash, value, AnimatorParameterType.Float);
    public float GetFloat(int hash) => _values.GetValueOrDefault(hash);
    public bool IsTriggerSet(int hash) => _values.GetValueOrDefault(hash) != 0f;

    /// <summary>
    /// A setter whose type differs from the declared one counts as unknown: SetBool on a trigger
    /// stores nothing. The same goes for a call made before a controller is assigned. The warning
    /// comes once per hash, even if the call repeats each frame.
    /// </summary>
    private void Set(int hash, float value, AnimatorParameterType type)
    {
        if (_controller is null || !_controller.TryGetParameter(hash, out var p) || p.Type != type)
        {
            if (_reportedUnknown.Add(hash))
                Log.Warning($"Animator on {SceneObject?.Name}: no {type} parameter with hash {hash}.");
            return;
        }
        _values[hash] = value;
    }

    /// <summary>Jumps to a state at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = _controller?.FindState(StringToHash(stateName))
            ?? throw new ArgumentException($"Animator on {SceneObject?.Name} has no state {stateName}.", nameof(stateName));
        Enter(s, normalizedTime);
    }

    /// <summary>Advances by <paramref name="deltaSeconds"/>; the frame loop calls it with the scaled delta time.</summary>
    public void Advance(float deltaSeconds)
    {
        if (_state is null || _controller is null) return;
        _normalizedTime += deltaSeconds * Speed * _state.Speed / _state.Length;
        // A finished one-shot state holds at 1, unless it has an exit-time transition; then time
        // runs on, so an exit time above 1 can still be reached.
        if (!_state.Loop && _normalizedTime > 1f && !HasExitTransition(_state)) _normalizedTime = 1f;
        var transitions = _controller.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            // A transition from any state is skipped when it would re-enter the current state
            // without permission; one with a source is skipped unless that source is current.
            if (t.From is null ? (!t.CanTransitionToSelf && t.To == _state.Name) : t.FromHash != _state.NameHash) continue;
            if (t.HasExitTime && _normalizedTime < t.ExitTime) continue;
            if (!ConditionsHold(t)) continue;
            // Only triggers tested by the transition being taken are cleared, and before Enter, so
            // a handler of StateEntered can set the same trigger again without losing it.
            foreach (var c in t.Conditions)
                if (_controller.TryGetParameter(c.ParameterHash, out var p) && p.Type == AnimatorParameterType.Trigger) _values[c.ParameterHash] = 0f;
            // AddTransition has checked that the target exists, so the lookup can't give null.
            // Time left over from the old state is dropped.
            Enter(_controller.FindState(Animator.StringToHash(t.To))!, 0f);
            break;
        }
        ApplyPose();
    }

    private bool HasExitTransition(AnimatorState s)
    {
        foreach (var t in _controller!.Transitions) if (t.HasExitTime && t.FromHash == s.NameHash) return true;
        return false;
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            float v = _values.GetValueOrDefault(c.ParameterHash);
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// State and time are set before the event, so handlers see the new state.
    /// </summary>
    private void Enter(AnimatorState s, float normalizedTime)
    {
        _state = s;
        _normalizedTime = normalizedTime;
        StateEntered?.Invoke(this, s);
    }

    private void ApplyPose()
    {
        if (_state?.Pose is null) return;
        // Turns the running count into a position within one pass: 2.25 becomes 0.25 when looping,
        // while a one-shot past its end stays at 1.
        float t = _state.Loop ? _normalizedTime - MathF.Floor(_normalizedTime) : Math.Min(_normalizedTime, 1f);
        _state.Pose(this, t);
    }

    protected internal override void Update() => Advance(Time.DeltaTime);
}
