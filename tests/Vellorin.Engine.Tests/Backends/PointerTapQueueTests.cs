using Vellorin.Engine.Backends;

namespace Vellorin.Engine.Tests.Backends;

public class PointerTapQueueTests
{
    // Each frame: the events since the last frame (p press, r release), then what the platform samples (d/u);
    // expected: what each frame reads.
    [Theory]
    [InlineData(":u pr:u :u :u", "u d u u")]       // a tap between two frames: down for one frame, then up
    [InlineData("p:d :d r:u :u", "d d u u")]       // an ordinary hold: as sampled, no extra click on release
    [InlineData("p:u :d r:u :u", "u d u u")]       // a press the sampling sees a frame late: still one click
    [InlineData("prpr:u :u :u :u", "d u d u")]     // two quick taps in one frame: two clicks, one after the other
    [InlineData("pr:d :u", "d u")]                 // a tap the sampling happened to catch: one click
    public void Taps_between_frames_read_as_one_frame_down(string frames, string expected)
    {
        var queue = new PointerTapQueue();
        var read = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var (events, sampled) = (frame[..frame.IndexOf(':')], frame[^1] == 'd');
            foreach (char e in events)
            {
                if (e == 'p') queue.OnPress();
                else queue.OnRelease();
            }
            read.Add(queue.Resolve(sampled) ? "d" : "u");
        }
        Assert.Equal(expected.Split(' '), read);
    }
}
