using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Heropowers;

/// <summary>Adds the animation of every hero-power action to the holder of a board's animations.</summary>
public static class HeroPowerAnimations
{
    public static void AddAll(SceneObject holder)
    {
    }
}
