/*
 * Tells whether a MoveUnitAction changed the unit's row or kept it.
 */
namespace Vellorin.Rules.Actions;

public enum MoveDirection
{
    Horizontal = 0,
    Vertical = 1,
}
