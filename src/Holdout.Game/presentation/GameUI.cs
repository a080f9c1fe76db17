using System.Collections;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>The heads-up display of a level: health, money, ammunition, weapon icons, reload dial, wave countdown, between-waves buttons, end text.</summary>
public sealed class GameUI : Component
{
    /// <summary>Opens the shop; shown only between waves.</summary>
    public SceneObject openShopButton = null!;

    /// <summary>Starts the next wave; shown only between waves.</summary>
    public SceneObject nextWaveButton = null!;

    public static GameUI inst = null!;

    protected override void OnCreate() => inst = this;

    public void UpdateHealthBar() { }

    public void PlayReloadDialAnimation(float reloadTime) { }

    public void UpdateEquippedWeaponIcons() { }

    /// <summary>Shows the wave number and counts down from <paramref name="countdownFrom"/>, one number per second.</summary>
    public IEnumerator SetWaveCountdownText(int countdownFrom)
    {
        yield break;
    }

    public void SetEndGameText(bool win) { }

    public void OnNextWaveButton() { }

    public void OnEquipWeapon(int weaponId) { }

    public void UpdateWaveText() { }
}
