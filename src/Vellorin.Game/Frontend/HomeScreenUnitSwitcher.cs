using Vellorin.Engine.Animation;
using Vellorin.Engine.Logging;
using Vellorin.Engine.Runtime;
using Vellorin.Game.Presentation.Visuals;
using Vellorin.Rules.Model;

namespace Vellorin.Game.Frontend;

/// <summary>
/// The unit standing on the home screen: one of several figures, the first one on the first visit and another
/// one on each later visit. A click plays one of its moves; every few clicks another unit takes its place.
/// </summary>
public sealed class HomeScreenUnitSwitcher : Component
{
    public static bool firstTimeInScene = true;
    /// <summary>The unit shown on the last visit, so the next visit can show another.</summary>
    private static int lastShownIndex = -1;

    public Template? changeUnitParticles;
    public readonly List<SceneObject> units = [];
    public int changeUnitAfterNumberOfClicks = 5;
    public readonly List<int> animTriggers = [AnimatorParams.Attack, AnimatorParams.Summon, AnimatorParams.GetHit];
    public int clickCount;
    public SceneObject? currentUnit;
    public int currentUnitIndex = -1;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (firstTimeInScene)
        {
            currentUnitIndex = 0;
            firstTimeInScene = false;
        }
        else
        {
            currentUnitIndex = lastShownIndex < units.Count ? lastShownIndex : -1;
            DrawNewIndex();
            // With a single unit there is nothing to draw: it is the one shown.
            if (currentUnitIndex < 0) currentUnitIndex = 0;
        }
        ShowUnit();
    }

    public void DrawNewIndex()
    {
        if (units.Count < 2)
        {
            Log.Error("You must provide at least 2 units to HomeScreenUnitSwitcher");
            return;
        }
        int index;
        do index = RandomSource.Range(0, units.Count); while (index == currentUnitIndex);
        currentUnitIndex = index;
    }

    private void ShowUnit()
    {
        if (currentUnitIndex < 0 || currentUnitIndex >= units.Count) return;
        for (int i = 0; i < units.Count; i++) units[i].SetActive(i == currentUnitIndex);
        currentUnit = units[currentUnitIndex];
        lastShownIndex = currentUnitIndex;
    }

    /// <summary>A click on the unit.</summary>
    public void Touch()
    {
        if (currentUnit is null) return;
        Fire(animTriggers[RandomSource.Range(0, animTriggers.Count)]);
        clickCount++;
        if (clickCount < changeUnitAfterNumberOfClicks) return;
        clickCount = 0;
        DrawNewIndex();
        if (changeUnitParticles is not null) changeUnitParticles.Instantiate(Transform);
        ShowUnit();
        Fire(AnimatorParams.Summon);
    }

    private void Fire(int trigger)
    {
        if (currentUnit is null) return;
        foreach (var animator in currentUnit.GetComponentsInChildren<Animator>(includeInactive: false)) animator.SetTrigger(trigger);
    }
}
