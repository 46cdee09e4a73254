/*
 * Keeps a host's objects in the order they were registered and answers searches by scanning that
 * list, so the first registered match wins. Destroyed objects stay listed until
 * ComponentLifecycle.Compact calls RemoveDestroyed, which is why the searches filter them out
 * themselves.
 */
namespace Vellorin.Engine.Runtime;

/// <summary>Every live object of a host, for the searches by name, tag and type.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> _objects = new();

    public int Count => _objects.Count;
    public SceneObject this[int index] => _objects[index];

    public void Register(SceneObject obj) => _objects.Add(obj);

    public void RemoveDestroyed() => _objects.RemoveAll(static o => o.Destroyed);

    /// <summary>
    /// Objects marked for destruction are hidden from searches at once, before their OnDestroy has
    /// run.
    /// </summary>
    private static bool Visible(SceneObject o) => !o.IsDestroyed && o.ActiveInHierarchy;

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects) if (Visible(o) && o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects) if (Visible(o) && o.Tag == tag) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects) if (Visible(o) && o.Tag == tag) list.Add(o);
        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (!Visible(o)) continue;
            foreach (var c in o.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        }
        return null;
    }

    public void CollectRoots(Scene scene, List<SceneObject> into)
    {
        foreach (var o in _objects)
            if (!o.Destroyed && o.Transform.Parent is null && o.SceneRef == scene) into.Add(o);
    }

    /// <summary>
    /// Includes inactive roots and those only marked for destruction. Callers destroy from the
    /// filled list, not from _objects, because destroying outside a frame removes entries from
    /// _objects.
    /// </summary>
    public void CollectAllRoots(List<SceneObject> into)
    {
        foreach (var o in _objects)
            if (!o.Destroyed && o.Transform.Parent is null) into.Add(o);
    }
}
