namespace Vellorin.Game.Client;

/// <summary>The interface sounds that board input and the panels play.</summary>
public interface IMatchSounds
{
    void PlayUnitPickSound();
    void PlayWrongUnitPositionSound();
    void PlayGoodUnitPositionSound();
    void PlayMoveUnitCellSound();
    void PlayShowUnitDescriptionSound();
    void PlayHideUnitDescriptionSound();
}
