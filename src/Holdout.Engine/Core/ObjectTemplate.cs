namespace Holdout.Engine.Core;

/// <summary>
/// A named recipe for a fresh hierarchy. Copying a template builds a new one, so nothing is shared between copies.
/// The builder returns a detached root; <see cref="Active"/> says whether copies start active.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<SceneObject> build;

    public ObjectTemplate(string name, Func<SceneObject> build, bool active = true)
    {
        Name = name;
        this.build = build;
        Active = active;
    }

    public string Name { get; }
    public bool Active { get; }

    /// <summary>Builds a detached copy named after the template (no callbacks run until it joins a scene).</summary>
    public SceneObject Build()
    {
        var root = build();
        if (root.Scene != null) throw new InvalidOperationException($"Template '{Name}' must return a detached object.");
        root.Name = Name;
        if (!Active) root.SetActive(false);
        return root;
    }

    public override string ToString() => Name;
}
