namespace Vellorin.Rules.Model;

/// <summary>
/// Holds the process-wide instance of a registry, which a flow (a test) may replace for a scope without
/// touching the instance seen by other flows.
/// </summary>
public sealed class InstanceSlot<T>
    where T : class
{
    private readonly string missingMessage;
    private readonly AsyncLocal<T?> scoped = new();
    private T? global;

    public InstanceSlot(string missingMessage) => this.missingMessage = missingMessage;

    public T Value => scoped.Value ?? global ?? throw new InvalidOperationException(missingMessage);

    public bool HasValue => (scoped.Value ?? global) is not null;

    public void SetGlobal(T? value) => global = value;

    public SeamScope Use(T value)
    {
        T? previous = scoped.Value;
        scoped.Value = value;
        return new SeamScope(() => scoped.Value = previous);
    }
}
