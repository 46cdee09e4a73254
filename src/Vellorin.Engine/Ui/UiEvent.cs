namespace Vellorin.Engine.Ui;

/// <summary>A list of listeners a widget calls (a click, a new value). Listeners added during a call run from the next one.</summary>
public sealed class UiEvent
{
    private Action[] _listeners = [];
    public void AddListener(Action a) => _listeners = [.. _listeners, a];
    public void RemoveListener(Action a) => _listeners = _listeners.Where(l => l != a).ToArray();
    public void RemoveAllListeners() => _listeners = [];
    public int ListenerCount => _listeners.Length;
    public void Invoke()
    {
        foreach (var l in _listeners) l();
    }
}

public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = [];
    public void AddListener(Action<T> a) => _listeners = [.. _listeners, a];
    public void RemoveListener(Action<T> a) => _listeners = _listeners.Where(l => l != a).ToArray();
    public void RemoveAllListeners() => _listeners = [];
    public int ListenerCount => _listeners.Length;
    public void Invoke(T value)
    {
        foreach (var l in _listeners) l(value);
    }
}
