using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;

namespace Vellorin.Engine.Tests;

/// <summary>A headless host whose failing hooks fail the test.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost(int width = 1280, int height = 720)
    {
        Backend = new HeadlessBackend(width, height);
        Host = new EngineHost(Backend) { RethrowComponentExceptions = true };
    }

    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }
    public HeadlessInput Input => Backend.ScriptedInput;

    /// <summary>Moves the clock on by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds = 1.0 / 60)
    {
        Backend.Advance(seconds);
        Host.RunFrame();
    }

    public void Steps(int frames, double seconds = 1.0 / 60)
    {
        for (int i = 0; i < frames; i++) Step(seconds);
    }

    public void Dispose() => Host.Dispose();
}
