/*
 * Holds the names that animator controllers and the code driving them must agree on: parameter
 * hashes for setting values, and state names for building the state machines. FigureAnimators
 * registers TriggerNames as triggers and adds IsMoving, SmallerSize and Direction itself with
 * their own types. A renamed string therefore has to change in the hash, in TriggerNames and in
 * the transitions that spell it out.
 */
using Vellorin.Engine.Animation;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>Parameters and state names shared by every figure and effect animator, addressed by name hash.</summary>
public static class AnimatorParams
{
    public const int Hidden = 0;
    public const int Up = 1;
    public const int Down = 2;
    public const int Left = 3;
    public const int Right = 4;

    /// <summary>
    /// The parameter is called "Destroy", unlike the field and unlike the "Die" state it leads to.
    /// </summary>
    public static readonly int Die = Animator.StringToHash("Destroy");
    public static readonly int Remove = Animator.StringToHash("Remove");
    public static readonly int Summon = Animator.StringToHash("Summon");
    public static readonly int Respawn = Animator.StringToHash("Respawn");
    /// <summary>
    /// A bool, so it is absent from TriggerNames; it holds its value until it is set again.
    /// </summary>
    public static readonly int IsMoving = Animator.StringToHash("IsMoving");
    /// <summary>
    /// Hashes "Defend", which is also the name of the state in BuffClipName.
    /// </summary>
    public static readonly int Buff = Animator.StringToHash("Defend");
    public static readonly int Spell = Animator.StringToHash("Spell");
    public static readonly int Unfold = Animator.StringToHash("Unfold");
    public static readonly int UnfoldFromRight = Animator.StringToHash("UnfoldFromRight");
    public static readonly int Fold = Animator.StringToHash("Fold");
    /// <summary>
    /// An int parameter, likewise left out of TriggerNames.
    /// </summary>
    public static readonly int Direction = Animator.StringToHash("Direction");
    public static readonly int Attack = Animator.StringToHash("Attack");
    public static readonly int GetHit = Animator.StringToHash("GetHit");
    public static readonly int Bump = Animator.StringToHash("Bump");
    public static readonly int Grow = Animator.StringToHash("Grow");
    public static readonly int Shrink = Animator.StringToHash("Shrink");
    public static readonly int SmallerSize = Animator.StringToHash("SmallerSize");

    /// <summary>Animator names of the parameters above, in the same order.</summary>
    public static readonly string[] TriggerNames = ["Destroy", "Remove", "Summon", "Respawn", "Defend", "Spell", "Unfold", "UnfoldFromRight", "Fold", "Attack", "GetHit", "Bump", "Grow", "Shrink"];

    public const string IdleClipName = "Idle";
    public const string DieClipName = "Die";
    public const string AttackClipName = "Attack";
    public const string BuffClipName = "Defend";
    public const string SpellClipName = "Spell";
    public const string GetHitClipName = "GetHit";
    public const string SummonClipName = "Summon";
}
