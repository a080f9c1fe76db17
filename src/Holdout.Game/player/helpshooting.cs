using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Game;

// Scenes refer to this component by its lower-case name.
#pragma warning disable CS8981

/// <summary>Turns the player towards a reticle on the ground, about the vertical axis only.</summary>
public class helpshooting : Component
{
    public SceneObject rectle = null!;
    public SceneObject playertransform = null!;

    protected override void FixedStep() => handelturet();

    public virtual void handelturet()
    {
        var v = rectle.Transform.Position - playertransform.Transform.Position;
        var flat = new Vector3(v.X, 0, v.Z);
        // A reticle straight above or below the player gives no heading: keep the current facing.
        if (flat.LengthSquared() < 1e-10f) return;
        playertransform.Transform.Rotation = Transform.LookRotation(flat, Vector3.UnitY);
    }
}
