using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation;

/// <summary>How much faster than authored the animations run at each speed setting.</summary>
public sealed class AnimationSpeedFactors
{
    public float regular = 1f;
    public float fast = 2f;
    public float lightningFast = 4f;

    public float GetSpeedFactor(AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Regular => regular,
        AnimationSpeed.Fast => fast,
        AnimationSpeed.LightningFast => lightningFast,
        _ => throw new ArgumentOutOfRangeException(nameof(speed), speed, null),
    };
}
