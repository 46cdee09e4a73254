/*
 * Binds a registered type to its codes and conversion functions.
 */
namespace Vellorin.Rooms.Wire;

internal sealed record CustomTypeEntry(
    byte Code,
    sbyte ExtensionCode,
    Type Type,
    Func<object, byte[]> Serialize,
    Func<byte[], object> Deserialize);
