/*
 * Checks the visible sphere of an explosion: the scale it starts from, how it grows or shrinks,
 * how it fades and when it goes back to the pool. Blast requests an explosion and runs frames
 * until it has gone off, then the tests follow the sphere frame by frame or over seconds. A
 * returned sphere is used again with the scale and alpha left on it, so the second blast in a test
 * depends on the first.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Combat;

public class ExplosionSphereTests
{
    private const float Dt = 1f / 60;
    private readonly CombatArena arena = new();

    /// <summary>Runs frames until the blast requested now has gone off; returns its sphere.</summary>
    private SceneObject Blast(float range)
    {
        // Explode only requests the blast, which goes off after its fuse. Earlier blasts stay in
        // the list, so the wait is for one more than there were.
        var before = arena.Blasts.Count;
        Explosion.Explode(CombatArena.Blast(range: range), Vector3.Zero);
        Assert.True(arena.Sim.RunUntil(() => arena.Blasts.Count > before, 1f));
        return arena.Scene.Find(ExplosionTemplates.SphereName)!;
    }

    [Fact]
    public void NewSphere_StartsAtTheTemplatesScale_ThenMovesTowardTwiceTheRangePlusOne()
    {
        arena.Sim.Frame();
        const float range = 1f;
        var sphere = Blast(range).Transform;
        // The sphere has already taken one step in the frame of the blast. A step is Dt / 5, about
        // 0.0033, as the length of the whole scale vector, which makes about 0.0019 on each of the
        // three equal axes.
        Assert.Equal(ExplosionTemplates.FreshScale + Dt / 5 / MathF.Sqrt(3), sphere.LocalScale.X, 4);

        var before = sphere.LocalScale;
        arena.Sim.Frame();
        var step = sphere.LocalScale - before;
        Assert.Equal(Dt / 5, step.Length(), 4);
        var toward = MathF.Sign(2 * range + 1 - ExplosionTemplates.FreshScale);
        Assert.True(MathF.Sign(step.X) == toward && step.X == step.Y && step.Y == step.Z, $"moves evenly toward {2 * range + 1}: {step}");
    }

    [Fact]
    public void ReusedSphere_StartsAtThePreviousBlastsScale_AndKeepsFadingFromWhereItWas()
    {
        arena.Sim.Frame();
        var first = Blast(5f);
        var material = first.GetComponent<MeshRenderer>()!.Material;
        // Opaque, so two seconds of fading leave a third of it.
        material.Color = material.Color.WithAlpha(1f);
        arena.Sim.Seconds(2.1f);
        Assert.False(first.ActiveSelf);
        var alphaWhenReturned = material.Color.A;
        Assert.InRange(alphaWhenReturned, 0.25f, 0.4f);

        var second = Blast(2f);
        Assert.Same(first, second);
        // 10 is twice the first blast's range of 5. The second blast's range of 2 only sets where
        // the scale heads, 2 * 2 + 1 = 5, so the sphere shrinks from here.
        Assert.Equal(10f, second.Transform.LocalScale.X, 2);
        Assert.True(material.Color.A < alphaWhenReturned, "the fade goes on from the alpha it had reached");
        Assert.Equal((ExplosionTemplates.SphereColor.R, ExplosionTemplates.SphereColor.G), (material.Color.R, material.Color.G));

        var before = second.Transform.LocalScale.X;
        arena.Sim.Frame();
        Assert.Equal(-Dt / 5 / MathF.Sqrt(3), second.Transform.LocalScale.X - before, 4);
    }

    /// <summary>
    /// The two checks place the return between 1.9 and 2.1 seconds after the blast.
    /// </summary>
    [Fact]
    public void Sphere_IsHandedBackTwoSecondsAfterTheBlast()
    {
        arena.Sim.Frame();
        var sphere = Blast(3f);
        arena.Sim.Seconds(1.9f);
        Assert.True(sphere.ActiveSelf);
        arena.Sim.Seconds(0.2f);
        Assert.False(sphere.ActiveSelf);
    }
}
