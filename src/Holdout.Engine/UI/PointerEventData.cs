using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>One pointer (the mouse, or one finger) as the user-interface events see it. Reused from frame to frame.</summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's pointer id; fingers use their own ids, 0 and up.</summary>
    public const int MouseId = -1;

    public int PointerId { get; internal set; } = MouseId;
    public bool IsTouch => PointerId != MouseId;

    /// <summary>Window pixels, origin top left, y downwards.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The element that took the pointer-down, until the pointer goes up.</summary>
    public SceneObject? Pressed { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool IsDown { get; internal set; }
}
