using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>Puts an entity's materials back: the accent on its torso meshes, the default on the rest.</summary>
public sealed class MeshSetter : Component
{
    public const string AccentPartName = "Torso";

    private MeshRenderer[] meshRenderers = [];
    public Material? defaultMaterial;
    public Material? accentMaterial;

    /// <summary>The renderers gathered on creation, in order.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    protected override void OnCreate()
    {
        var found = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(found, includeInactive: false);
        meshRenderers = found.ToArray();
    }

    public void SetDefaultMaterial()
    {
        for (var i = 0; i < meshRenderers.Length; i++)
        {
            var r = meshRenderers[i];
            var material = r.SceneObject.Name.Contains(AccentPartName, StringComparison.Ordinal) ? accentMaterial : defaultMaterial;
            // A part with no material set keeps its own.
            if (material != null) r.Material = material;
        }
    }
}
