using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Routines;

namespace Holdout.Game;

/// <summary>
/// The player's view cone. Every 0.2 s it looks for colliders within its radius: those inside the cone with a
/// free line of sight become the visible targets, and every live enemy in range asks the firing component to
/// use the weapon. Every late update it rebuilds the fan mesh that shows the cone up to the first obstacle.
/// </summary>
public sealed class FieldOfView : Component
{
    public const float SearchDelay = 0.2f;
    public const string ViewObjectName = "1view";
    public const string ViewMeshName = "View Mesh";
    public const string FireLogLine = "goooo";

    public float viewRadius = 10f;

    /// <summary>Full opening angle in degrees (0..360), centred on the view's heading.</summary>
    public float viewAngle = 90f;

    /// <summary>Layers that block sight.</summary>
    public int obstacleMask;

    /// <summary>Targets inside the cone with a free line of sight, from the last search. None once the player died.</summary>
    public List<SceneObject>? visibleTargets = new();

    /// <summary>Rays per degree of the fan.</summary>
    public float meshResolution = 1f;

    public int edgeResolveIterations = 4;
    public float edgeDstThreshold = 0.5f;

    public PlayerAttack Attack = null!;

    /// <summary>Ends the periodic search for good (the player's death): the routine stops at its next turn.</summary>
    public void DiscardVisibleTargets() => visibleTargets = null;

    /// <summary>The horizontal unit direction of a heading in degrees; with <paramref name="angleIsGlobal"/> false the view's yaw is added first.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Transform.EulerAngles.Y;
        var a = angleInDegrees * 0.017453292f;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    public IEnumerator FindTargetsWithDelay(float delay)
    {
        var wait = Wait.Seconds(delay);
        while (true)
        {
            yield return wait;
            if (visibleTargets == null) yield break;
            FindVisibleTargets();
        }
    }

    private void FindVisibleTargets()
    {
    }
}
