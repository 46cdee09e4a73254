using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vellorin.Game.Network;

/// <summary>Tuning and wire sizes shared by the network code; loaded from data/network.json.</summary>
public sealed class NetworkParams
{
    /// <summary>Seconds a dropped member keeps its place in the room; also the deadline for reconnecting.</summary>
    [JsonInclude] public float playerTimeToLive;

    /// <summary>Seconds an empty room survives.</summary>
    [JsonInclude] public float emptyRoomTimeToLive;

    /// <summary>Seconds between two rejoin attempts.</summary>
    [JsonInclude] public float intervalBetweenReconnectAttempts;

    /// <summary>Seconds between two repeats of a client notification the host must not miss.</summary>
    [JsonInclude] public float intervalBetweenClientNotifications;

    /// <summary>Where the room server is, "host" or "host:port"; empty for 127.0.0.1 on the server's default port.</summary>
    [JsonInclude] public string? roomServerAddress;

    /// <summary>Bytes of an int (and a float) in the custom types. The format is little-endian 32-bit: 4.</summary>
    [JsonInclude] public int IntSize = 4;

    /// <summary>Characters of every id in the custom types.</summary>
    [JsonInclude] public int GuidSize = 36;

    /// <summary>Characters of the action type field: at least the longest action class name.</summary>
    [JsonInclude] public int HeroPowerIdSize = 48;

    public const string FileName = "network.json";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads and checks the parameters file; every failure names the file and the field.</summary>
    public static NetworkParams Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(path + ": cannot read the network parameters: " + e.Message, e);
        }
        return FromJson(json, path);
    }

    /// <summary>Loads data/network.json next to the executable.</summary>
    public static NetworkParams LoadDefault() => Load(Path.Combine(AppContext.BaseDirectory, "data", FileName));

    public static NetworkParams FromJson(string json, string sourceName = FileName)
    {
        NetworkParams? parameters;
        try
        {
            parameters = JsonSerializer.Deserialize<NetworkParams>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(sourceName + ": invalid network parameters: " + e.Message, e);
        }
        if (parameters == null) throw new InvalidDataException(sourceName + ": the network parameters are empty.");
        parameters.Validate(sourceName);
        return parameters;
    }

    public void Validate(string sourceName = FileName)
    {
        Require(playerTimeToLive > 0, nameof(playerTimeToLive), "must be above 0");
        Require(emptyRoomTimeToLive >= 0, nameof(emptyRoomTimeToLive), "must not be negative");
        Require(intervalBetweenReconnectAttempts > 0, nameof(intervalBetweenReconnectAttempts), "must be above 0");
        Require(intervalBetweenClientNotifications > 0, nameof(intervalBetweenClientNotifications), "must be above 0");
        // The byte layout is fixed by the peers: 32-bit numbers and 36-character ids.
        Require(IntSize == 4, nameof(IntSize), "must be 4");
        Require(GuidSize == 36, nameof(GuidSize), "must be 36");
        Require(HeroPowerIdSize >= 41 && HeroPowerIdSize <= 255, nameof(HeroPowerIdSize), "must be between 41 and 255");

        void Require(bool condition, string field, string rule)
        {
            if (!condition) throw new InvalidDataException(sourceName + ": network parameter '" + field + "' " + rule + ".");
        }
    }
}
