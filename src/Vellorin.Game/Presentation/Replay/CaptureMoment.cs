/*
 * Listens to an ActionAnims as it announces each action, and keeps its regular speed factor high
 * until the wanted action comes up. Start saves and raises the factor, OnActionStarting counts
 * matches and restores it, and Update quits the host once the delay has passed. The anims field
 * must be set before Start runs, which otherwise does nothing.
 */
using System.Globalization;
using Vellorin.Engine.Runtime;

namespace Vellorin.Game.Presentation.Replay;

/// <summary>
/// Fast-forwards a replay to the k-th action of a kind, plays it at the chosen speed and ends the run a
/// moment later, so that a screenshot shows that moment (written "TYPE:K:SECONDS", e.g. "UnitDuelAction:3:0.4").
/// </summary>
public sealed class CaptureMoment : Component
{
    public const float FastForwardFactor = 30f;

    public string actionType = "";
    public int occurrence = 1;
    public float delaySeconds = 0.3f;
    public ActionAnims? anims;

    private int seen;
    private float normalRegular = 1f;
    private float capturedAt = -1f;

    public static bool TryParse(string spec, out string type, out int occurrence, out float delay)
    {
        var parts = spec.Split(':');
        type = parts[0];
        occurrence = 1;
        delay = 0.3f;
        if (type.Length == 0 || parts.Length > 3) return false;
        // "UnitDuelAction" alone skips both parses and keeps 1 and 0.3. NumberStyles.None refuses
        // signs and spaces in the count.
        if (parts.Length > 1 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out occurrence)) return false;
        if (parts.Length > 2 && !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out delay)) return false;
        return occurrence >= 1 && delay >= 0;
    }

    protected override void Start()
    {
        if (anims is null) return;
        normalRegular = anims.speedFactors.regular;
        anims.speedFactors.regular = FastForwardFactor;
        anims.ActionStarting += OnActionStarting;
    }

    protected override void OnDestroy()
    {
        if (anims is not null) anims.ActionStarting -= OnActionStarting;
    }

    private void OnActionStarting(Rules.Actions.Action action)
    {
        // The order of these tests matters: seen grows only on an exact type name match before the
        // capture, so with occurrence 3 two matches return here and the third goes on.
        if (capturedAt >= 0f || action.GetType().Name != actionType || ++seen < occurrence || anims is null) return;
        anims.speedFactors.regular = normalRegular;
        capturedAt = Time.TimeSinceStart;
    }

    protected override void Update()
    {
        if (capturedAt >= 0f && Time.TimeSinceStart - capturedAt >= delaySeconds) Host.Quit();
    }
}
