using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>Something lying in the arena that gives the player health, ammunition or a weapon on contact.</summary>
public sealed class Pickup : Component
{
    /// <summary>The weapon handed over; the registry or the player owns it.</summary>
    public Weapon? weaponToGive;

    public void SetWeapon(Weapon weapon) => weaponToGive = weapon;
}
