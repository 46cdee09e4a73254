/*
 * Exercises the static Log with two receivers, an in-memory capture and a file sink, and then the
 * host's use of that log when component code throws. Log is shared by the whole process, so each
 * test disposes its registrations and looks only for its own messages. In the second test TestHost
 * steps the frames, and the capture shows what the host reported while the healthy component kept
 * counting updates.
 */
using Microsoft.Extensions.Logging;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Tests.Logging;

public class LogTests
{
    [Fact]
    public void Messages_reach_every_sink_and_the_file_gets_whole_lines()
    {
        // Nothing has created "sub" yet, so the test also needs the sink to make missing
        // directories.
        var path = Path.Combine(Directory.CreateTempSubdirectory("vellorin-log-").FullName, "sub", "vellorin.log");
        using var capture = Log.Capture();
        // Disposal runs in reverse: the sink is unregistered first, then the file is closed. That
        // order keeps later messages away from a closed file and lets the lines be read back
        // below.
        using (var file = new FileLogSink(path))
        using (Log.AddSink(file))
        {
            Log.Info("file-test started");
            Log.Exception(new InvalidOperationException("boom"), "file-test failed");
            Log.Logger.LogWarning("file-test through ILogger");
        }
        Log.Info("file-test after removal");

        Assert.True(capture.Contains(LogLevel.Information, "file-test started"));
        var failure = capture.Entries.Single(e => e.Message == "file-test failed");
        Assert.Equal(LogLevel.Error, failure.Level);
        Assert.IsType<InvalidOperationException>(failure.Exception);
        Assert.True(capture.Contains(LogLevel.Warning, "file-test through ILogger"));

        var lines = File.ReadAllLines(path).Where(l => l.Contains("file-test", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Contains("[error] file-test failed: System.InvalidOperationException: boom", lines[1], StringComparison.Ordinal);
        Assert.DoesNotContain(File.ReadAllLines(path), l => l.Contains("after removal", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var t = new TestHost();
        t.Host.RethrowComponentExceptions = false;
        using var capture = Log.Capture();
        var obj = new SceneObject("Faulty");
        var bad = obj.AddComponent<Throws>();
        var good = obj.AddComponent<Counts>();
        // The throwing component was added first, so two updates of the second one show that the
        // exception does not cut the frame short.
        t.Steps(2);
        Assert.Equal(2, good.Updates);
        Assert.True(capture.Contains(LogLevel.Error, "Update of Throws on Faulty failed"));

        // A failing routine is logged and stopped; the others go on.
        var h = good.StartRoutine(Failing());
        // Failing yields once before it throws, so two steps are enough to resume it past the
        // yield.
        t.Steps(2);
        Assert.False(h.IsRunning);
        Assert.True(capture.Contains(LogLevel.Error, "Routine of Counts on Faulty failed"));
        Assert.Equal(4, good.Updates);
    }

    private static System.Collections.IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    private sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("broken");
    }

    private sealed class Counts : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }
}
