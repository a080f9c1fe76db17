/*
 * Tells IMoveHandler.OnMove which way to go; with no neutral member, the default value is Left.
 */
namespace Holdout.Engine.UI;

public enum MoveDirection
{
    Left,
    Right,
    Up,
    Down,
}
