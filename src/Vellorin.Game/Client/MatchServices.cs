using System.Runtime.CompilerServices;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Client;

/// <summary>
/// What the pieces of a match screen need from outside it: the interface sounds, the card portraits and the
/// way to the board. The scene's builder hands them to the scene; every piece of that scene asks its own
/// scene, so a match, the preview and a test each get what they were built with.
/// </summary>
public sealed record MatchServices(IMatchSounds Sounds, IUnitPortraits Portraits, IMatchBoardLocator Locator)
{
    private static readonly ConditionalWeakTable<Scene, MatchServices> ByScene = [];

    /// <summary>No sounds, no pictures (cards keep their swatches), the board found by its tag.</summary>
    public static readonly MatchServices Silent = new(new SilentSounds(), new NoPortraits(), MatchBoardLocator.Tagged);

    /// <summary>Hands the services to a scene being built.</summary>
    public void HandTo(Scene scene) => ByScene.AddOrUpdate(scene, this);

    /// <summary>The services of the scene the component belongs to; silent ones when its scene was given none.</summary>
    public static MatchServices Of(Component component) => For(component.SceneObject.Scene);

    public static MatchServices For(Scene? scene) => scene is not null && ByScene.TryGetValue(scene, out var s) ? s : Silent;

    /// <summary>The services of the active scene, for code that runs outside a component.</summary>
    public static MatchServices Active => For(EngineHost.Current?.Scenes.ActiveScene);

    private sealed class SilentSounds : IMatchSounds
    {
        public void PlayUnitPickSound() { }
        public void PlayWrongUnitPositionSound() { }
        public void PlayGoodUnitPositionSound() { }
        public void PlayMoveUnitCellSound() { }
        public void PlayShowUnitDescriptionSound() { }
        public void PlayHideUnitDescriptionSound() { }
    }

    private sealed class NoPortraits : IUnitPortraits
    {
        public void Request(string unitId, int level, Action<TextureHandle> onReady) { }
    }
}
