/*
 * Shows one of two marks, picked by Faction at each call, after Start has hidden both. Focus
 * lights the mark, then waits focusDuration; the mark stays lit until Unfocus.
 */
using System.Collections;
using Vellorin.Engine.Runtime;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Presentation.Visuals;

/// <summary>The mark that shows which hero is acting.</summary>
public sealed class HeroVisualFocus : Component
{
    public SceneObject? allyVisuals;
    public SceneObject? enemyVisuals;
    public float focusDuration = 0.3f;
    public Factions Faction;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        allyVisuals?.SetActive(false);
        enemyVisuals?.SetActive(false);
    }

    /// <summary>
    /// Factions other than Ally, None included, use the enemy mark.
    /// </summary>
    private SceneObject? Mark => Faction == Factions.Ally ? allyVisuals : enemyVisuals;

    public IEnumerator Focus()
    {
        Mark?.SetActive(true);
        yield return Wait.Seconds(focusDuration);
    }

    public void Unfocus() => Mark?.SetActive(false);
}
