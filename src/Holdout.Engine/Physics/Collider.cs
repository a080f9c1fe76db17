using Holdout.Engine.Core;

namespace Holdout.Engine.Physics;

/// <summary>A shape on a scene object that physics sees. Static unless the object has a rigid body.</summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report contacts and never push.</summary>
    public bool IsTrigger { get; set; }
}
