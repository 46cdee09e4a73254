using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Settings;

/// <summary>
/// Measures the real frames for the automatic quality: with no frame cap and edge smoothing on, it skips a few
/// frames (the screen settling), times the next ones and hands the times to <see cref="GameQuality"/>.
/// </summary>
public sealed class QualityProbe : Component
{
    public int warmUpFrames = 10;
    public int measuredFrames = 40;
    public GameQuality? quality;

    private readonly List<double> frames = [];
    private int skipped;

    protected override void Start() => Host.Backend.SetTargetFps(0);

    protected override void Update()
    {
        if (skipped++ < warmUpFrames) return;
        frames.Add(Time.UnscaledDeltaTime * 1000.0);
        if (frames.Count < measuredFrames) return;
        quality?.Decide(AutoQuality.Choose(Host.Backend.RendererName, frames));
        SceneObject.Destroy(this);
    }
}
