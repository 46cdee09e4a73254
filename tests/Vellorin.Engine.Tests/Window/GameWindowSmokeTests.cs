using System.Diagnostics;

namespace Vellorin.Engine.Tests.Window;

/// <summary>
/// Starts the real game in a window and checks its screenshot. Needs a display: run under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet test</c>; without one it is skipped with that reason.
/// </summary>
[Trait("Category", "Window")]
public class GameWindowSmokeTests
{
    [WindowFact]
    public void TheGameOpensItsWindowAndSavesALitPictureOfItsFirstScene() => RunAndCheck(null, minColours: 16);

#if DEBUG
    // The sample scene is registered in debug builds only.
    [WindowFact]
    public void TheSampleSceneDrawsItsLitWorldWithParticlesAndInterface() => RunAndCheck("EngineSample", minColours: 400);
#endif

    private static void RunAndCheck(string? scene, int minColours)
    {
        var game = FindGame();
        var shot = Path.Combine(Path.GetTempPath(), "vellorin-smoke-" + Environment.ProcessId + ".png");
        File.Delete(shot);
        using var home = new OwnUserFolders();

        var start = home.Apply(new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
        foreach (var a in new[] { game, "--screenshot", shot, "--frames", "20" }) start.ArgumentList.Add(a);
        if (scene != null)
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add(scene);
        }
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the game did not exit after its frames");
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}\n{stdout.Result}\n{stderr.Result}");

        try
        {
            Assert.True(File.Exists(shot), "no screenshot was written\n" + stdout.Result);
            var png = PngImage.Load(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < png.Height; y += 9)
                for (int x = 0; x < png.Width; x += 9)
                    colours.Add(png[x, y]);
            Assert.True(colours.Count > minColours, $"the picture has only {colours.Count} colours: too little was drawn");
            // The board is in the middle of the picture and it is lit, not black.
            var (r, g, b) = png[640, 400];
            Assert.True(r + g + b > 150, $"the centre of the picture is dark ({r}, {g}, {b})");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    internal static string FindGame()
    {
        // tests/Vellorin.Engine.Tests/bin/<config>/net10.0 → src/Vellorin.Game/bin/<config>/net10.0/Vellorin.dll
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = dir.Parent!.Name;
        var root = dir.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "src", "Vellorin.Game", "bin", config, "net10.0", "Vellorin.dll");
        Assert.True(File.Exists(dll), "build the game first: " + dll + " is missing");
        return dll;
    }
}
