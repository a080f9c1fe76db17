using System.Numerics;
using Holdout.Engine.Core;

namespace Holdout.Engine.UI;

/// <summary>
/// The on-screen stick: a base (this element) and a knob (<see cref="Handle"/>, a child) that follows a pointer
/// pressed on the base. <see cref="Horizontal"/> and <see cref="Vertical"/> are the knob's deflection in -1..1
/// (right and up positive), measured in radii of the base and held to the rim; deflections shorter than
/// <see cref="DeadZone"/> read as zero so a resting thumb does not creep. Works with the mouse and with fingers;
/// the pointer that pressed it owns it until it lifts.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private Vector2 direction;
    private int owner = NoPointer;
    private const int NoPointer = int.MinValue;

    /// <summary>The knob.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the knob travels at full deflection, in radii of the base.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Deflections shorter than this (in radii of the base) count as none.</summary>
    public float DeadZone { get; set; } = 0.1f;

    public float Horizontal => direction.X;
    public float Vertical => direction.Y;

    /// <summary>(Horizontal, Vertical): x right, y up, length at most 1.</summary>
    public Vector2 Direction => direction;

    /// <summary>True while a pointer holds the stick.</summary>
    public bool IsHeld => owner != NoPointer;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (owner != NoPointer && owner != pointer.PointerId) return;
        owner = pointer.PointerId;
        Follow(pointer.Position);
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (pointer.PointerId == owner) Follow(pointer.Position);
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        if (pointer.PointerId != owner) return;
        Release();
    }

    /// <summary>Sets the deflection directly, as a bot or a scripted test would push the stick.</summary>
    public void SetDeflection(Vector2 deflection)
    {
        var len = deflection.Length();
        if (len > 1f) deflection /= len;
        Apply(deflection);
    }

    /// <summary>Lets go: the knob returns to the centre.</summary>
    public void Release()
    {
        owner = NoPointer;
        Apply(Vector2.Zero);
    }

    protected override void OnDeactivate() => Release();

    private void Follow(Vector2 screen)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        var radius = MathF.Max(1f, r.Width * 0.5f);
        var offset = screen - r.Center;
        // Screen y grows downwards; the stick's up is positive.
        var d = new Vector2(offset.X, -offset.Y) / radius;
        var len = d.Length();
        if (len > 1f) d /= len;
        Apply(d);
    }

    private void Apply(Vector2 raw)
    {
        var len = raw.Length();
        direction = len < DeadZone ? Vector2.Zero : raw;
        if (Handle != null)
        {
            var rect = SceneObject.GetComponent<RectTransform>();
            var radius = rect != null ? rect.Size.X * 0.5f : 50f;
            // The knob shows the real thumb position, also inside the dead zone.
            Handle.AnchoredPosition = new Vector2(raw.X, -raw.Y) * radius * HandleRange;
        }
    }
}
