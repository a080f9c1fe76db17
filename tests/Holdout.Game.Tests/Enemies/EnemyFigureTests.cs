using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Tests.Enemies;

/// <summary>
/// The shipped kinds' figures as they stand when built, measured in the body's own frame (+z the way it faces): what
/// tells them apart from above and from the side, apart from their colours.
/// </summary>
public class EnemyFigureTests
{
    /// <summary>The box around every visible part, the head's centre and top, and the hips' height.</summary>
    private sealed record Outline(Vector3 Min, Vector3 Max, Vector3 Head, float HeadTop, float HipsHeight)
    {
        public float Height => Max.Y - Min.Y;
        public float Width => Max.X - Min.X;

        /// <summary>Width for the height: how broad the figure reads.</summary>
        public float Breadth => Width / Height;

        /// <summary>How far the head is ahead of the hips for its height over them: how far forward the body leans.</summary>
        public float Lean => Head.Z / (Head.Y - HipsHeight);
    }

    private static Outline Measure(string kind)
    {
        var root = ShippedEnemies.Template(kind).Build();
        var toBody = Matrix4x4.CreateTranslation(-root.Transform.Position);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var half = r.Shape is PrimitiveShape.Capsule or PrimitiveShape.Cylinder ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
            var m = r.Transform.LocalToWorldMatrix * toBody;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y,
                    (corner & 4) == 0 ? -half.Z : half.Z), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        var head = root.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == "HeadMesh").Transform;
        var hips = root.Transform.Find("EnemyModel/Hips")!;
        var centre = head.Position - root.Transform.Position;
        return new Outline(min, max, centre, centre.Y + head.LossyScale.Y / 2f, hips.Position.Y - root.Transform.Position.Y);
    }

    private static readonly string[] Kinds =
        [ShippedEnemies.Chaser, ShippedEnemies.Runner, ShippedEnemies.Brute, ShippedEnemies.Boss, ShippedEnemies.Warlord];

    [Fact]
    public void EveryKind_HasAnOutlineOfItsOwn()
    {
        var outlines = Kinds.ToDictionary(k => k, Measure);
        foreach (var a in Kinds)
        foreach (var b in Kinds.Where(b => string.CompareOrdinal(a, b) < 0))
        {
            var (x, y) = (outlines[a], outlines[b]);
            var apart = MathF.Abs(x.Breadth - y.Breadth) > 0.1f || MathF.Abs(x.Lean - y.Lean) > 0.08f || MathF.Abs(x.Height / y.Height - 1f) > 0.25f;
            Assert.True(apart, $"{a} and {b} look alike: breadth {x.Breadth:0.00}/{y.Breadth:0.00}, lean {x.Lean:0.00}/{y.Lean:0.00}, height {x.Height:0.00}/{y.Height:0.00}");
        }
    }

    [Fact]
    public void Runner_IsTheLeanest_AndLeansForward_OnLongLegs()
    {
        var runner = Measure(ShippedEnemies.Runner);
        var others = Kinds.Where(k => k != ShippedEnemies.Runner).Select(Measure).ToList();

        Assert.All(others, o => Assert.True(runner.Breadth < o.Breadth - 0.1f, $"runner breadth {runner.Breadth:0.00} against {o.Breadth:0.00}"));
        Assert.True(runner.Lean > 0.6f, $"the runner's head is only {runner.Lean:0.00} of its height over the hips ahead of them");
        Assert.All(others, o => Assert.True(runner.Lean > o.Lean + 0.25f, $"runner lean {runner.Lean:0.00} against {o.Lean:0.00}"));
        Assert.All(others, o => Assert.True(runner.HipsHeight / runner.Height > o.HipsHeight / o.Height + 0.05f,
            $"runner's hips at {runner.HipsHeight / runner.Height:0.00} of its height, against {o.HipsHeight / o.Height:0.00}"));
    }

    [Fact]
    public void Brute_IsBroaderAndSquatterThanTheChaser()
    {
        var brute = Measure(ShippedEnemies.Brute);
        var chaser = Measure(ShippedEnemies.Chaser);

        Assert.True(brute.Breadth > chaser.Breadth * 1.4f, $"brute breadth {brute.Breadth:0.00} against the chaser's {chaser.Breadth:0.00}");
        Assert.True(brute.HipsHeight / brute.Height < chaser.HipsHeight / chaser.Height - 0.03f, "the brute's legs are the shorter for its height");
    }

    [Theory]
    [InlineData(ShippedEnemies.Boss)]
    [InlineData(ShippedEnemies.Warlord)]
    public void BossKinds_TowerOverTheRest_WithSomethingAboveTheirHeads(string kind)
    {
        var boss = Measure(kind);
        foreach (var other in new[] { ShippedEnemies.Chaser, ShippedEnemies.Runner, ShippedEnemies.Brute })
            Assert.True(boss.Height > Measure(other).Height * 1.25f, $"{kind} is {boss.Height:0.00} tall against {other}'s {Measure(other).Height:0.00}");

        // Horns or a crown rise well over the top of the head; the others have at most a crest of hair.
        var size = ShippedEnemies.Definition(kind).size;
        Assert.True(boss.Max.Y > boss.HeadTop + 0.15f * size, $"{kind}: nothing stands over its head ({boss.Max.Y:0.00} against {boss.HeadTop:0.00})");
        foreach (var other in new[] { ShippedEnemies.Chaser, ShippedEnemies.Runner, ShippedEnemies.Brute })
        {
            var o = Measure(other);
            Assert.True(o.Max.Y < o.HeadTop + 0.08f * ShippedEnemies.Definition(other).size, $"{other} wears something over its head too");
        }
    }
}
