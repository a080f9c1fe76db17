using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Navigation;

/// <summary>
/// What a navigation mesh is baked from: a rectangle of walkable floor at <see cref="Height"/>, minus every static,
/// solid collider on <see cref="ObstacleLayers"/> that stands in the agent's way (between <see cref="StepHeight"/>
/// and <see cref="AgentHeight"/> above the floor), kept <see cref="AgentRadius"/> clear.
/// </summary>
public readonly record struct NavMeshBuildSettings
{
    public NavMeshBuildSettings(Vector3 areaMin, Vector3 areaMax)
    {
        AreaMin = areaMin;
        AreaMax = areaMax;
        Height = areaMax.Y;
    }

    /// <summary>Corner of the floor rectangle with the smallest x and z.</summary>
    public Vector3 AreaMin { get; init; }

    /// <summary>Corner of the floor rectangle with the largest x and z.</summary>
    public Vector3 AreaMax { get; init; }

    /// <summary>Height of the walkable surface; path corners lie on it.</summary>
    public float Height { get; init; }

    public float AgentRadius { get; init; } = 0.5f;
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Obstacles lower than this above the floor are walked over.</summary>
    public float StepHeight { get; init; } = 0.3f;

    /// <summary>Side of one grid cell; smaller is finer and slower to search.</summary>
    public float CellSize { get; init; } = 0.5f;

    public int ObstacleLayers { get; init; } = PhysicsWorld.AllLayers;
}
