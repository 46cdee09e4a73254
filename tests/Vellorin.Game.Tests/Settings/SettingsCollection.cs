namespace Vellorin.Game.Tests.Settings;

/// <summary>The settings tests change process-wide state (stored settings, language, palette, shake), so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SettingsCollection
{
    public const string Name = "Settings statics";
}
