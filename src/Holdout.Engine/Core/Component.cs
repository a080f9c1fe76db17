using System.Collections;
using System.Numerics;
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Routines;
using Holdout.Engine.Scenes;

namespace Holdout.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in order: <see cref="OnCreate"/> (once, at the
/// object's first activation), <see cref="OnActivate"/> (every activation), <see cref="BeforeFirstFrame"/>
/// (once, before the first <see cref="Update"/> or <see cref="FixedStep"/>), then every frame
/// <see cref="FixedStep"/>, <see cref="Update"/> and <see cref="LateUpdate"/>, <see cref="OnDeactivate"/> on every
/// deactivation and <see cref="OnDestroyed"/> once at the end.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            var scene = SceneObject?.Scene;
            if (scene == null || !SceneObject!.ActiveInHierarchy) return;
            if (value) scene.ActivateComponent(this);
            else scene.DeactivateComponent(this);
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    /// <summary>
    /// Whether this component's frame and late updates go on while the world is paused (a pause panel, the canvas
    /// that routes its clicks). Everything else holds still. Fixed steps and routines never run in a pause.
    /// </summary>
    public bool RunsWhilePaused { get; set; }
    public bool IsDestroyed { get; internal set; }

    // Lifecycle bookkeeping kept by the scene.
    internal bool IsCreated;
    internal bool IsStarted;
    internal bool IsLive;
    internal bool StartQueued;
    internal int RoutineEpoch;
    internal readonly int[] PhaseSlots = { -1, -1, -1 };

    // ----- the world around this component -----

    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a scene.");
    public World World => Scene.World;
    public Clock Time => World.Clock;
    public InputState Input => World.Input;
    public GameRandom Random => World.Random;
    public DiagnosticLog Log => World.Log;
    public PhysicsWorld Physics => Scene.Physics;
    public Screen Screen => World.Screen;

    // ----- lifecycle, overridden by behaviours -----

    protected virtual void OnCreate() { }
    protected virtual void OnActivate() { }
    protected virtual void BeforeFirstFrame() { }
    protected virtual void Update() { }
    protected virtual void FixedStep() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDeactivate() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnTriggerContact(Collider other) { }

    // The scene calls through these, so overrides everywhere can simply be `protected override`.
    internal void CallCreate() => OnCreate();
    internal void CallActivate() => OnActivate();
    internal void CallBeforeFirstFrame() => BeforeFirstFrame();
    internal void CallUpdate() => Update();
    internal void CallFixedStep() => FixedStep();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallDeactivate() => OnDeactivate();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallTriggerContact(Collider other) => OnTriggerContact(other);

    /// <summary>Called when the component is added to an object, live or not; engine components use it to wire up.</summary>
    internal virtual void OnAttached() { }

    /// <summary>
    /// What the engine looks up about this component's type (the per-frame calls it overrides, the methods it can be
    /// called on by name) is found when its first component is attached, while a level loads, rather than in play.
    /// </summary>
    internal void LearnType()
    {
        var type = GetType();
        LifecycleOverrides.Of(type);
        CallsByName.Of(type);
    }

    // ----- routines and delayed calls -----

    /// <summary>Runs the routine at once up to its first wait. Does nothing on an inactive object.</summary>
    public Routine? StartRoutine(IEnumerator routine) => World.Scheduler.Start(this, routine);

    /// <summary>Starts the routine method of this component with that name, passing one argument (or none).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null) =>
        World.Scheduler.StartByName(this, methodName, argument);

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="state"/> after <paramref name="seconds"/> of game time, as a
    /// routine of this component that waits and then calls would (same slot, stops when the object is deactivated),
    /// but without allocating: pass a cached delegate, such as a static lambda, not a closure.
    /// </summary>
    public void StartTimer(float seconds, Action<object?> call, object? state) =>
        World.Scheduler.StartTimer(this, seconds, call, state);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator)"/> does, for one that nobody will wait for or stop:
    /// the engine's record of it is reused afterwards, so a body that is itself reused makes starting allocate nothing.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => World.Scheduler.Run(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine started on this component.</summary>
    public void StopAllRoutines() => RoutineEpoch++;

    /// <summary>Calls this component's method of that name after a delay in seconds of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) =>
        World.Scheduler.Invoke(this, methodName, delaySeconds);

    public void CancelInvoke(string methodName) => World.Scheduler.CancelInvoke(this, methodName);
    public void CancelInvoke() => World.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => World.Scheduler.IsInvoking(this, methodName);

    // ----- object helpers -----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public SceneObject Instantiate(ObjectTemplate template) => Scene.Instantiate(template);
    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public static void Destroy(SceneObject obj) => SceneObject.Destroy(obj);
    public static void Destroy(SceneObject obj, float delaySeconds) => SceneObject.Destroy(obj, delaySeconds);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name ?? "(detached)"}";
}
