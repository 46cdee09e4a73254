using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>One heart of the lives display: the active image over the lost one.</summary>
public sealed class PlayerLifeHeart : Component
{
    public SceneObject? activeHeart;
    public SceneObject? lostHeart;

    protected override bool WantsUpdate => false;

    public bool IsShownActive => SceneObject.ActiveSelf && activeHeart is { ActiveSelf: true };
}
