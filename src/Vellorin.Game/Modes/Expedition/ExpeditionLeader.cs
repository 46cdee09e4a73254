/*
 * Holds one leader's state on the map, the player's or an enemy's, and switches its exclamation
 * mark. The phases read and change the values directly; the two emote routines are meant to be
 * yielded, so the caller waits for them.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Game.Server;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Modes.Expedition;

/// <summary>
/// A leader standing on the map, with the values it fights with. The player's leader keeps them from fight
/// to fight; rewards change them.
/// </summary>
public sealed class ExpeditionLeader : Component
{
    public BoardOrientation? Orientation;
    public SceneObject? exclamationEmote;
    public float exclamationEmoteDuration = 0.6f;

    public UnitVisualAnims? Anims { get; private set; }
    public ExpeditionLeaderData LeaderData { get; set; } = new();
    public BoardPosition Position { get; set; }
    public Battalion Battalion { get; set; } = new();
    public Factions Faction { get; set; }
    public int Health { get; set; }
    public int RecruitPoints { get; set; }
    public int Lives { get; set; }

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        Anims = GetComponent<UnitVisualAnims>();
        // An orientation set by the builder is kept; otherwise the children are searched, inactive
        // ones included.
        Orientation ??= GetComponentInChildren<BoardOrientation>(true);
    }

    public IEnumerator PlayExclamationEmote()
    {
        exclamationEmote?.SetActive(true);
        // A duration of zero or less ends the routine at once. The mark stays on until
        // HideExclamationEmote is run.
        if (exclamationEmoteDuration > 0) yield return Wait.Seconds(exclamationEmoteDuration);
    }

    public IEnumerator HideExclamationEmote()
    {
        exclamationEmote?.SetActive(false);
        yield return null;
    }
}
