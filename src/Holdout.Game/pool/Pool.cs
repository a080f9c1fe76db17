using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>Reuses scene objects instead of creating and destroying them.</summary>
public sealed class Pool : Component
{
    public static Pool inst = null!;

    protected override void OnCreate() => inst = this;

    public static SceneObject Spawn(ObjectTemplate objectToSpawn, Vector3 position, Quaternion rotation) =>
        Spawn(objectToSpawn, position, rotation, null);

    public static SceneObject Spawn(ObjectTemplate objectToSpawn, Vector3 position, Quaternion rotation, SceneObject? parent) =>
        inst.Scene.Instantiate(objectToSpawn, position, rotation, parent?.Transform);

    public static new void Destroy(SceneObject objectToDestroy) => SceneObject.Destroy(objectToDestroy);

    public static new void Destroy(SceneObject objectToDestroy, float time) => SceneObject.Destroy(objectToDestroy, time);
}
