using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>The copies of one template that the pool holds: every copy ever made, and the ones free to hand out.</summary>
public sealed class PoolContainer
{
    /// <summary>The template whose copies this container holds; its name is the container's key.</summary>
    public ObjectTemplate objPrefab;

    /// <summary>How many copies to create before the first frame.</summary>
    public int instancesToCreate;

    /// <summary>Every copy ever created for this template, in creation order. Only grows.</summary>
    public List<SceneObject> allInstances = new();

    /// <summary>The inactive copies free to hand out, oldest return first.</summary>
    public List<SceneObject> usableInstances = new();

    // Mirrors usableInstances so a copy returned twice is seen in O(1) and never listed twice.
    internal readonly HashSet<SceneObject> free = new(ReferenceEqualityComparer.Instance);

    public PoolContainer(ObjectTemplate objPrefab, int instancesToCreate = 0)
    {
        this.objPrefab = objPrefab;
        this.instancesToCreate = instancesToCreate;
    }

    public override string ToString() => $"{objPrefab.Name}: {usableInstances.Count} free of {allInstances.Count}";
}
