/*
 * Checks that RoomServerSettings.Load turns a value it cannot use into an ArgumentException whose
 * message names the source of that value. Load gets the arguments and a lookup function for
 * environment variables, so both sources are fed here without changing the process environment.
 */
using Vellorin.RoomServer;

namespace Vellorin.Rooms.Tests;

/// <summary>Values the server executable cannot use end in a usage message, not a crash.</summary>
public sealed class RoomServerSettingsTests
{
    [Theory]
    [InlineData("--port", "99999999999")]
    [InlineData("--port", "70000")]
    [InlineData("--port", "-1")]
    [InlineData("--max-rooms", "99999999999")]
    [InlineData("--max-rooms", "ten")]
    [InlineData("--json-logs", "maybe")]
    public void ValueOutOfRangeOrUnreadable_IsAnArgumentErrorNamingTheOption(string option, string value)
    {
        // The lookup returns null for any name, so the bad value can only have come from the
        // arguments.
        var e = Assert.Throws<ArgumentException>(() => RoomServerSettings.Load([option, value], _ => null));
        Assert.Contains(option, e.Message, StringComparison.Ordinal);
        Assert.Contains(value, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EnvironmentValueOutOfRange_IsAnArgumentErrorToo()
    {
        var e = Assert.Throws<ArgumentException>(() => RoomServerSettings.Load([], name => name == "VELLORIN_ROOMS_PORT" ? "99999999999" : null));
        Assert.Contains("VELLORIN_ROOMS_PORT", e.Message, StringComparison.Ordinal);
    }
}
