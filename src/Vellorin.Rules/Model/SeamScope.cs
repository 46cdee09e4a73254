namespace Vellorin.Rules.Model;

/// <summary>Undoes a scoped replacement of a seam (random source, id source, log sink) when disposed.</summary>
public sealed class SeamScope : IDisposable
{
    private Action? restore;

    internal SeamScope(Action restore) => this.restore = restore;

    public void Dispose()
    {
        restore?.Invoke();
        restore = null;
    }
}
