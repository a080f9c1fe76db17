using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// A mark on the floor (a pool of blood where an enemy fell, a scorch where something blew up) that holds a while,
/// fades out and goes back to the pool. Its own tint carries the fade, so marks from one template share one material.
/// </summary>
public sealed class FloorMark : Component
{
    public MeshRenderer mark = null!;
    public float opacity = 0.7f;
    public float holdSeconds = 5f;
    public float fadeSeconds = 3f;

    private float bornAt;

    public float Opacity => mark.Color.A;

    protected override void OnActivate()
    {
        bornAt = Time.Time;
        Tint(opacity);
    }

    protected override void Update()
    {
        var t = Time.Time - bornAt - holdSeconds;
        if (t <= 0f) return;
        if (t >= fadeSeconds)
        {
            Tint(0f);
            Pool.Destroy(SceneObject);
            return;
        }
        Tint(opacity * (1f - t / fadeSeconds));
    }

    private void Tint(float alpha)
    {
        var c = mark.Color;
        mark.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
