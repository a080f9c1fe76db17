using System.Collections;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Routines;

namespace Holdout.Game;

/// <summary>
/// The player's hit flash: every renderer of the character turns to the flash colour for a moment, then gets its
/// own colour back. A new hit restarts the flash rather than stacking, so colours are never lost.
/// </summary>
public sealed class PlayerHitFlash : Component
{
    public Color flashColor = new(1f, 0.25f, 0.2f);
    public float flashDuration = 0.12f;

    private readonly List<MeshRenderer> renderers = new();
    private Color[] restColors = [];
    private bool flashing;
    private Routine? running;

    protected override void BeforeFirstFrame() => Gather();

    /// <summary>True while the character shows the flash colour.</summary>
    public bool IsFlashing => flashing;

    public void Flash()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (renderers.Count == 0) Gather();
        running?.Stop();
        if (!flashing)
        {
            for (var i = 0; i < renderers.Count; i++) restColors[i] = renderers[i].Color;
            flashing = true;
        }
        for (var i = 0; i < renderers.Count; i++) renderers[i].Color = flashColor;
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
        for (var i = 0; i < renderers.Count; i++) renderers[i].Color = restColors[i];
        flashing = false;
    }

    private void Gather()
    {
        var model = Transform.Find(Player.ModelChildName)?.SceneObject ?? SceneObject;
        renderers.Clear();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        restColors = new Color[renderers.Count];
    }
}
