using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// Shakes the main camera by moving its local position around its home and back. The camera is expected to sit
/// as a child of the object <see cref="CameraFollow"/> moves, so the follow owns the world pose and the shake
/// only ever touches the child's local offset. Overlapping shakes share one resting offset, taken when the first
/// of them starts and put back when the last of them ends, so however they overlap the camera comes back to rest.
/// </summary>
public sealed class CameraEffects : Component
{
    /// <summary>Settings key of the shake's strength, 0 (none) to 1 (full).</summary>
    public const string ScreenShakeKey = "ScreenShake";

    private bool shakingCam;

    // Shakes moving the camera now, and the camera's local offset from before the first of them.
    private int runningShakes;
    private Transform? shakenCam;
    private Vector3 restOffset;

    public static CameraEffects inst = null!;

    /// <summary>
    /// Shakes that run at once at most, all made ahead. Each step of a shake nearly reaches its aim, so with more than a
    /// few under way the camera already shows the last one's: a shake asked for while this many run is left out, which
    /// only hundreds of enemies striking the player in the same tenth of a second ever come to.
    /// </summary>
    public const int MaxShakes = 64;

    // Shakes made and not lost: one cut short by a deactivation never comes back to the spares.
    private int shakesKept;

    protected override void OnCreate()
    {
        inst = this;
        for (var i = spareShakes.Count; i < MaxShakes; i++) spareShakes.Push(new ShakeRun(this));
        shakesKept = MaxShakes;
        World.Scheduler.Reserve(MaxShakes);
    }

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    // Finished shakes, reused: every hit on the player shakes, so a crowd starts many a second.
    private readonly Stack<ShakeRun> spareShakes = new(MaxShakes);

    /// <summary>Starts one shake: <paramref name="dur"/> seconds, offsets within <paramref name="amount"/> units, moving at <paramref name="intensity"/> units per second.</summary>
    public void Shake(float dur, float amount, float intensity)
    {
        ShakeRun run;
        if (spareShakes.Count > 0) run = spareShakes.Pop();
        else if (shakesKept < MaxShakes)
        {
            run = new ShakeRun(this);
            shakesKept++;
        }
        else return;
        var strength = ShakeStrength();
        run.Arm(dur, amount * strength, intensity * strength);
        RunRoutine(run);
    }

    private float ShakeStrength()
    {
        var s = World.Settings.GetFloat(ScreenShakeKey, 1f);
        return s is >= 0f and <= 1f ? s : 1f;
    }

    /// <summary>A shake starts moving <paramref name="cam"/>; returns the resting offset it shakes around.</summary>
    private Vector3 BeginShaking(Transform cam)
    {
        if (runningShakes == 0 || shakenCam != cam)
        {
            shakenCam = cam;
            restOffset = cam.LocalPosition;
            runningShakes = 0;
        }
        runningShakes++;
        shakingCam = true;
        return restOffset;
    }

    /// <summary>A shake has ended; the last one to end puts the camera back at rest.</summary>
    private void EndShaking()
    {
        shakingCam = false;
        if (runningShakes > 0 && --runningShakes > 0) return;
        if (shakenCam != null) shakenCam.LocalPosition = restOffset;
        shakenCam = null;
    }

    // Deactivation cuts the running shakes short: none of them will end, so rest the camera here.
    protected override void OnDeactivate()
    {
        shakesKept = spareShakes.Count;
        if (runningShakes == 0) return;
        runningShakes = 1;
        EndShaking();
    }

    /// <summary>
    /// <see cref="CamShake"/> written out by hand, step for step, so that one object serves shake after shake. It
    /// goes back to the spares when it ends; one cut short by a deactivation is simply dropped.
    /// </summary>
    private sealed class ShakeRun(CameraEffects owner) : IEnumerator
    {
        private float dur, amount, intensity, t;
        private Transform? cam;
        private Vector3 home, aim;
        private int step;

        public object? Current => null;

        public void Arm(float duration, float shakeAmount, float shakeIntensity)
        {
            dur = duration;
            amount = shakeAmount;
            intensity = shakeIntensity;
            step = 0;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    // Another shake is running: let it take this frame's step first, then run side by side.
                    if (owner.shakingCam)
                    {
                        step = 1;
                        return true;
                    }
                    goto case 1;
                case 1:
                    var camera = Camera.MainOf(owner.Scene);
                    if (camera == null) return End();
                    cam = camera.Transform;
                    home = owner.BeginShaking(cam);
                    aim = home + owner.Random.InsideUnitSphere * amount;
                    t = 0f;
                    goto case 2;
                case 2:
                    if (t < dur)
                    {
                        var dt = owner.Time.DeltaTime;
                        cam!.LocalPosition = Approach.MoveTowards(cam.LocalPosition, aim, intensity * dt);
                        if (Vector3.Distance(cam.LocalPosition, aim) < 0.01f)
                            aim = home + owner.Random.InsideUnitSphere * amount;
                        t += dt;
                        step = 2;
                        return true;
                    }
                    owner.EndShaking();
                    return End();
                default:
                    return false;
            }
        }

        private bool End()
        {
            step = 3;
            cam = null;
            owner.spareShakes.Push(this);
            return false;
        }

        public void Reset() => step = 0;
    }

    private IEnumerator CamShake(float dur, float amount, float intensity)
    {
        // Another shake is running: let it take this frame's step first, then run side by side.
        if (shakingCam) yield return null;

        var camera = Camera.MainOf(Scene);
        if (camera == null) yield break;

        var cam = camera.Transform;
        var home = BeginShaking(cam);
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
        EndShaking();
    }
}
