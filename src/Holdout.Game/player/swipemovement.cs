using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;

namespace Holdout.Game;

// Scenes refer to this component by its lower-case name.
#pragma warning disable CS8981

/// <summary>Moves its object over the ground by the first finger's drag: right is +x, up the screen is +z.</summary>
public sealed class swipemovement : Component
{
    /// <summary>Units of travel per screen pixel of finger travel.</summary>
    private const float Speed = 0.1f;

    protected override void Update()
    {
        if (Input.TouchCount < 1) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Moved) return;
        // Screen y grows downwards here, so a drag up the screen has a negative delta.
        var travel = new Vector2(touch.DeltaPosition.X, -touch.DeltaPosition.Y);
        Transform.Position += new Vector3(travel.X * Speed, 0, travel.Y * Speed);
    }
}
