/*
 * Checks what the player sees and hears when someone is hurt, on the HUD built by HudFixture.
 * AddEnemy supplies a target with one visible part, and its TakeDamage drives the numbers, the
 * money pops and the flash; the low-health tests set the player's curHp directly instead. Most
 * results are read after a frame or more, because labels and the warning update with the clock,
 * while the flash is checked straight after the hit.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Game;

namespace Holdout.Game.Tests.Presentation;

/// <summary>Damage numbers, money pops, the low-health edge and the hit flash.</summary>
public class FeedbackTests
{
    private readonly HudFixture f = new();

    private Enemy AddEnemy(int hp = 100, int pay = 18)
    {
        var o = new SceneObject("Grunt") { Tag = "Enemy" };
        o.Transform.Position = new Vector3(1, 0, 2);
        var e = o.AddComponent<Enemy>();
        e.curHp = e.maxHp = hp;
        e.moneyGivenOnDeath = pay;
        var part = new SceneObject("Torso");
        part.AddComponent<MeshRenderer>().Material = new Material("Shirt", Color.White);
        // The part hangs under the enemy before MeshSetter is added, and the flash test reads it
        // back as the first of MeshRenderers.
        part.Transform.SetParent(o.Transform, false);
        o.AddComponent<MeshSetter>();
        o.AddComponent<HitFlash>();
        // A killed enemy goes back to the scene's pool; without one here the test would lean on another's.
        f.Sim.Scene.Add(PoolObject());
        f.Sim.Scene.Add(o);
        f.Sim.Frame();
        return e;
    }

    private static SceneObject PoolObject()
    {
        var pool = new SceneObject("Pool");
        pool.AddComponent<Pool>();
        return pool;
    }

    /// <summary>
    /// Read anew on each use, so it gives the instance that is current for the running test.
    /// </summary>
    private static FloatingNumbers Numbers => FloatingNumbers.inst;

    /// <summary>
    /// Labels are reused and hidden, not removed, so only active ones count. They come in array
    /// order, not in order of appearance.
    /// </summary>
    private static string[] Shown() =>
        Numbers.labels.Where(l => l.SceneObject.ActiveSelf).Select(l => l.Content).ToArray();

    /// <summary>
    /// The number is the damage dealt, 25, and not the 20 health that was left. The two settings
    /// work independently.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { "25", "+$18" })]
    [InlineData(0, 1, new[] { "+$18" })]
    [InlineData(1, 0, new[] { "25" })]
    [InlineData(0, 0, new string[0])]
    public void AKillingHit_ShowsItsDamageAndThePay_EachUnlessSwitchedOff(int damageNumbers, int moneyPops, string[] expected)
    {
        f.Sim.World.Settings.SetInt("ShowDamageNumbers", damageNumbers);
        f.Sim.World.Settings.SetInt("ShowMoneyPops", moneyPops);
        var e = AddEnemy(hp: 20);
        e.TakeDamage(25, e.Transform.Position, Vector3.UnitZ);
        f.Sim.Frame();
        // Both sides are sorted, because which label holds which text does not matter.
        Assert.Equal(expected.OrderBy(s => s), Shown().OrderBy(s => s));
    }

    [Fact]
    public void ANumber_RisesOverThePointHit_FadesAndGoes_AndACorpseShowsNone()
    {
        var e = AddEnemy(hp: 100);
        e.TakeDamage(30, e.Transform.Position, Vector3.UnitZ);
        f.Sim.Frame();
        var label = Numbers.labels.Single(l => l.SceneObject.ActiveSelf);
        var camera = Camera.MainOf(f.Sim.Scene)!;
        // Works out where the number should start: the point hit, raised in the world and then
        // projected to the screen.
        var over = camera.WorldToScreenPoint(e.Transform.Position + new Vector3(0, FloatingNumbers.LiftAbovePoint, 0));
        var first = label.RectTransform.ScreenRect.Center;
        Assert.Equal(over.X, first.X, 0);
        Assert.True(first.Y <= over.Y + 1, "the number starts over the hit");

        f.Sim.Seconds(FloatingNumbers.DamageSeconds * 0.8f);
        // Screen y grows downward, so a rising number has a smaller y.
        Assert.True(label.RectTransform.ScreenRect.Center.Y < first.Y - 20, "the number rises");
        Assert.True(label.Color.A < 1f, "and fades");
        // 0.8 and 0.3 of the lifetime add up to 1.1, just past its end.
        f.Sim.Seconds(FloatingNumbers.DamageSeconds * 0.3f);
        Assert.Equal(0, Numbers.ShownCount);

        // No hit point is given for the killing blow. The labels it leaves are the baseline, and a
        // further hit on the corpse must not add to them.
        e.TakeDamage(1000);
        f.Sim.Frame();
        var pops = Shown();
        e.TakeDamage(10, e.Transform.Position, Vector3.UnitZ);
        f.Sim.Frame();
        Assert.Equal(pops.Length, Shown().Length);
    }

    [Fact]
    public void ManyHitsAtOnce_ReuseTheFixedLabels_TheOldestGivingWay()
    {
        var e = AddEnemy(hp: 1_000_000);
        // Each hit has its own value, so the text tells which survived: with N labels, hits 1 to 5
        // give way and N + 5 is still shown.
        for (var i = 1; i <= Numbers.labels.Length + 5; i++) e.TakeDamage(i, e.Transform.Position, Vector3.UnitZ);
        f.Sim.Frame();
        Assert.Equal(Numbers.labels.Length, Numbers.ShownCount);
        Assert.Contains((Numbers.labels.Length + 5).ToString(), Shown());
        Assert.DoesNotContain("1", Shown());
    }

    /// <summary>
    /// The limit for this player is 60, and 60 itself counts as low. At 0 the player is dead and
    /// the edge goes dark.
    /// </summary>
    [Theory]
    [InlineData(61, false)]
    [InlineData(60, true)]
    [InlineData(5, true)]
    [InlineData(0, false)]
    public void LowHealth_LightsTheRedEdge_AtOrUnderThirtyPercent(int hp, bool on)
    {
        f.Player.curHp = hp;
        f.Sim.Frames(2);
        var warning = f.Ui.GetComponent<LowHealthWarning>()!;
        Assert.Equal(on, warning.IsOn);
        Assert.Equal(on, warning.edge.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Heartbeat_QuickensAsHealthFalls_AndStopsWhenHealthIsBack()
    {
        var warning = f.Ui.GetComponent<LowHealthWarning>()!;
        // Just under the limit, where four seconds hold four or five beats, about one a second. At
        // 4 health the rate is nearly two a second.
        f.Player.curHp = 59;
        f.Sim.Seconds(4f);
        var slow = warning.Beats;
        f.Player.curHp = 4;
        f.Sim.Seconds(4f);
        var fast = warning.Beats - slow;
        Assert.InRange(slow, 4, 5);
        Assert.InRange(fast, 7, 8);

        f.Player.curHp = 150;
        f.Sim.Seconds(2f);
        // Two more seconds at good health must not add a beat.
        Assert.Equal(slow + fast, warning.Beats);
        Assert.False(warning.edge.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AHit_FlashesTheEnemyBright_ThenItsOwnMaterialsComeBack_AlsoWhenItLeavesMidFlash()
    {
        var e = AddEnemy();
        var part = e.GetComponent<MeshSetter>()!.MeshRenderers[0];
        var own = part.Material;
        e.TakeDamage(10, e.Transform.Position, Vector3.UnitZ);
        // No frame has run, so the swap happens inside TakeDamage.
        Assert.Same(HitFlash.FlashMaterial, part.Material);
        f.Sim.Seconds(HitFlash.Seconds + 0.05f);
        Assert.Same(own, part.Material);

        e.TakeDamage(10, e.Transform.Position, Vector3.UnitZ);
        // Leaving in mid-flash must restore the material at once; otherwise a pooled enemy could
        // come back still wearing the flash.
        e.SceneObject.SetActive(false);
        Assert.Same(own, part.Material);
    }
}
