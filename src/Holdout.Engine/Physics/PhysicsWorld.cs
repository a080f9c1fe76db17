using Holdout.Engine.Scenes;

namespace Holdout.Engine.Physics;

/// <summary>The physics of one scene, stepped in the fixed step after the fixed updates.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Advances the simulation by one fixed step and reports trigger contacts.</summary>
    internal void Step(float dt)
    {
    }

    public void Dispose()
    {
    }
}
