using Holdout.Engine.Rendering;
using Holdout.Game;
using Holdout.Game.Tests.Players;

namespace Holdout.Game.Tests.Combat;

/// <summary>
/// The pool activates a trail before the shot colours it, so the fade works from the colour the line had before:
/// a fresh trail flashes the shot's colour for one frame and then fades in the template's colour; a trail that went
/// back to the pool faded out keeps the shot's colour, unfaded, for its whole short life.
/// </summary>
public sealed class ProjectileTrailFadeTests
{
    private static readonly Color Shot = new(1f, 0f, 0f, 1f);
    private readonly PlayerFixture f = new();

    public ProjectileTrailFadeTests()
    {
        var w = new Weapon(new WeaponScriptableObject
        {
            displayName = "Marker", typeOfWeapon = WeaponType.Automatic, totalAmmo = 100, clipSize = 50, accuracy = 0,
            projectile = new ProjectileScriptableObject { raycastLength = 5, drawTrail = true, trail = new ProjTrail { trailColor = Shot } },
        }, 60);
        f.Player.curWeapon = w;
    }

    private LineRenderer FireAndFindTrail()
    {
        f.Sim.Seconds(0.3f);
        f.Player.GetComponent<PlayerAttack>()!.TryToUseWeapon(false);
        var trail = f.Scene.Find(Templates.TrailTemplate.Name)!;
        return trail.GetComponent<LineRenderer>()!;
    }

    [Fact]
    public void FreshTrail_ShowsTheShotColourForOneFrame_ThenFadesInTheTemplatesColour()
    {
        var line = FireAndFindTrail();
        Assert.Equal(Shot, line.StartColor);
        Assert.Equal(Shot, line.EndColor);

        f.Sim.Frame();
        var c = line.EndColor;
        Assert.Equal((ProjTrail.DefaultColor.R, ProjTrail.DefaultColor.G, ProjTrail.DefaultColor.B), (c.R, c.G, c.B));
        Assert.Equal(1f - 20f / 60f, c.A, 3);
        Assert.Equal(c, line.StartColor);

        f.Sim.Frame();
        Assert.Equal(1f - 2 * 20f / 60f, line.EndColor.A, 3);
    }

    [Fact]
    public void ReusedTrail_ReturnedFadedOut_KeepsTheShotColourUnfaded()
    {
        var first = FireAndFindTrail();
        f.Sim.Seconds(0.2f);
        Assert.False(first.SceneObject.ActiveInHierarchy);
        Assert.True(first.EndColor.A <= 0);

        var second = FireAndFindTrail();
        Assert.Same(first, second);
        f.Sim.Frames(2);
        Assert.Equal(Shot, second.EndColor);
        Assert.Equal(Shot, second.StartColor);
    }
}
