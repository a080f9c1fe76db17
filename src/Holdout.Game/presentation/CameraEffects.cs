using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// Shakes the main camera by moving its local position around its home and back. The camera is expected to sit
/// as a child of the object <see cref="CameraFollow"/> moves, so the follow owns the world pose and the shake
/// only ever touches the child's local offset.
/// </summary>
public sealed class CameraEffects : Component
{
    private bool shakingCam;

    public static CameraEffects inst = null!;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    /// <summary>Starts one shake: <paramref name="dur"/> seconds, offsets within <paramref name="amount"/> units, moving at <paramref name="intensity"/> units per second.</summary>
    public void Shake(float dur, float amount, float intensity) => StartRoutine(CamShake(dur, amount, intensity));

    private IEnumerator CamShake(float dur, float amount, float intensity)
    {
        // Another shake is running: let it take this frame's step first, then run side by side.
        if (shakingCam) yield return null;

        var camera = Camera.MainOf(Scene);
        if (camera == null) yield break;

        shakingCam = true;
        var cam = camera.Transform;
        var home = cam.LocalPosition;
        var aim = home + Random.InsideUnitSphere * amount;
        var t = 0f;
        while (t < dur)
        {
            var dt = Time.DeltaTime;
            cam.LocalPosition = Approach.MoveTowards(cam.LocalPosition, aim, intensity * dt);
            if (Vector3.Distance(cam.LocalPosition, aim) < 0.01f)
                aim = home + Random.InsideUnitSphere * amount;
            t += dt;
            yield return null;
        }
        cam.LocalPosition = home;
        shakingCam = false;
    }
}
