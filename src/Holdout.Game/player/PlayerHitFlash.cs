using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Routines;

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
    private Routine? running;

    protected override void BeforeFirstFrame() => Gather();

    /// <summary>True while the character shows the flash.</summary>
    public bool IsFlashing => flashing;

    public void Flash()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (renderers.Count == 0) Gather();
        running?.Stop();
        if (!flashing)
        {
            for (var i = 0; i < renderers.Count; i++) restMaterials[i] = renderers[i].Material;
            flashing = true;
        }
        for (var i = 0; i < renderers.Count; i++) renderers[i].Material = flashMaterial;
        running = StartRoutine(RestoreLater());
    }

    private IEnumerator RestoreLater()
    {
        yield return Wait.Seconds(flashDuration);
        Restore();
    }

    protected override void OnDeactivate() => Restore();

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
