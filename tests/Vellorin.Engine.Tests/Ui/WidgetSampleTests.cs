/*
 * Builds the widget sample as a registered scene, runs it for thirty frames at two window sizes,
 * and checks that the expected widgets exist, are drawn and fit the canvas. The counting renderer
 * stands in for a picture: it tells how many calls were made, not how they look.
 */
using Vellorin.Engine.Runtime;
using Vellorin.EngineSample;
using Vellorin.Engine.Ui;

namespace Vellorin.Engine.Tests.Ui;

using Text = Vellorin.Engine.Ui.Text;

public class WidgetSampleTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_sample_builds_every_widget_draws_them_and_stays_within_the_canvas(int width, int height)
    {
        using var t = new TestHost(width, height);
        t.Host.Scenes.Register(WidgetSample.SceneName, s => WidgetSample.Build(s.Host));
        t.Host.Scenes.Load(WidgetSample.SceneName);
        t.Steps(30);

        var canvas = SceneObject.FindWithTag("UI")!;
        Assert.NotNull(canvas.GetComponentInChildren<Button>());
        Assert.NotNull(canvas.GetComponentInChildren<Toggle>());
        Assert.NotNull(canvas.GetComponentInChildren<Slider>());
        Assert.NotNull(canvas.GetComponentInChildren<Dropdown>());
        Assert.Equal(2, canvas.GetComponentsInChildren<InputField>().Count);
        Assert.NotNull(canvas.GetComponentInChildren<ScrollView>());
        Assert.NotNull(canvas.GetComponentInChildren<CanvasGroup>());
        Assert.NotNull(canvas.GetComponentInChildren<GridLayoutGroup>());
        Assert.NotNull(canvas.GetComponentInChildren<HorizontalLayoutGroup>());

        var r = t.Backend.CountingRenderer;
        // One pass after thirty frames means that the counts cover a single frame.
        Assert.Equal(1, r.CanvasPasses);
        Assert.True(r.RectCalls > 30);
        Assert.True(r.TextCalls > 10);
        foreach (var rt in canvas.GetComponentsInChildren<RectTransform>())
        {
            // Scrolled content may lie beyond the canvas because the viewport clips it, so it is
            // left out.
            if (rt.SceneObject.Transform.Parent?.SceneObject.Name == "Viewport" || rt.GetComponentInParent<ScrollView>() is not null) continue;
            // The limits are canvas units, 1280×720 at both window sizes, with half a unit of
            // slack for rounding below.
            Assert.InRange(rt.Rect.X, 0, 1280);
            Assert.InRange(rt.Rect.Y + rt.Rect.Height, 0, 720.5f);
        }
        Assert.True(canvas.GetComponentsInChildren<Text>().All(x => x.Lines.Count <= 2));
    }
}
