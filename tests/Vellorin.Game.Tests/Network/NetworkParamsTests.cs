/*
 * Checks that the shipped network settings load with the sizes the byte format relies on, and that
 * FromJson refuses bad ones with an error naming both the source and the field.
 */
using Vellorin.Game.Network;

namespace Vellorin.Game.Tests.Network;

public class NetworkParamsTests
{
    [Fact]
    public void ShippedFile_LoadsWithTheFixedWireSizes()
    {
        NetworkParams p = NetworkParams.LoadDefault();
        Assert.Equal((4, 36), (p.IntSize, p.GuidSize));
        // The type field must hold the longest action class name;
        // GolemPacifisteDeracinementHeroPowerAction in WireFixture.Samples has 41 characters.
        Assert.True(p.HeroPowerIdSize >= 41);
        Assert.True(p.playerTimeToLive > 0 && p.intervalBetweenClientNotifications > 0 && p.intervalBetweenReconnectAttempts > 0);
    }

    /// <summary>
    /// Each case replaces a piece of this text, which must match exactly, spaces included;
    /// otherwise Replace changes nothing and the expected exception never comes.
    /// </summary>
    private const string Valid = """{ "playerTimeToLive": 60, "emptyRoomTimeToLive": 10, "intervalBetweenReconnectAttempts": 2, "intervalBetweenClientNotifications": 2, "IntSize": 4, "GuidSize": 36, "HeroPowerIdSize": 48 }""";

    [Theory]
    [InlineData("\"HeroPowerIdSize\": 48", "\"HeroPowerIdSize\": 40", "HeroPowerIdSize")]
    [InlineData("\"GuidSize\": 36", "\"GuidSize\": 32", "GuidSize")]
    [InlineData("\"IntSize\": 4", "\"IntSize\": 8", "IntSize")]
    [InlineData("\"playerTimeToLive\": 60", "\"playerTimeToLive\": 0", "playerTimeToLive")]
    [InlineData("\"intervalBetweenClientNotifications\": 2", "\"intervalBetweenClientNotifications\": -1", "intervalBetweenClientNotifications")]
    [InlineData("\"IntSize\": 4", "\"IntSize\": 4, \"typo\": 1", "typo")]
    [InlineData("\"IntSize\": 4", "\"IntSize\": \"four\"", "IntSize")]
    public void InvalidValues_AreRefusedNamingTheFileAndTheField(string from, string to, string field)
    {
        var error = Assert.Throws<InvalidDataException>(() => NetworkParams.FromJson(Valid.Replace(from, to, StringComparison.Ordinal), "net.json"));
        Assert.StartsWith("net.json", error.Message);
        Assert.Contains(field, error.Message);
    }
}
