using Vellorin.Engine.Rendering;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Settings;

/// <summary>
/// Applies every stored setting at start and after the settings screen changes one: volumes, frame rate,
/// quality and resolution, interface scale, colour palette and reduced motion.
/// </summary>
public static class SettingsApplier
{
    public static void ApplyAll(EngineHost host)
    {
        host.MakeCurrent();
        SoundVolumeInitializer.Apply(host);
        Quality(host).UpdateGameQuality();
        ApplyAccessibility(host);
    }

    /// <summary>The process-wide quality component, made on a persistent object when there is none yet.</summary>
    public static GameQuality Quality(EngineHost host)
    {
        host.MakeCurrent();
        if (SceneObject.Find("Game Quality") is { } existing && existing.GetComponent<GameQuality>() is { } q) return q;
        var obj = new SceneObject("Game Quality", host);
        SceneObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<GameQuality>();
    }

    public static void ApplyAccessibility(EngineHost host)
    {
        host.Ui.Scale = UserSettings.InterfaceScalePercent / 100f;
        GameColorManager.ColorBlindSafe = UserSettings.ColorBlindPalette;
        bool reduce = UserSettings.ReduceMotion;
        CameraShake.Strength = reduce ? 0f : 1f;
        Material.PulseStrength = reduce ? 0.35f : 1f;
    }
}
