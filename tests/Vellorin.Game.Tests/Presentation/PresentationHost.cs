/*
 * Runs the engine without a window or real time, so tests move the clock by hand through Step and
 * RunUntil. The shipped catalogue is put in use for the host's lifetime, and Dispose takes both
 * down in reverse order.
 */
using Vellorin.Engine.Backends.Headless;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Data;
using Vellorin.Game.Presentation;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Tests.Presentation;

/// <summary>A headless host with the shipped data in use, whose failing hooks fail the test.</summary>
internal sealed class PresentationHost : IDisposable
{
    /// <summary>
    /// Loaded once and shared by all hosts. Lazy also keeps an exception from loading, so later
    /// uses fail with the same one.
    /// </summary>
    private static readonly Lazy<GameCatalog> catalog = new(() =>
    {
        if (!DataFolder.TryLoadCatalog(DataFolder.DefaultPath, TextWriter.Null, out var c)) throw new InvalidOperationException("The shipped data does not load.");
        return c;
    });

    private readonly Rules.Model.SeamScope catalogScope;

    public PresentationHost()
    {
        catalogScope = Catalog.Use();
        Backend = new HeadlessBackend();
        Host = new EngineHost(Backend) { RethrowComponentExceptions = true };
    }

    public static GameCatalog Catalog => catalog.Value;

    public static string FixturePath => Path.Combine(AppContext.BaseDirectory, "fixtures", "recorded-match.json");

    public HeadlessBackend Backend { get; }
    public EngineHost Host { get; }

    public MatchSceneParts BuildMatch(int unitPoolSize = 2) =>
        MatchScene.Build(Host, 5, 6, Catalog.Units.allUnitData, withSound: false, unitPoolSize: unitPoolSize);

    public void Step(double seconds = 1.0 / 60)
    {
        // Time moves before the frame runs, so the frame sees the new time.
        Backend.Advance(seconds);
        Host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the simulated time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30, double step = 1.0 / 60)
    {
        // The condition is checked before each step, so one that already holds runs no frame.
        for (double t = 0; t < maxSeconds; t += step)
        {
            if (condition()) return true;
            Step(step);
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        catalogScope.Dispose();
    }
}
