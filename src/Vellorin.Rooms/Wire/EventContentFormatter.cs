/*
 * Turns event content into MessagePack bytes and back, using the registry to find the conversion
 * functions of custom types. ToBytes and FromBytes wrap Serialize and Deserialize for standalone
 * byte arrays; those two handle the outer array and pass each item to WriteItem or ReadItem, which
 * use WriteCustom and ReadCustom for registered types. Validate walks the same layout without a
 * registry, so a change of format has to be made in the writer, the reader and Validate together.
 * Sender and receiver need matching registrations for custom values to be readable.
 */
using System.Buffers;
using MessagePack;
using MessagePack.Formatters;

namespace Vellorin.Rooms.Wire;

/// <summary>
/// Event content: an array whose items are null, strings, 32-bit integers, booleans,
/// values of a registered custom type (one extension each) or arrays of one custom type
/// (a MessagePack array: the custom code, then one extension per element, so that an empty
/// array still knows its element type). Every integer is read back as an <see cref="int"/>.
/// </summary>
public sealed class EventContentFormatter : IMessagePackFormatter<object?[]?>
{
    /// <summary>Upper bound on items per content array and per custom array.</summary>
    public const int MaxItems = 4096;

    private readonly CustomTypeRegistry registry;

    public EventContentFormatter(CustomTypeRegistry registry) => this.registry = registry;

    public void Serialize(ref MessagePackWriter writer, object?[]? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        // The header goes out before the items are looked at, so an item that WriteItem refuses
        // leaves an incomplete array in the writer, and that output must be dropped.
        writer.WriteArrayHeader(value.Length);
        foreach (var item in value)
        {
            WriteItem(ref writer, item);
        }
    }

