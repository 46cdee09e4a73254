namespace Vellorin.Game.Tests.Client;

[Collection(MatchScreenCollection.Name)]
public sealed class MatchScreenPreviewTests
{
#if DEBUG
    [Theory]
    [InlineData("MatchScreenPreview")]
    [InlineData("MatchScreenPreview:powers")]
    [InlineData("MatchScreenPreview:drag")]
    [InlineData("MatchScreenPreview:details")]
    [InlineData("MatchScreenPreview:heroes")]
    public void The_preview_scene_runs_headless(string scene)
    {
        var errors = new StringWriter();
        using var log = Vellorin.Engine.Logging.Log.Capture();
        int code = GameHost.Run(new CommandLineOptions { Headless = true, Frames = 240, Scene = scene }, TextWriter.Null, errors);
        MatchScreenFixture.ClearHooks();
        Assert.True(code == 0, errors.ToString());
        // A failing component is logged, not thrown, in a game run: the log must hold no error.
        Assert.DoesNotContain(log.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
    }
#endif
}
