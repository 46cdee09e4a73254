/*
 * Names three speeds; a default value is Regular, being zero.
 */
namespace Vellorin.Rules.Model;

public enum AnimationSpeed
{
    Regular = 0,
    Fast = 1,
    LightningFast = 2,
}
