using System.Numerics;

namespace Holdout.Game;

/// <summary>
/// What one enemy's chase keeps from frame to frame: its timings, its reach and its way. Held in the horde's flat
/// array while the enemy is walked, and on the enemy itself between lives (a pooled enemy keeps it over them).
/// </summary>
internal struct ChaseState
{
    public float LastPathUpdateTime;
    public float LastAttackTime;
    public float AttackDistance;

    /// <summary>The ground speed last handed to the animator, so an unchanged one is not written again.</summary>
    public float Stride;

    /// <summary>Whether the enemy has a navigation agent to ask for ways with.</summary>
    public bool HasAgent;

    public bool HasPath;
    public bool LastLeg;

    /// <summary>
    /// A fresh way starts where the enemy stood on the mesh at the refresh, a corner like the others: the next step
    /// drops it when it lies within reach, and uses up that step's one drop.
    /// </summary>
    public bool StartPending;
    public Vector3 Start;

    /// <summary>The cell whose centre is the next corner, or <see cref="Holdout.Engine.Navigation.GoalField.GoalCorner"/> on the last leg.</summary>
    public int CornerCell;
    public Vector3 Corner;

    /// <summary>The target's position, on the mesh, at the last refresh.</summary>
    public Vector3 PathGoal;
}
