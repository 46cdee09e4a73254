using Vellorin.Engine.Backends;
using Vellorin.Engine.L10n;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Engine.Settings;
using Vellorin.Engine.Ui;
using Vellorin.Game.Profile;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>
/// The process-wide services, started once before the first scene: stored-setting defaults, the stored
/// language, the player profile and the scene loader with its fader. All of them survive scene changes.
/// </summary>
public static class GameServices
{
    public static void Start(EngineHost host)
    {
        // The notice first, so that it hears of a settings or save file that can't be written from the start.
        StorageNotice.Create();
        // Settings next: the defaults are written for every missing key, the language among the readers.
        var settings = new SceneObject("Player Prefs", host);
        settings.AddComponent<PlayerPrefsUtil>();
        SceneObject.DontDestroyOnLoad(settings);
        SelectStoredLanguage();
        // The data's texts (unit, hero and power names) resolve through the same tables.
        LocalizedText.SetResolver(static (table, key, args) => Localization.GetString(table, key, args));

        new SceneObject("Player Data Manager", host).AddComponent<PlayerDataManager>();
        // Records, analytics, the newest version and the debug overlay.
        Services.GameServicesLink.Start(host);

        ButtonWithSound.HookEveryButton(host);

        // Labels follow a change of language; sounds, volumes, quality and accessibility apply before the first screen.
        Settings.LocaleRelabeler.Get(host);
        Settings.SoundEffectsController.Get(host);
        Settings.SettingsApplier.ApplyAll(host);

        var loaderObject = new SceneObject("Scene Loader", host);
        SceneLoader loader = loaderObject.AddComponent<SceneLoader>();
        loader.screenFader = BuildFader();
    }

    /// <summary>The language the player chose last time, when it is one of ours; else the default stays.</summary>
    public static void SelectStoredLanguage() => Settings.LocaleInitializer.SelectStoredLocale();

    private static ScreenFader BuildFader()
    {
        SceneObject canvas = UiBuilder.Canvas("Screen Fader", sortOrder: 1000);
        // Not one of the screens' "UI" objects, which the match components look up by tag.
        canvas.Tag = SceneObject.Untagged;
        SceneObject.DontDestroyOnLoad(canvas);
        SceneObject black = UiBuilder.Panel(canvas.Transform, new ColorRgba(0, 0, 0), "Black");
        black.GetComponent<RectTransform>()!.Stretch();
        var group = canvas.AddComponent(new CanvasGroup { Alpha = 1f, BlocksRaycasts = true });
        var fader = canvas.AddComponent<ScreenFader>();
        fader.canvasGroup = group;
        return fader;
    }
}
