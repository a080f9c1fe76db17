namespace Holdout.Game;

/// <summary>How a weapon turns trigger presses into shots.</summary>
public enum WeaponType
{
    /// <summary>One shot per fresh pull of the trigger; holding it fires nothing more.</summary>
    SingleShot = 0,

    /// <summary>Keeps firing at the weapon's rate while the trigger is held.</summary>
    Automatic = 1,

    /// <summary>A fresh pull starts a burst of <c>burstAmount</c> shots, fired while the trigger stays held.</summary>
    Burst = 2,
}
