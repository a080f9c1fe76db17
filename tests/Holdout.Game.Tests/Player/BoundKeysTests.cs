/*
 * Taps real keys on the player fixture and watches reloading and weapon switching. A row with a
 * null binding tests the default key; the others bind a new key, show that the old one does
 * nothing, then tap the new one.
 */
using Holdout.Engine.Input;
using Holdout.Game;

namespace Holdout.Game.Tests.Players;

/// <summary>The game's key reads go through the bindings: a rebound action answers its new key and no longer its old one.</summary>
public sealed class BoundKeysTests
{
    private readonly PlayerFixture f = new();
    private Game.Player P => f.Player;

    private void Tap(Key key)
    {
        f.Sim.Input.Tap(key);
        f.Sim.Frame();
    }

    [Theory]
    [InlineData(null, Key.R)]
    [InlineData(Key.T, Key.T)]
    public void Reload_FollowsItsBinding(Key? bound, Key works)
    {
        if (bound is { } k) Assert.True(KeyBindings.Of(f.Sim.World).TryBind(GameAction.Reload, k, out _));
        var w = P.curWeapon!;
        // Leaves room in the clip, so there is something to reload; canAttack turning false then
        // shows that the reload began.
        w.curAmmoInClip = 1;

        if (works != Key.R)
        {
            Tap(Key.R);
            Assert.True(P.canAttack, "the old key no longer reloads");
        }
        Tap(works);
        Assert.False(P.canAttack);
    }

    [Theory]
    [InlineData(GameAction.NextWeapon, null, Key.Tab, 1)]
    [InlineData(GameAction.PreviousWeapon, null, Key.Q, 2)]
    [InlineData(GameAction.NextWeapon, Key.N, Key.N, 1)]
    public void WeaponKeys_StepThroughTheInventory_ByTheirBinding(GameAction action, Key? bound, Key press, int expected)
    {
        var defs = new[] { f.Pistol, f.Rifle, f.Shotgun };
        P.weapons.Clear();
        foreach (var d in defs) P.GiveWeapon(f.Record(d));
        P.EquipWeapon(f.Record(f.Pistol));
        // Read before TryBind, because afterwards the lookup would give the new key.
        var old = KeyBindings.Of(f.Sim.World)[action];
        if (bound is { } k) Assert.True(KeyBindings.Of(f.Sim.World).TryBind(action, k, out _));

        if (old != press)
        {
            Tap(old);
            Assert.Same(f.Record(f.Pistol), P.curWeapon);
        }
        Tap(press);
        // The pistol is index 0 of three, so next gives 1 and previous wraps round to 2.
        Assert.Same(f.Record(defs[expected]), P.curWeapon);
    }
}
