namespace Holdout.Game.Replays;

/// <summary>
/// What a weapon record carries from one level to the next within a run of the app (ammunition and upgrades): a
/// recording of a later level starts its registry from these.
/// </summary>
public sealed record WeaponState(
    int Id, int TotalAmmo, int ClipSize, int CurAmmo, int CurAmmoInClip, float ReloadTime, float ShootFrequency,
    float Accuracy, int BurstAmount, float PlayerKnockback, float EnemyKnockback, int PurchaseCost, int NextUpgradeIndex)
{
    public static WeaponState Of(Weapon w) => new(w.id, w.totalAmmo, w.clipSize, w.curAmmo, w.curAmmoInClip, w.reloadTime,
        w.shootFrequency, w.accuracy, w.burstAmount, w.playerKnockback, w.enemyKnockback, w.purchaseCost, w.nextUpgradeIndex);

    public void ApplyTo(Weapon w)
    {
        w.id = Id;
        w.totalAmmo = TotalAmmo;
        w.clipSize = ClipSize;
        w.curAmmo = CurAmmo;
        w.curAmmoInClip = CurAmmoInClip;
        w.reloadTime = ReloadTime;
        w.shootFrequency = ShootFrequency;
        w.accuracy = Accuracy;
        w.burstAmount = BurstAmount;
        w.playerKnockback = PlayerKnockback;
        w.enemyKnockback = EnemyKnockback;
        w.purchaseCost = PurchaseCost;
        w.nextUpgradeIndex = NextUpgradeIndex;
    }
}
