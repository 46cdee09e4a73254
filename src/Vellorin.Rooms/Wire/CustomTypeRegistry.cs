namespace Vellorin.Rooms.Wire;

/// <summary>
/// Custom value types carried in event content, registered under a one-byte code with
/// their two conversion functions. Each code is written as a MessagePack extension type
/// of ours (code &amp; 0x7F), keeping clear of the ranges other libraries claim.
/// </summary>
public sealed class CustomTypeRegistry
{
    private readonly Dictionary<Type, CustomTypeEntry> byType = [];
    private readonly Dictionary<sbyte, CustomTypeEntry> byExtension = [];

    public void Register(byte code, Type type, Func<object, byte[]> serialize, Func<byte[], object> deserialize)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(serialize);
        ArgumentNullException.ThrowIfNull(deserialize);
        var extension = ToExtensionCode(code);
        if (byExtension.TryGetValue(extension, out var clash))
        {
            throw new InvalidOperationException($"Custom type code {code} clashes with code {clash.Code} (extension type {extension}).");
        }
        if (byType.ContainsKey(type))
        {
            throw new InvalidOperationException($"Type {type.Name} is already registered.");
        }
        var entry = new CustomTypeEntry(code, extension, type, serialize, deserialize);
        byType[type] = entry;
        byExtension[extension] = entry;
    }

    public void Register<T>(byte code, Func<T, byte[]> serialize, Func<byte[], T> deserialize)
        where T : class =>
        Register(code, typeof(T), o => serialize((T)o), b => deserialize(b));

    /// <summary>The extension type code a custom code travels under.</summary>
    public static sbyte ToExtensionCode(byte code)
    {
        var extension = code & 0x7F;
        if (extension is >= 30 and <= 39 or >= 98 and <= 100)
        {
            throw new ArgumentOutOfRangeException(nameof(code), code, $"Custom type code {code} maps to reserved extension type {extension}.");
        }
        return (sbyte)extension;
    }

    internal bool TryGetByType(Type type, out CustomTypeEntry entry)
    {
        if (byType.TryGetValue(type, out entry!))
        {
            return true;
        }
        // Subclasses of a registered base type travel as the base type.
        for (var t = type.BaseType; t != null; t = t.BaseType)
        {
            if (byType.TryGetValue(t, out entry!))
            {
                return true;
            }
        }
        return false;
    }

    internal bool TryGetByExtension(sbyte extension, out CustomTypeEntry entry) =>
        byExtension.TryGetValue(extension, out entry!);

    internal bool TryGetByCode(byte code, out CustomTypeEntry entry)
    {
        var extension = (sbyte)(code & 0x7F);
        return byExtension.TryGetValue(extension, out entry!) && entry.Code == code;
    }
}
