namespace Holdout.Engine.Animation;

/// <summary>What a character's procedural pose shows.</summary>
public enum PoseState { Idle, Walking, Attacking, Dead }
