using System.Runtime.CompilerServices;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>
/// Figures, hints and effects are taken from pools and given back, so that playing a match creates no new
/// objects once the pools are filled. A pool grows only when all its instances are in use; it never destroys them.
/// </summary>
public sealed class ObjectPooler : Component
{
    private static readonly ConditionalWeakTable<EngineHost, ObjectPooler> instances = new();

    /// <summary>Pools configured before the component is added.</summary>
    public readonly List<ObjectPool> pools = [];
    public readonly Dictionary<string, ObjectPool> poolsByPrefabName = new(StringComparer.Ordinal);

    /// <summary>Instances created since the pooler was made (start fills included).</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Instances handed out since the pooler was made.</summary>
    public int TakenCount { get; private set; }

    /// <summary>The pooler of the scene running on this thread, if there is one.</summary>
    public static bool TryGetSceneInstance(out ObjectPooler pooler)
    {
        pooler = null!;
        return EngineHost.Current is { } host && instances.TryGetValue(host, out pooler!) && !pooler.IsDestroyed;
    }

    /// <summary>The pooler of the scene running on this thread.</summary>
    public static ObjectPooler sceneInstance
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running on this thread.");
            return instances.TryGetValue(host, out var pooler) && !pooler.IsDestroyed
                ? pooler
                : throw new InvalidOperationException("No object pooler in the scene.");
        }
    }

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        instances.AddOrUpdate(Host, this);
        foreach (var pool in pools) poolsByPrefabName[pool.template.Name] = pool;
    }

    protected override void Start()
    {
        foreach (var pool in pools)
            while (pool.pooledObjects.Count < pool.startSize) pool.pooledObjects.Add(CreateInstance(pool.template));
    }

    protected override void OnDestroy()
    {
        if (instances.TryGetValue(Host, out var p) && p == this) instances.Remove(Host);
    }

    /// <summary>Adds a pool after creation (a hand that pre-fills the units it offers).</summary>
    public ObjectPool AddPool(Template template, int startSize, bool expandable = true)
    {
        if (poolsByPrefabName.TryGetValue(template.Name, out var existing)) return existing;
        var pool = new ObjectPool(template, startSize, expandable);
        pools.Add(pool);
        poolsByPrefabName[template.Name] = pool;
        while (pool.pooledObjects.Count < startSize) pool.pooledObjects.Add(CreateInstance(template));
        return pool;
    }

    public static SceneObject GetPooledObject(Template template) => sceneInstance.Get(template);

    public static T GetPooledObject<T>(Template template) where T : class =>
        GetPooledObject(template).GetComponent<T>() ?? throw new InvalidOperationException("Pooled object " + template.Name + " has no " + typeof(T).Name + ".");

    public static SceneObject GetOrCreatePooledObject(Template template)
    {
        var pooler = sceneInstance;
        if (!pooler.poolsByPrefabName.ContainsKey(template.Name))
        {
            var pool = new ObjectPool(template, 0, expandable: true);
            pooler.pools.Add(pool);
            pooler.poolsByPrefabName[template.Name] = pool;
        }
        return pooler.Get(template);
    }

    public static void ReturnToPool(IEnumerable<SceneObject> instances)
    {
        foreach (var obj in instances) ReturnToPool(obj, obj.Name);
    }

    public static void ReturnToPool(SceneObject instance) => ReturnToPool(instance, instance.Name);

    public static void ReturnToPool(SceneObject instance, string templateName) => sceneInstance.Return(instance, templateName);

    public SceneObject Get(Template template)
    {
        if (!poolsByPrefabName.TryGetValue(template.Name, out var pool))
            throw new InvalidOperationException("No pool defined for prefab " + template.Name);
        foreach (var obj in pool.pooledObjects)
        {
            if (obj.ActiveSelf || obj.IsDestroyed) continue;
            obj.SetActive(true);
            TakenCount++;
            return obj;
        }
        if (!pool.expandable) Log.Warning("Must expand pool of " + template.Name + ", which is marked as non expandable.");
        var created = CreateInstance(template);
        pool.pooledObjects.Add(created);
        created.SetActive(true);
        TakenCount++;
        return created;
    }

    public void Return(SceneObject instance, string templateName)
    {
        if (!poolsByPrefabName.TryGetValue(templateName, out var pool) || !pool.pooledObjects.Contains(instance))
            throw new InvalidOperationException("Returned object " + instance.Name + " from prefab " + templateName + " does not belong to pool.");
        instance.Transform.SetParent(Transform);
        instance.SetActive(false);
    }

    private SceneObject CreateInstance(Template template)
    {
        var obj = template.Instantiate(Transform);
        obj.Name = template.Name;
        obj.SetActive(false);
        CreatedCount++;
        return obj;
    }
}
