/*
 * Gives the physics tests one simulation with one scene, and short ways to fill it. Each builder
 * sets the object's place, collider and any body first and hands it to the scene last, so the
 * scene receives it complete. Time moves only when a test steps Sim itself.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Physics;
using Holdout.Engine.Scenes;

namespace Holdout.Engine.Tests.Physics;

/// <summary>Builds small physics scenes for the tests: a simulation stepping 50 fixed steps a second.</summary>
internal sealed class PhysicsScene
{
    public readonly Simulation Sim = new(frameTime: 0.02f);
    public readonly Scene Scene;

    public PhysicsScene() => Scene = Sim.NewScene();

    public PhysicsWorld Physics => Scene.Physics;

    /// <summary>
    /// The position is the box's centre. With add false the object is returned outside the scene,
    /// for the caller to add.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, bool add = true)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return add ? Scene.Add(o) : o;
    }

    /// <summary>
    /// Without a body the sphere is a bare collider; a body passed in is attached to the new object
    /// and so serves one sphere.
    /// </summary>
    public SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false, RigidBody? body = null, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (body != null) o.AddComponent(body);
        return Scene.Add(o);
    }

    /// <summary>An upright character: a capsule of height 2 standing with its feet at the pivot.</summary>
    public SceneObject Capsule(string name, Vector3 feet, bool kinematic = false, bool freezeRotation = true, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = feet;
        var c = o.AddComponent<CapsuleCollider>();
        // Raising the centre by 1, half the height, puts the capsule's lowest point at the pivot.
        c.Center = new Vector3(0, 1, 0);
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.FreezeRotation = freezeRotation;
        return Scene.Add(o);
    }

    /// <summary>
    /// One unit thick and centred at -0.5, so its top lies at y = 0.
    /// </summary>
    public SceneObject Floor(float size = 60f) => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));
}
