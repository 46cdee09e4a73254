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

    /// <summary>Figures already on the board take the faction colours of the palette now in use.</summary>
    public static void RepaintFigures(EngineHost host)
    {
        foreach (var unit in host.FindAllComponents<Presentation.Visuals.UnitVisual>())
            if (unit.Faction != Rules.Model.Factions.None) unit.FactionPainter?.Invoke(unit, unit.Faction);
        foreach (var hero in host.FindAllComponents<Presentation.Visuals.HeroVisuals>())
            if (hero.Faction != Rules.Model.Factions.None) hero.FactionPainter?.Invoke(hero, hero.Faction);
    }

    public static void ApplyAccessibility(EngineHost host)
    {
        host.Ui.Scale = UserSettings.InterfaceScalePercent / 100f;
        bool paletteChanged = GameColorManager.ColorBlindSafe != UserSettings.ColorBlindPalette;
        GameColorManager.ColorBlindSafe = UserSettings.ColorBlindPalette;
        if (paletteChanged) RepaintFigures(host);
        bool reduce = UserSettings.ReduceMotion;
        CameraShake.Strength = reduce ? 0f : 1f;
        Material.PulseStrength = reduce ? 0.35f : 1f;
    }
}
