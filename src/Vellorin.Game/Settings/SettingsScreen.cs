using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Ui;
using Vellorin.Game.Client;
using Vellorin.Game.Frontend;

namespace Vellorin.Game.Settings;

/// <summary>The "Settings" scene reached from the home screen, and the same settings as a window over a match.</summary>
public sealed class SettingsScreen : Component
{
    public SettingsPanel? panel;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (panel is { Rows.Count: > 0 } && panel.Rows[0].valueButton is { } first) Host.Ui.SetFocus(first);
    }

    public static void Build(Scene scene)
    {
        var canvas = FrontendUi.Screen(T("Title"), T("Subtitle"));
        LocalizedLabel.Attach(canvas.Transform.Find("Title")!.SceneObject, SettingsPanel.Table, "Title");
        LocalizedLabel.Attach(canvas.Transform.Find("Subtitle")!.SceneObject, SettingsPanel.Table, "Subtitle");
        FrontendUi.FollowInterfaceScale(canvas);
        var navigation = canvas.AddComponent<SceneNavigation>();
        var screen = canvas.AddComponent<SettingsScreen>();
        // Centred between the title band and the back button, so it still fits at the largest interface size.
        var area = UiBuilder.Rect(canvas.Transform, "Settings Area");
        area.GetComponent<RectTransform>()!.Stretch(0, 118, 0, 66);
        screen.panel = SettingsPanel.Build(area.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero);
        var back = FrontendUi.Button(canvas.Transform, T("Back"), navigation.HomeScreen, new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(240, 50), "Back Button", 24);
        LocalizedLabel.Attach(back.SceneObject.GetComponentInChildren<Engine.Ui.Text>()!.SceneObject, SettingsPanel.Table, "Back");
        canvas.AddComponent<MenuKeysBack>().onBack = navigation.HomeScreen;
        // The tune plays here too, so the music volume can be heard while it is set.
        FrontendMusic.Add(scene);
    }

    /// <summary>The settings window over a match screen's canvas, hidden until <see cref="SettingsWindow.Open"/>.</summary>
    public static SettingsWindow BuildWindow(Transform canvas)
    {
        var size = SettingsPanel.Size + new Vector2(30, 140);
        var window = FrontendUi.Panel(canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, size, "Settings Window", new ColorRgba(34, 40, 62, 250));
        var title = FrontendUi.Label(window.Transform, T("Title"), 30, new Vector2(0.5f, 0f), new Vector2(0, 12), new Vector2(size.X - 40, 44), FrontendUi.Accent, "Title");
        LocalizedLabel.Attach(title.SceneObject, SettingsPanel.Table, "Title");
        var panel = SettingsPanel.Build(window.Transform, new Vector2(0.5f, 0f), new Vector2(0, 62));
        var component = window.AddComponent(new SettingsWindow { panel = panel });
        var close = FrontendUi.Button(window.Transform, T("Close"), component.Close, new Vector2(0.5f, 1f), new Vector2(0, -12), new Vector2(220, 48), "Close Button", 22);
        LocalizedLabel.Attach(close.SceneObject.GetComponentInChildren<Engine.Ui.Text>()!.SceneObject, SettingsPanel.Table, "Close");
        window.SetActive(false);
        return component;
    }

    private static string T(string key) => Engine.L10n.Localization.GetString(SettingsPanel.Table, key);
}
