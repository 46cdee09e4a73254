/*
 * Starts the services with two players, one match record and one event, opens the operator page in
 * headless Chromium and checks the DOM after the page's script has run. RunChromium starts the
 * browser and returns its standard output, which holds the DOM when --dump-dom is given.
 * FindChromium looks for the browser on PATH, and the test fails if there is none.
 */
using System.Diagnostics;

namespace Vellorin.Services.Tests;

/// <summary>The operator page in a real browser: Debian's chromium, headless, loads it and runs its script.</summary>
public class OperatorPageTests
{
    [Fact]
    public async Task The_operator_page_shows_rooms_figures_and_events_and_escapes_player_text()
    {
        string? chromium = FindChromium();
        Assert.True(chromium is not null, "chromium was not found on PATH (CI installs Debian's chromium)");
        await using ServicesRig rig = await ServicesRig.Start();
        rig.Sessions.Add("ana", "tok-a", "4242", master: true, active: true, "ana", "bo");
        rig.Sessions.Add("bo", "tok-b", "4242", master: false, active: true, "ana", "bo");
        rig.Sessions.Relay = (120, 0.12, 0.57);
        // This one record is what the page must count as 1 in the games figure.
        await rig.Send(HttpMethod.Put, "documents/games/3f8fad5b-d9cb-469f-a165-70867728950e", ServicesRig.Record("3f8fad5b-d9cb-469f-a165-70867728950e", "ana", "bo"), "ana", "tok-a");
        await rig.Send(HttpMethod.Post, "analytics/events", ServicesRig.Event("gameEnded", "ana", """{"gameDuration": 412}"""), "ana", "tok-a");

        // The key travels in the URL fragment, which a browser does not send in its HTTP requests;
        // the page's script has to read it there.
        string dom = await RunChromium(chromium!, rig.Host.Address + "#key=" + ServicesRig.OperatorKey, "--dump-dom");
        Assert.Contains("data-loaded=\"true\"", dom, StringComparison.Ordinal);
        Assert.Contains("4242", dom, StringComparison.Ordinal);
        Assert.Contains("id=\"games\">1<", dom, StringComparison.Ordinal);
        Assert.Contains("id=\"p99\">0.57<", dom, StringComparison.Ordinal);
        Assert.Contains("gameEnded", dom, StringComparison.Ordinal);
        // A nickname with markup shows as text, it is never parsed as markup.
        Assert.Contains("&lt;b&gt;nick1&lt;/b&gt; (host)", dom, StringComparison.Ordinal);
        Assert.DoesNotContain(ServicesRig.OperatorKey, dom, StringComparison.Ordinal);

        string? shots = Environment.GetEnvironmentVariable("VELLORIN_SCREENSHOTS");
        // Optional second run that saves a picture of the page; it happens when the variable names
        // a directory.
        if (shots is not null) await RunChromium(chromium!, rig.Host.Address + "#key=" + ServicesRig.OperatorKey, "--screenshot=" + Path.Combine(shots, "operator-page.png"), "--window-size=1200,800");
    }

    private static async Task<string> RunChromium(string chromium, string url, params string[] extra)
    {
        var start = new ProcessStartInfo(chromium) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A new profile directory for each run keeps state from an earlier or parallel browser
        // out. The virtual time budget gives the page's script time to load its data before the
        // DOM is dumped.
        foreach (string a in new[] { "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync",
                     "--user-data-dir=" + Directory.CreateTempSubdirectory("vellorin-chromium-").FullName, "--virtual-time-budget=6000" })
            start.ArgumentList.Add(a);
        // Chromium refuses to start as root with its sandbox on; a normal user keeps it.
        if (Environment.UserName == "root") start.ArgumentList.Add("--no-sandbox");
        foreach (string a in extra) start.ArgumentList.Add(a);
        start.ArgumentList.Add(url);
        using Process process = Process.Start(start)!;
        // Both pipes are read while the process runs: if one were left unread and filled up,
        // Chromium would block on writing and not exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        // After 90 seconds the wait is cancelled and the test ends with an exception.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token);
        _ = await errors;
        return await output;
    }

    private static string? FindChromium()
    {
        // Names are the outer loop, so a chromium anywhere on PATH is preferred to a google-chrome
        // in an earlier directory.
        foreach (string name in new[] { "chromium", "chromium-browser", "google-chrome" })
        {
            foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            {
                string path = Path.Combine(dir, name);
                if (File.Exists(path)) return path;
            }
        }
        return null;
    }
}
