using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class RaycastTests
{
    private readonly PhysicsScene w = new();

    [Fact]
    public void Raycast_HitsTheNearerOfTwoBoxes_WithPointNormalAndDistance()
    {
        w.Box("Far", new Vector3(0, 0, 10), Vector3.One);
        var near = w.Box("Near", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));

        Assert.Same(near, hit.SceneObject);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(0f, Vector3.Distance(new Vector3(0, 0, 4.5f), hit.Point), 3);
        Assert.Equal(0f, Vector3.Distance(-Vector3.UnitZ, hit.Normal), 3);
    }
}