    public object?[]? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }
        // DepthStep throws without raising the depth when the limit is reached, so it stands
        // before the try; the finally then undoes only a step that was taken. On a fresh reader
        // the content array has depth 1 and a custom array in it depth 2.
        options.Security.DepthStep(ref reader);
        try
        {
            var count = ReadHeader(ref reader);
            var content = new object?[count];
            for (var i = 0; i < count; i++)
            {
                content[i] = ReadItem(ref reader, options);
            }
            return content;
        }
        finally
        {
            reader.Depth--;
        }
    }

    /// <summary>Encodes content to bytes (a MessagePack array).</summary>
    public byte[] ToBytes(object?[]? content)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        var writer = new MessagePackWriter(buffer);
        Serialize(ref writer, content, WireOptions.Untrusted);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Decodes content bytes; any fault in them raises <see cref="WireFormatException"/>.</summary>
    public object?[]? FromBytes(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            var reader = new MessagePackReader(bytes);
            var content = Deserialize(ref reader, WireOptions.Untrusted);
            // The content has to fill the input exactly. A lone nil is valid and gives null, so
            // null is a result here and not a sign of failure.
            if (!reader.End)
            {
                throw new WireFormatException("Trailing bytes after event content.");
            }
            return content;
        }
        catch (WireFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or InvalidOperationException or OverflowException or ArgumentException or InsufficientExecutionStackException)
        {
            // The filter names the same exception types as WireCodec.IsReadFault; the two lists
            // have to change together if content and frames are to report the same faults alike.
            throw new WireFormatException("Malformed event content: " + e.Message, e);
        }
    }

    /// <summary>
    /// Checks the shape of content without knowing the custom types (what the server does
    /// before relaying it) and moves the reader past it.
    /// </summary>
    public static void Validate(ref MessagePackReader reader)
    {
        if (reader.TryReadNil())
        {
            return;
        }
        // No depth step is needed: an array item may hold just an integer and extensions, so
        // nesting stops at two levels. Faults raised by the reader itself, such as data that ends
        // early, leave unwrapped, so a caller that wants a WireFormatException needs
        // WireCodec.Guard around this.
        var count = ReadHeader(ref reader);
        for (var i = 0; i < count; i++)
        {
            switch (reader.NextMessagePackType)
            {
                case MessagePackType.Nil:
                case MessagePackType.Boolean:
                case MessagePackType.String:
                case MessagePackType.Extension:
                    reader.Skip();
                    break;
                case MessagePackType.Integer:
                    // Read instead of skipped so that the 32-bit range is enforced: 3000000000
                    // fails here as it would in ReadItem.
                    ReadInt(ref reader);
                    break;
                case MessagePackType.Array:
                    var n = ReadHeader(ref reader);
                    if (n < 1)
                    {
                        throw new WireFormatException("A custom array lacks its type code.");
                    }
                    var code = ReadInt(ref reader);
                    if (code is < 0 or > 255)
                    {
                        throw new WireFormatException("Custom type code out of range.");
                    }
                    // n counts the type code too, so the elements start at 1: a header of 3 means
                    // one code and two values.
                    for (var j = 1; j < n; j++)
                    {
                        if (reader.NextMessagePackType != MessagePackType.Extension)
                        {
                            throw new WireFormatException("A custom array holds something else than custom values.");
                        }
                        reader.Skip();
                    }
                    break;
                default:
                    throw new WireFormatException($"Content item of kind {reader.NextMessagePackType} is not allowed.");
            }
        }
    }

    private static int ReadHeader(ref MessagePackReader reader)
    {
        if (reader.NextMessagePackType != MessagePackType.Array)
        {
            throw new WireFormatException("Event content must be an array.");
        }
        var count = reader.ReadArrayHeader();
        // For a custom array the count includes the type code, so 4096 items mean at most 4095
        // elements.
        if (count > MaxItems)
        {
            throw new WireFormatException($"Array of {count} items is too long.");
        }
        return count;
    }

    private static int ReadInt(ref MessagePackReader reader) => WireCodec.ReadInt(ref reader);

    private void WriteItem(ref MessagePackWriter writer, object? item)
    {
        switch (item)
        {
            case null:
                writer.WriteNil();
                return;
            case string s:
                writer.Write(s);
                return;
            case bool b:
                writer.Write(b);
                return;
            case int i:
                writer.Write(i);
                return;
            case short or byte or sbyte or ushort:
                // Narrow integers widen without loss, but their own type is not kept: a byte 7
                // comes back as an int 7.
                writer.Write(Convert.ToInt32(item, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case long or uint:
                var wide = Convert.ToInt64(item, System.Globalization.CultureInfo.InvariantCulture);
                // Checked so that the cast below cannot wrap: a uint of 3000000000 is refused, a
                // long of 5 goes out as 5.
                if (wide is < int.MinValue or > int.MaxValue)
                {
                    throw new ArgumentException($"Integer {wide} does not fit in 32 bits.");
                }
                writer.Write((int)wide);
                return;
            case Array array:
                var elementType = array.GetType().GetElementType()!;
                // The array's element type decides, not the elements: an object[] is refused
                // unless object itself is registered, even when its elements could be sent one by
                // one.
                if (!registry.TryGetByType(elementType, out var arrayEntry))
                {
                    throw new ArgumentException($"Arrays of {elementType.Name} cannot be sent: the type is not registered.");
                }
                // One more than the elements, for the leading code; an empty array becomes a
                // header of 1 and the code.
                writer.WriteArrayHeader(array.Length + 1);
                writer.Write(arrayEntry.Code);
                foreach (var element in array)
                {
                    if (element == null)
                    {
                        throw new ArgumentException($"Array of {elementType.Name} holds a null element.");
                    }
                    // Each element goes through the array's entry, even when its own class is
                    // registered separately, because ReadCustom rejects an array whose extension
                    // types differ.
                    WriteCustom(ref writer, arrayEntry, element);
                }
                return;
            default:
                // The lookup also tries base types, so an instance of an unregistered subclass is
                // written, and later read, as its nearest registered base. A boxed enum ends up
                // here too, since it does not match the integer cases.
                if (!registry.TryGetByType(item.GetType(), out var entry))
                {
                    throw new ArgumentException($"Values of type {item.GetType().Name} cannot be sent: the type is not registered.");
                }
                WriteCustom(ref writer, entry, item);
                return;
        }
    }

    private static void WriteCustom(ref MessagePackWriter writer, CustomTypeEntry entry, object value)
    {
        var bytes = entry.Serialize(value);
        writer.WriteExtensionFormat(new ExtensionResult(entry.ExtensionCode, bytes));
    }

    private object? ReadItem(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return null;
            case MessagePackType.Boolean:
                return reader.ReadBoolean();
            case MessagePackType.String:
                return reader.ReadString();
            case MessagePackType.Integer:
                return ReadInt(ref reader);
            case MessagePackType.Extension:
                return ReadCustom(ref reader, null);
            case MessagePackType.Array:
                options.Security.DepthStep(ref reader);
                try
                {
                    var n = ReadHeader(ref reader);
                    if (n < 1)
                    {
                        throw new WireFormatException("A custom array lacks its type code.");
                    }
                    var code = ReadInt(ref reader);
                    // The range is checked before the cast, since 300 would become 44 as a byte.
                    // TryGetByCode compares the full code, so with 200 registered (extension type
                    // 72) an array marked 72 is refused.
                    if (code is < 0 or > 255 || !registry.TryGetByCode((byte)code, out var entry))
                    {
                        throw new WireFormatException($"Unknown custom type code {code}.");
                    }
                    // The entry gives the element type, so n of 1 yields an empty array of the
                    // registered type. An array sent as a subclass comes back as an array of the
                    // base type.
                    var array = Array.CreateInstance(entry.Type, n - 1);
                    for (var j = 0; j < n - 1; j++)
                    {
                        array.SetValue(ReadCustom(ref reader, entry), j);
                    }
                    return array;
                }
                finally
                {
                    reader.Depth--;
                }
            default:
                throw new WireFormatException($"Content item of kind {reader.NextMessagePackType} is not allowed.");
        }
    }

    private object ReadCustom(ref MessagePackReader reader, CustomTypeEntry? expected)
    {
        if (reader.NextMessagePackType != MessagePackType.Extension)
        {
            throw new WireFormatException("Expected a custom value.");
        }
        var ext = reader.ReadExtensionFormat();
        // Registered extension types lie between 0 and 127, so negative ones, such as
        // MessagePack's own timestamp type -1, are refused here.
        if (!registry.TryGetByExtension(ext.TypeCode, out var entry))
        {
            throw new WireFormatException($"Unknown extension type {ext.TypeCode}.");
        }
        if (expected != null && entry != expected)
        {
            throw new WireFormatException("A custom array mixes custom types.");
        }
        object? value;
        // The conversion function is supplied from outside and may throw anything on malformed
        // bytes, so every exception is caught and becomes a WireFormatException.
        try
        {
            value = entry.Deserialize(ext.Data.ToArray());
        }
        catch (Exception e)
        {
            throw new WireFormatException($"Custom type {entry.Code} could not be read: {e.Message}", e);
        }
        return value ?? throw new WireFormatException($"Custom type {entry.Code} read as null.");
    }
}
