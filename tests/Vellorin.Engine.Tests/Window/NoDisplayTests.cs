using System.Diagnostics;

namespace Vellorin.Engine.Tests.Window;

/// <summary>The game started where no window can open: its own message and a failure code, not a crash.</summary>
public class NoDisplayTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":79")]
    public void Without_a_display_the_game_says_so_and_exits_with_1(string? display)
    {
        using var home = new OwnUserFolders();
        var start = home.Apply(new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        foreach (var a in new[] { GameWindowSmokeTests.FindGame(), "--frames", "5" }) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not exit");
        Assert.Equal(1, process.ExitCode);
        Assert.Contains("Cannot open the window (is a display available?)", stderr.Result + stdout.Result, StringComparison.Ordinal);
    }
}
