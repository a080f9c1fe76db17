/*
 * Three exclusive player states; an unassigned field starts as Idle, being zero.
 */
namespace Holdout.Game;

public enum PlayerState
{
    Idle = 0,
    Moving = 1,
    Dead = 2,
}
