using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>Restores an entity's materials.</summary>
public sealed class MeshSetter : Component
{
    public void SetDefaultMaterial() { }
}
