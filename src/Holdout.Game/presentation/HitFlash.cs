using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// Turns an enemy's figure bright for a moment when it is hit, so a hit reads even in a crowd: every part wears
/// one shared glowing material, then each part gets back what it wore.
/// </summary>
public sealed class HitFlash : Component
{
    /// <summary>Seconds a hit keeps the figure bright.</summary>
    public const float Seconds = 0.08f;

    /// <summary>What every part wears while the flash lasts.</summary>
    public static readonly Material FlashMaterial = new("HitFlash", new Color(1f, 0.96f, 0.9f, 1f))
    {
        Emission = new Color(0.75f, 0.7f, 0.62f, 1f),
    };

    private MeshSetter? meshSetter;
    private Material[] worn = [];
    private float until;
    private bool lit;

    /// <summary>Whether the figure shows the flash now.</summary>
    public bool IsLit => lit;

    // Made ready when the copy is made (the pool fills before a wave), so the first hit in play allocates nothing. The
    // enemy's material setter comes before this on the object, and has gathered its parts by now.
    protected override void OnCreate()
    {
        meshSetter = GetComponent<MeshSetter>();
        if (meshSetter != null) worn = new Material[meshSetter.MeshRenderers.Count];
    }

    public void Flash()
    {
        until = Time.Time + Seconds;
        if (lit) return;
        meshSetter ??= GetComponent<MeshSetter>();
        if (meshSetter == null) return;
        var renderers = meshSetter.MeshRenderers;
        if (worn.Length != renderers.Count) worn = new Material[renderers.Count];
        for (var i = 0; i < renderers.Count; i++)
        {
            worn[i] = renderers[i].Material;
            renderers[i].Material = FlashMaterial;
        }
        lit = true;
    }

    protected override void Update()
    {
        if (lit && Time.Time >= until) PutBack();
    }

    // A pooled enemy may leave mid-flash; its next life starts in its own colours.
    protected override void OnDeactivate()
    {
        if (lit) PutBack();
    }

    /// <summary>Each part gets back what it wore before the flash.</summary>
    private void PutBack()
    {
        lit = false;
        if (meshSetter == null) return;
        var renderers = meshSetter.MeshRenderers;
        for (var i = 0; i < renderers.Count && i < worn.Length; i++)
            if (ReferenceEquals(renderers[i].Material, FlashMaterial)) renderers[i].Material = worn[i];
    }
}
