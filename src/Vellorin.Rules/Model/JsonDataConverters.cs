/*
 * Teaches System.Text.Json the compact forms that data files use for board positions, localized
 * texts and references to other assets. Each converter checks the token type before taking a
 * value, reports a wrong shape as a JsonException and leaves the reader on the last token of its
 * value, as the serializer requires. Asset references can only be read, through the function given
 * to their converter.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vellorin.Rules.Model;

/// <summary>A board position in data files: [x, y].</summary>
internal sealed class BoardPositionJsonConverter : JsonConverter<BoardPosition>
{
    public override BoardPosition Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a position [x, y]");
        reader.Read();
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a position [x, y]");
        // The token check lets a number such as 1.5 through; GetInt32 then throws, as it does
        // outside the int range.
        int x = reader.GetInt32();
        reader.Read();
        if (reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a position [x, y]");
        int y = reader.GetInt32();
        reader.Read();
        // In [3, 4, 5] the reader stands on 5 here, so a third element is refused.
        if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("expected a position [x, y]");
        return new BoardPosition(x, y);
    }

    public override void Write(Utf8JsonWriter writer, BoardPosition value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.x);
        writer.WriteNumberValue(value.y);
        writer.WriteEndArray();
    }
}

/// <summary>A localized text in data files: "Table/Key" (empty or absent for none).</summary>
internal sealed class LocalizedTextJsonConverter : JsonConverter<LocalizedText>
{
    public override LocalizedText Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return LocalizedText.Empty;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("expected a localized text \"Table/Key\"");
        try
        {
            return LocalizedText.Parse(reader.GetString());
        }
        catch (FormatException e)
        {
            // Turned into the exception type the other shape errors use; only the message is kept.
            throw new JsonException(e.Message);
        }
    }

    public override void Write(Utf8JsonWriter writer, LocalizedText value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}

/// <summary>A reference to another asset in data files: its id, resolved by the loader.</summary>
internal sealed class AssetReferenceJsonConverter<T>(Func<string, T> resolve) : JsonConverter<T>
    where T : class
{
    /// <summary>
    /// The serializer turns a JSON null into a null reference itself, so resolve never receives
    /// one.
    /// </summary>
    public override bool HandleNull => false;

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("expected the id of " + typeof(T).Name);
        // Runs during deserialization, so the id must be resolvable by then; an exception from
        // resolve passes through unchanged.
        return resolve(reader.GetString()!);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Data assets are written by hand, not by the program.");
}
