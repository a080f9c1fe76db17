using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game;

/// <summary>
/// The pooled explosion visual: a sphere that grows by one unit and fades out. The pool activates it before the
/// explosion sets <see cref="startScale"/>, so each use starts at the scale its previous use left, and the
/// explosion hands it back long before the growth ends; the fade therefore carries over between uses too.
/// </summary>
public sealed class ExplosionSphere : Component
{
    /// <summary>Growth of the scale, in units per second.</summary>
    public const float GrowthRate = 1f / 5f;

    /// <summary>Fade of the alpha, per second.</summary>
    public const float FadeRate = 1f / 3f;

    public MeshRenderer mr = null!;
    public Vector3 startScale = Vector3.One;

    protected override void OnActivate() => StartRoutine(Animate());

    private IEnumerator Animate()
    {
        var material = mr.Material;
        var c = material.Color;
        Transform.LocalScale = startScale;
        while (true)
        {
            var scale = Transform.LocalScale;
            if (scale.X == startScale.X + 1f)
            {
                material.Color = c;
                SceneObject.SetActive(false);
                Transform.LocalScale = startScale;
                yield break;
            }
            var dt = Time.DeltaTime;
            Transform.LocalScale = Approach.MoveTowards(scale, startScale + Vector3.One, dt * GrowthRate);
            material.Color = c.WithAlpha(Approach.MoveTowards(material.Color.A, 0f, dt * FadeRate));
            yield return null;
        }
    }
}
