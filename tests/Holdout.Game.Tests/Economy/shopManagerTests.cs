/*
 * Runs shopManager in a small hand-built scene, with two panels and three pages, and checks which
 * objects it leaves active. The constructor wires the panels and pages in, adds the screen to the
 * scene and runs one frame; xUnit builds a new instance per test, so page changes never carry
 * over. Tests then call the manager's methods directly and read the result from ActiveSelf.
 */
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Game;

namespace Holdout.Game.Tests.Economy;

public class shopManagerTests
{
    private readonly Simulation sim = new(frameTime: 1f / 60, seed: 1);
    private readonly shopManager manager;
    private readonly SceneObject health = new("HealthPanel"), gun = new("GunPanel");
    private readonly SceneObject[] pages = [new("Page0"), new("Page1"), new("Page2")];

    public shopManagerTests()
    {
        var scene = sim.NewScene();
        var screen = new SceneObject("ShopScreen");
        foreach (var o in (SceneObject[])[health, gun, .. pages]) o.Transform.SetParent(screen.Transform, false);
        manager = screen.AddComponent<shopManager>();
        manager.healthPanel = health;
        manager.gunPanel = gun;
        manager.listtt = pages;
        scene.Add(screen);
        // The fields must be assigned before this frame: the first test reads the opening state
        // without calling the manager itself.
        sim.Frame();
    }

    /// <summary>
    /// Returns the index of the active page, or -1 when none is active. A second active page fails
    /// the assert, because shown already holds the first one's index.
    /// </summary>
    private int ShownPage()
    {
        var shown = -1;
        for (var i = 0; i < pages.Length; i++)
        {
            if (!pages[i].ActiveSelf) continue;
            Assert.Equal(-1, shown);
            shown = i;
        }
        return shown;
    }

    [Fact]
    public void Start_HidesHealthPanel_AndShowsOnlyTheFirstPage()
    {
        Assert.False(health.ActiveSelf);
        Assert.True(gun.ActiveSelf);
        Assert.Equal(0, ShownPage());
    }

    [Fact]
    public void Panels_SwitchBetweenHealthAndGuns()
    {
        manager.activatehealth();
        Assert.True(health.ActiveSelf);
        Assert.False(gun.ActiveSelf);
        manager.activateGun();
        Assert.False(health.ActiveSelf);
        Assert.True(gun.ActiveSelf);
    }

    [Fact]
    public void Pages_WrapAtBothEnds()
    {
        // From page 0, left wraps to 2 and right wraps back to 0; two more rights pass 1 and reach
        // 2, and the last wraps to 0 again.
        manager.toggleLeft();
        Assert.Equal(2, ShownPage());
        manager.toggleRight();
        Assert.Equal(0, ShownPage());
        manager.toggleRight();
        manager.toggleRight();
        Assert.Equal(2, ShownPage());
        manager.toggleRight();
        Assert.Equal(0, ShownPage());
    }

    [Fact]
    public void Paging_DoesNothing_WithoutPages()
    {
        // Only the manager's list is emptied. The pages array still holds the three objects, so
        // page 0 must stay shown as the first frame left it.
        manager.listtt = [];
        manager.toggleLeft();
        manager.toggleRight();
        Assert.Equal(0, ShownPage());
    }
}
