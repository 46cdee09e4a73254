namespace Vellorin.Game.Client;

/// <summary>A unit level as stars, for cards and panels.</summary>
public static class LevelStars
{
    public static string Text(int level) => new('★', Math.Clamp(level, 0, 4));
}
