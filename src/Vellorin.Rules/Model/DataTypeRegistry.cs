namespace Vellorin.Rules.Model;

/// <summary>
/// The subclasses of a data-asset base (abilities, hero powers) by the "type" discriminator that data
/// files write. Code that brings a subclass registers it once at start-up, before data is loaded.
/// </summary>
public sealed class DataTypeRegistry<TBase>
    where TBase : class
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, Type> typesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> namesByType = [];

    /// <summary>Registers the subclass under the discriminator; registering the same pair again is harmless.</summary>
    public void Register<T>(string discriminator)
        where T : TBase, new() => Register(discriminator, typeof(T));

    public void Register(string discriminator, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(discriminator);
        if (!typeof(TBase).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"Type {type.Name} is not a concrete {typeof(TBase).Name} with a parameterless constructor.", nameof(type));
        }
        lock (gate)
        {
            if (typesByName.TryGetValue(discriminator, out Type? existing) && existing != type)
            {
                throw new ArgumentException($"The {typeof(TBase).Name} type \"{discriminator}\" is already registered for {existing.Name}.", nameof(discriminator));
            }
            if (namesByType.TryGetValue(type, out string? existingName) && existingName != discriminator)
            {
                throw new ArgumentException($"Type {type.Name} is already registered as \"{existingName}\".", nameof(type));
            }
            typesByName[discriminator] = type;
            namesByType[type] = discriminator;
        }
    }

    public bool TryGetType(string discriminator, out Type type)
    {
        lock (gate)
        {
            if (typesByName.TryGetValue(discriminator, out Type? found))
            {
                type = found;
                return true;
            }
        }
        type = typeof(TBase);
        return false;
    }

    public string? GetDiscriminator(Type type)
    {
        lock (gate) return namesByType.GetValueOrDefault(type);
    }

    public IReadOnlyList<string> Discriminators
    {
        get
        {
            lock (gate) return [.. typesByName.Keys.Order(StringComparer.Ordinal)];
        }
    }
}
