namespace Vellorin.Game.Client;

/// <summary>
/// Where the match screen's interface sounds go. The game's sound-effects service sets itself here; with
/// none set the screen stays silent (tests, headless runs).
/// </summary>
public static class MatchSounds
{
    private static readonly IMatchSounds Silent = new SilentSounds();

    public static IMatchSounds Current { get; set; } = Silent;

    public static void Reset() => Current = Silent;

    private sealed class SilentSounds : IMatchSounds
    {
        public void PlayUnitPickSound() { }
        public void PlayWrongUnitPositionSound() { }
        public void PlayGoodUnitPositionSound() { }
        public void PlayMoveUnitCellSound() { }
        public void PlayShowUnitDescriptionSound() { }
        public void PlayHideUnitDescriptionSound() { }
    }
}
