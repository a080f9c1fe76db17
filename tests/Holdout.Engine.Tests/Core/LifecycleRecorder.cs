/*
 * Turns engine callbacks into "label:callback" strings kept in call order, so that a test can
 * check the sequence across one or several components by comparing a plain list.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Core;

/// <summary>A component that writes every callback it gets into a shared journal.</summary>
public sealed class LifecycleRecorder : Component
{
    /// <summary>
    /// Recorders that are handed the same list interleave their entries, which shows the order
    /// between objects too.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "c";

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected override void OnCreate() => Note("create");
    protected override void OnActivate() => Note("activate");
    protected override void BeforeFirstFrame() => Note("start");
    protected override void Update() => Note("update");
    protected override void FixedStep() => Note("fixed");
    protected override void LateUpdate() => Note("late");
    protected override void OnDeactivate() => Note("deactivate");
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnTriggerContact(Collider other) => Note("trigger");
}
