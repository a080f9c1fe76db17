using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// The player's hit flash: every renderer of the character shows a bright flash material for a moment, then gets
/// its own material back. A hit during a flash restarts it rather than stacking, so no material is ever lost.
/// </summary>
public sealed class PlayerHitFlash : Component
{
    public float flashDuration = 0.12f;

    public Material flashMaterial = new("HitFlash", new Color(1f, 0.45f, 0.4f), lit: false) { Emission = new Color(0.6f, 0.15f, 0.1f) };

    private readonly List<MeshRenderer> renderers = new();
    private Material[] restMaterials = [];
    private bool flashing;

    // One timer at a time: a hit while it runs only moves the restore later, and the timer, finding the time not
    // yet come, waits again for what is left. A crowd hits the player many times a second, and a timer per hit
    // would keep as many alive at once.
    private double restoreDue;
    private bool timerRunning;
    private static readonly Action<object?> RestoreIfDue = state => ((PlayerHitFlash)state!).RestoreWhenDue();

    protected override void BeforeFirstFrame() => Gather();

    /// <summary>True while the character shows the flash.</summary>
    public bool IsFlashing => flashing;

    public void Flash()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (renderers.Count == 0) Gather();
        if (!flashing)
        {
            for (var i = 0; i < renderers.Count; i++) restMaterials[i] = renderers[i].Material;
            flashing = true;
        }
        for (var i = 0; i < renderers.Count; i++) renderers[i].Material = flashMaterial;
        restoreDue = Time.TimeAsDouble + flashDuration;
        if (timerRunning) return;
        timerRunning = true;
        StartTimer(flashDuration, RestoreIfDue, this);
    }

    // The timer resumes as a wait of flashDuration seconds from the latest hit would: in the first frame at or after
    // the due time.
    private void RestoreWhenDue()
    {
        var left = restoreDue - Time.TimeAsDouble;
        if (left <= 1e-6)
        {
            timerRunning = false;
            Restore();
            return;
        }
        StartTimer((float)left, RestoreIfDue, this);
    }

    // The timer dies with the object's activity: the next hit starts a new one.
    protected override void OnDeactivate()
    {
        timerRunning = false;
        Restore();
    }

    private void Restore()
    {
        if (!flashing) return;
        for (var i = 0; i < renderers.Count; i++) renderers[i].Material = restMaterials[i];
        flashing = false;
    }

    /// <summary>The character's own body: the model's renderers, not the weapons in hand or the ring under its feet.</summary>
    private void Gather()
    {
        var model = Transform.Find(Player.ModelChildName)?.SceneObject ?? SceneObject;
        renderers.Clear();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        restMaterials = new Material[renderers.Count];
    }
}
