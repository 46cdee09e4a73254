namespace Vellorin.Engine.Animation;

/// <summary>The current state of layer 0: its name, hash, clip length and normalized time (1 = one full play; loops go past 1).</summary>
public readonly record struct AnimatorStateInfo(string Name, int NameHash, float Length, float NormalizedTime, bool Loop)
{
    public bool IsName(string name) => Animator.StringToHash(name) == NameHash;
}
