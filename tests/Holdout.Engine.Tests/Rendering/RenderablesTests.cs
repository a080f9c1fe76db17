/*
 * Checks which mesh renderers a scene offers for drawing, and what colour and mesh each one
 * resolves to. The scene's list follows activation and destruction, while transparency and the
 * mesh are worked out from the renderer's material, tint, shape and neighbouring filter. The
 * colour test needs no scene; the others build one.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;

namespace Holdout.Engine.Tests.Rendering;

public class RenderablesTests
{
    [Fact]
    public void Renderers_AreListedWhileLive_AndDroppedWhenHiddenOrDestroyed()
    {
        var sim = new Simulation();
        var scene = sim.NewScene();
        var a = new SceneObject("A");
        a.AddComponent<MeshRenderer>();
        var b = new SceneObject("B");
        b.AddComponent<MeshRenderer>();
        scene.Add(a);
        scene.Add(b);
        // The list is fetched once and read again after each change, so it has to be a live view
        // and not a snapshot.
        var list = scene.Renderables.MeshRenderers;
        Assert.Equal(2, list.Count);

        a.SetActive(false);
        Assert.Equal(1, list.Count);
        Assert.Same(b.GetComponent<MeshRenderer>(), list[0]);

        scene.Destroy(b);
        // The frame lets the destruction take effect before the count is read again.
        sim.Frame();
        a.SetActive(true);
        Assert.Equal(1, list.Count);
        Assert.Same(a.GetComponent<MeshRenderer>(), list[0]);
    }

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(0.5f, 1f, true)]  // a see-through material
    [InlineData(1f, 0.2f, true)]  // a renderer faded on its own
    public void Renderer_IsTransparent_WhenMaterialTimesTintIsSeeThrough(float materialAlpha, float tintAlpha, bool transparent)
    {
        var shared = new Material("glass", Color.White.WithAlpha(materialAlpha));
        var r = new MeshRenderer { Material = shared, Color = Color.Red.WithAlpha(tintAlpha) };

        Assert.Equal(transparent, r.IsTransparent);
        // Alphas multiply: 0.5 * 1 gives 0.5 and 1 * 0.2 gives 0.2, both see-through. The material
        // is shared, so the tint must not be written back into it.
        Assert.Equal(materialAlpha * tintAlpha, r.FinalColor.A, 5);
        Assert.Equal(materialAlpha, shared.Color.A);
    }

    [Fact]
    public void Renderer_DrawsItsFiltersMesh_NothingWhileTheFilterIsEmpty_AndItsShapeWithoutAFilter()
    {
        var sim = new Simulation();
        var scene = sim.NewScene();
        var o = new SceneObject("View");
        var renderer = o.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere });
        scene.Add(o);
        Assert.Same(PrimitiveMeshes.Sphere, renderer.Mesh);

        var filter = o.AddComponent<MeshFilter>();
        // A filter overrides the shape as soon as it is attached, even with no mesh in it; falling
        // back to the sphere here would draw a shape nobody asked for.
        Assert.Null(renderer.Mesh);

        var fan = new Mesh("View Mesh");
        filter.Mesh = fan;
        Assert.Same(fan, renderer.Mesh);
    }
}
