using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Templates;

/// <summary>
/// The particle rig of effects that rise from the floor: an "Emitter" child at a height above the root, turned so
/// its forward (the way particles leave) points up.
/// </summary>
internal static class UpwardEmitter
{
    public static ParticleSystem Add(SceneObject root, float height)
    {
        var emitter = new SceneObject("Emitter");
        emitter.Transform.SetParent(root.Transform, false);
        emitter.Transform.LocalPosition = new Vector3(0, height, 0);
        emitter.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        return emitter.AddComponent<ParticleSystem>();
    }
}
