namespace Vellorin.Engine.Animation;

/// <summary>
/// A state of an animator: a clip length in seconds, whether it loops, its playback speed, and the pose
/// callback that puts the figure in shape for a normalized time (0 to 1 over one play of the clip).
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, bool loop = false, float speed = 1f, Action<Animator, float>? pose = null)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, $"State {name} needs a positive length.");
        Name = name;
        NameHash = Animator.StringToHash(name);
        Length = length;
        Loop = loop;
        Speed = speed;
        Pose = pose;
    }

    public string Name { get; }
    public int NameHash { get; }
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    public Action<Animator, float>? Pose { get; set; }
    public override string ToString() => Name;
}
