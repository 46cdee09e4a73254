using System.Numerics;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Frontend;

/// <summary>The "LoadingScene": shown between two screens while the next one is built.</summary>
public static class LoadingScreen
{
    public static void Build(Scene scene)
    {
        var canvas = Engine.Ui.UiBuilder.Canvas("UI");
        Engine.Ui.UiBuilder.Panel(canvas.Transform, FrontendUi.Backdrop, "Backdrop").GetComponent<Engine.Ui.RectTransform>()!.Stretch();
        FrontendUi.Label(canvas.Transform, FrontendUi.Text("Home", "Loading"), 34, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 60), FrontendUi.Muted);
        _ = scene;
    }
}
