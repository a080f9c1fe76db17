/*
 * Checks how a scene finds its objects, orders its roots, and destroys or replaces its contents.
 * Most tests build a scene through the simulation, change activity, names or parents, and query it
 * directly; loading and destruction take effect as frames run, so those tests step frames before
 * looking. Two tests measure memory: one counts allocations when a hidden panel is shown, the
 * other checks that a destroyed hierarchy can be collected.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Tests.Core;

namespace Holdout.Engine.Tests.Scenes;

public class SceneTests
{
    private readonly Simulation sim = new(frameTime: 0.02f);

    /// <summary>A stand-in service: registers itself on creation like the game's services do.</summary>
    private sealed class Service : Component
    {
        /// <summary>
        /// Static, so it outlives a scene and points to the service created last.
        /// </summary>
        public static Service? inst;
        protected override void OnCreate() => inst = this;
    }

    [Fact]
    public void FindByName_SeesActiveObjectsOnly_AndFollowsRenames()
    {
        var scene = sim.NewScene();
        var player = scene.Add(new SceneObject("Player_Police"));
        Assert.Same(player, scene.Find("Player_Police"));

        player.SetActive(false);
        Assert.Null(scene.Find("Player_Police"));
        player.SetActive(true);
        // The rename happens while the object is active, so the old name has to be dropped from
        // the lookup and the new one entered.
        player.Name = "Renamed";
        Assert.Null(scene.Find("Player_Police"));
        Assert.Same(player, scene.Find("Renamed"));
    }

    [Fact]
    public void FindByName_StaysCorrect_WhenManyNamesakesComeAndGo()
    {
        var scene = sim.NewScene();
        var objects = Enumerable.Range(0, 50).Select(_ => scene.Add(new SceneObject("Enemy"))).ToList();
        // Hides the even ones, including the very first, which leaves 25. Find must then return
        // one that is still active.
        for (var i = 0; i < 50; i += 2) objects[i].SetActive(false);
        Assert.Equal(25, scene.CountActiveNamed("Enemy"));
        Assert.True(scene.Find("Enemy")!.ActiveInHierarchy);
        foreach (var o in objects) o.SetActive(false);
        Assert.Null(scene.Find("Enemy"));
    }

    [Fact]
    public void RootObjects_KeepTheOrderTheyBecameRoots_ThroughCopiesParentedAwayAndBack()
    {
        // A pool parks copies under a container and hands them out as roots again, hundreds of times a wave; the
        // roots must stay each once, in the order they (last) became roots, so "the first found" stays the same.
        var scene = sim.NewScene();
        var container = scene.Add(new SceneObject("Container"));
        var copies = Enumerable.Range(0, 300).Select(i => scene.Add(new SceneObject("Copy" + i))).ToList();
        // A plain list models the rule: a copy that gets a parent leaves its place, and one that
        // becomes a root again goes to the end. The container is never moved, so it stays first.
        var expected = new List<SceneObject> { container };
        expected.AddRange(copies);
        // The fixed seed repeats the same sequence of moves on each run, so a failure can be
        // reproduced.
        var random = new Random(7);
        for (var round = 0; round < 2000; round++)
        {
            var copy = copies[random.Next(copies.Count)];
            if (copy.Transform.Parent == null)
            {
                copy.Transform.SetParent(container.Transform);
                expected.Remove(copy);
            }
            else
            {
                copy.Transform.SetParent(null);
                expected.Add(copy);
            }
            if (round % 97 == 0) Assert.Equal(expected, scene.RootObjects);
        }
        Assert.Equal(expected, scene.RootObjects);
        var firstFree = expected.First(o => o != container);
        firstFree.AddComponent<LifecycleRecorder>();
        expected.Last().AddComponent<LifecycleRecorder>();
        // The first and the last root both carry a recorder now, so the search has to follow the
        // order of the roots to return the right one.
        Assert.Same(firstFree, scene.FindObjectOfType<LifecycleRecorder>()!.SceneObject);
    }

    [Fact]
    public void FindObjectOfType_SkipsInactiveObjects()
    {
        var scene = sim.NewScene();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<LifecycleRecorder>();
        hidden.SetActive(false);
        scene.Add(hidden);
        Assert.Null(scene.FindObjectOfType<LifecycleRecorder>());
        hidden.SetActive(true);
        Assert.NotNull(scene.FindObjectOfType<LifecycleRecorder>());
    }

    [Fact]
    public void LoadScene_HappensAtTheEndOfTheFrame_TearsDownTheOld_AndRepointsServices()
    {
        var journal = new List<string>();
        var world = sim.World;
        // The builder runs when its scene is loaded, not when it is registered, so the journal
        // stays empty until then.
        world.Scenes.Register("menu", s =>
        {
            var o = new SceneObject("menu-object");
            o.AddComponent(new LifecycleRecorder { Journal = journal, Label = "menu" });
            o.AddComponent<Service>();
            s.Add(o);
        });
        world.Scenes.Register("level", s =>
        {
            var o = new SceneObject("level-object");
            o.AddComponent(new LifecycleRecorder { Journal = journal, Label = "level" });
            o.AddComponent<Service>();
            s.Add(o);
        });
        // Builds the menu at once, by its index in the order of registration, so its service can
        // be read before a frame has run.
        world.Scenes.LoadNow(0);
        var menuService = Service.inst;
        sim.Frame();

        // Drops the entries from the menu's creation and first frame, leaving just the frame with
        // the change of scene.
        journal.Clear();
        world.Scenes.LoadScene("level");
        // LoadScene merely requests the change; the menu remains active and still gets its full
        // frame.
        Assert.Equal("menu", world.ActiveScene!.Name);
        sim.Frame();

        Assert.Equal("level", world.ActiveScene!.Name);
        // The old scene is fully torn down before the new one is created. The new service's
        // OnCreate therefore runs last, and the static reference ends up on the level's object.
        Assert.Equal(new[] { "menu:fixed", "menu:update", "menu:late", "menu:deactivate", "menu:destroyed", "level:create", "level:activate" }, journal);
        Assert.NotSame(menuService, Service.inst);
        Assert.Same(world.ActiveScene.Find("level-object"), Service.inst!.SceneObject);
        Assert.Null(world.ActiveScene.Find("menu-object"));
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    [Fact]
    public void APanelBuiltHidden_AllocatesNothingWhenFirstShown()
    {
        // A panel of a few hundred parts (more than the lists start with), each with its own name, drawn and ticking,
        // hidden when the scene is built: the shop of a level, first opened between two waves.
        const int parts = 300;
        SceneObject? panel = null;
        Ticker? last = null;
        sim.World.Scenes.Register("level", s =>
        {
            panel = new SceneObject("panel");
            for (var i = 0; i < parts; i++)
            {
                var part = new SceneObject($"part {i}");
                part.AddComponent<Holdout.Engine.Rendering.MeshRenderer>();
                last = part.AddComponent<Ticker>();
                part.Transform.SetParent(panel.Transform);
            }
            // Hidden before it enters the scene, so none of its parts has been active there when
            // the measurement begins.
            panel.SetActive(false);
            s.Add(panel);
        });
        sim.World.Scenes.LoadNow("level");
        sim.Frames(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Showing the panel brings 300 renderers, tickers and names to life at once, so room for
        // them must have been reserved while it was hidden.
        panel!.SetActive(true);
        sim.Frames(3);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(parts, sim.Scene.Renderables.MeshRenderers.Count);
        // Exactly three ticks: none in the frames before the panel was shown, and one in each
        // frame after it.
        Assert.Equal(3, last!.Ticks);
        Assert.Same(last.SceneObject, sim.Scene.Find($"part {parts - 1}"));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void DelayedDestroy_RemovesTheObjectAfterItsDelay()
    {
        var scene = sim.NewScene();
        var obj = scene.Add(new SceneObject("sound"));
        scene.Destroy(obj, 5f);
        // The checks at 4.9 s and 5.1 s enclose the delay of 5 s.
        sim.Seconds(4.9f);
        Assert.Same(obj, scene.Find("sound"));
        sim.Seconds(0.2f);
        Assert.Null(scene.Find("sound"));
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// Not inlined, so that its local references to root and arm end with the call. The caller gets
    /// a strong reference to the hand alone and a weak one to the root.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private (SceneObject held, WeakReference root) DestroyAHierarchyKeepingOneChild()
    {
        var scene = sim.NewScene();
        var root = new SceneObject("root");
        var arm = new SceneObject("arm");
        arm.Transform.SetParent(root.Transform, false);
        // The hand sits two levels down, so a parent link left on it would keep the arm alive and,
        // through it, the root.
        var hand = new SceneObject("hand");
        hand.Transform.SetParent(arm.Transform, false);
        scene.Add(root);
        scene.Destroy(root);
        sim.Frame();
        return (hand, new WeakReference(root));
    }

    [Fact]
    public void ADestroyedChildStillHeldSomewhere_DoesNotKeepItsFormerHierarchyAlive()
    {
        var (hand, root) = DestroyAHierarchyKeepingOneChild();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // Reading the hand after the collections also keeps it reachable during them, which is the
        // situation being tested.
        Assert.True(hand.IsDestroyed);
        Assert.Null(hand.Transform.Parent);
        Assert.False(root.IsAlive);
    }
}
