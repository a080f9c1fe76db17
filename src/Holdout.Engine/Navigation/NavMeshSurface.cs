using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Scenes;

namespace Holdout.Engine.Navigation;

/// <summary>
/// The walkable floor of a scene. Put it on the floor object: with no <see cref="Size"/> set it takes the top face of
/// the floor's box collider. It bakes the navigation mesh before the first frame (or at the first query, if that
/// comes sooner), carving out the static obstacles that exist by then. One per scene.
/// </summary>
public sealed class NavMeshSurface : Component
{
    private NavMesh? mesh;

    /// <summary>Area size on x and z, centred on the object; zero means "the box collider's top face".</summary>
    public Vector2 Size { get; set; }

    public float AgentRadius { get; set; } = 0.5f;
    public float AgentHeight { get; set; } = 2f;
    public float StepHeight { get; set; } = 0.3f;
    public float CellSize { get; set; } = 0.5f;
    public int ObstacleLayers { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>The baked mesh; baked now if it was not yet.</summary>
    public NavMesh NavMesh => mesh ??= Bake();

    public bool IsBaked => mesh != null;

    /// <summary>Bakes again, for example after obstacles were added or removed.</summary>
    public NavMesh Rebake() => mesh = Bake();

    public NavMeshBuildSettings BuildSettings()
    {
        var t = Transform;
        Vector3 min, max;
        if (Size != Vector2.Zero)
        {
            var p = t.Position;
            var half = new Vector3(Size.X, 0, Size.Y) * 0.5f;
            min = p - half;
            max = p + half;
        }
        else
        {
            var box = GetComponent<BoxCollider>();
            if (box == null)
                throw new InvalidOperationException($"The navigation surface on '{SceneObject.Name}' needs a Size or a box collider to take the floor from.");
            var centre = t.TransformPoint(box.Center);
            var half = Collider.AbsScale(box.Size * t.LossyScale) * 0.5f;
            min = centre - half;
            max = centre + half;
        }
        return new NavMeshBuildSettings(min, max)
        {
            AgentRadius = AgentRadius,
            AgentHeight = AgentHeight,
            StepHeight = StepHeight,
            CellSize = CellSize,
            ObstacleLayers = ObstacleLayers,
        };
    }

    private NavMesh Bake() => NavMesh.Bake(Physics, BuildSettings());

    protected override void OnActivate() => Scene.NavMeshSurface = this;

    protected override void OnDeactivate()
    {
        if (Scene.NavMeshSurface == this) Scene.NavMeshSurface = null;
    }

    protected override void BeforeFirstFrame() => mesh ??= Bake();

    protected override void OnDestroyed() => mesh = null;
}
