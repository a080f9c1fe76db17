using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Game.Scenes;

/// <summary>
/// Builds a level's heads-up display on its own canvas, laid out for 1920x1080 and scaled to the window: health
/// and money top left, the wave top centre, the countdown and the end text in the middle, ammunition and weapon
/// icons bottom right, the between-waves buttons bottom centre (where the joystick is not), the reload dial
/// wherever the weapon is.
/// </summary>
public static class HudLayout
{
    public const string CanvasName = "HUD";
    public const int SortOrder = 10;
    public const int WeaponIconCount = 5;
    public const int CountdownFontSize = 120;

    private static readonly Color HealthBack = new(0.22f, 0.05f, 0.05f, 0.9f);
    private static readonly Color HealthFill = new(0.86f, 0.16f, 0.14f, 1f);
    private static readonly Color Money = new(1f, 0.84f, 0.32f, 1f);
    private static readonly Color SlotWell = new(0.15f, 0.16f, 0.19f, 0.9f);
    private static readonly Color WavePlate = new(0.06f, 0.07f, 0.09f, 0.55f);

    /// <summary>Adds the HUD to the scene and returns its <see cref="GameUI"/>.</summary>
    public static GameUI Build(Scene scene)
    {
        var root = Canvas(CanvasName, SortOrder);
        var ui = root.AddComponent<GameUI>();

        // Health bar, top left: a dark back with the red fill over it and the caption on top.
        var bar = Image(root, "HealthBar", TopLeft, new Vector2(40, 36), new Vector2(520, 52), HealthBack);
        ui.healthBarBackground = bar;
        var fill = Fill(bar.SceneObject, "Fill");
        fill.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-8, -8);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = HealthFill;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        ui.healthBarSlider = fillImage;
        Label(bar.SceneObject, "Caption", "HP", 32, MiddleLeft, new Vector2(16, 0), new Vector2(80, 48), TextAlignment.Left);

        ui.playerMoneyText = Label(root, "Money", "$0", 54, TopLeft, new Vector2(40, 100), new Vector2(420, 70), TextAlignment.Left, Money);
        Readable(ui.playerMoneyText);

        // Wave number, top centre, on a dark plate so it reads over the spawn pads behind it.
        RoundedPanel(root, "WavePlate", TopCenter, new Vector2(0, 14), new Vector2(220, 136), WavePlate);
        Readable(Label(root, "WaveCaption", "WAVE", 32, TopCenter, new Vector2(0, 26), new Vector2(300, 40), color: MutedText));
        ui.waveText = Readable(Label(root, "WaveNumber", "1", 64, TopCenter, new Vector2(0, 68), new Vector2(200, 76)));

        // Countdown, centre: grows 20 points a second from 120 to 220, so the box is sized for the largest.
        ui.waveCountdownText = Readable(Label(root, "Countdown", "", CountdownFontSize, Center, new Vector2(0, -80), new Vector2(600, 320)));
        ui.waveCountdownText.SceneObject.SetActive(false);

        ui.endGameText = Readable(Label(root, "EndText", "", 150, Center, new Vector2(0, -60), new Vector2(1500, 240)));
        ui.endGameText.SceneObject.SetActive(false);

        // Ammunition, bottom right: clip large, reserve small after a slash.
        var ammo = RoundedPanel(root, "Ammo", BottomRight, new Vector2(-40, -40), new Vector2(400, 140), Panel).SceneObject;
        ui.ammoInClipText = Label(ammo, "AmmoInClip", "0", 96, MiddleRight, new Vector2(-190, 0), new Vector2(200, 120), TextAlignment.Right);
        Label(ammo, "AmmoSlash", "/", 56, MiddleRight, new Vector2(-160, 10), new Vector2(30, 70), color: MutedText);
        ui.totalAmmoText = Label(ammo, "AmmoReserve", "0", 52, MiddleRight, new Vector2(-24, 10), new Vector2(130, 70), TextAlignment.Left, MutedText);

        // Weapon slots in a row above the ammunition, the first on the right; a tap equips that slot's weapon. Each is a
        // solid plate like the ammunition's with a sunken well that holds the icon, so a slot whose icon is hidden
        // still reads as an empty slot of the HUD rather than a hole onto the arena.
        ui.equippedWeaponIcons = new Image[WeaponIconCount];
        const float icon = 120f, gap = 16f;
        for (var i = 0; i < WeaponIconCount; i++)
        {
            var x = -40 - i * (icon + gap);
            var slot = i;
            var plate = Button(root, "WeaponSlot" + i, "", 0, BottomRight, new Vector2(x, -196), new Vector2(icon, icon),
                () => EquipSlot(ui, slot), Panel);
            var well = Fill(plate.SceneObject, "Well").AddComponent<Image>();
            well.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-12, -12);
            well.Color = SlotWell;
            well.Sprite = UISprites.Panel;
            well.Type = ImageType.Sliced;
            well.RaycastTarget = false;
            var image = Fill(plate.SceneObject, "WeaponIcon").AddComponent<Image>();
            image.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-16, -16);
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            ui.equippedWeaponIcons[i] = image;
            image.SceneObject.SetActive(false);
        }

        // The reload dial is placed in window space each late update, so it hangs from the top left corner.
        var dial = Image(root, "ReloadDial", TopLeft, Vector2.Zero, new Vector2(96, 96), new Color(1f, 0.9f, 0.55f, 0.95f));
        dial.GetComponent<RectTransform>()!.Pivot = Center;
        dial.Sprite = UISprites.Dial;
        dial.FillMethod = FillMethod.Radial360;
        ui.reloadDial = dial;
        dial.SceneObject.SetActive(false);

        // Between waves: next wave and shop, bottom centre, thumb-sized.
        var next = Button(root, "NextWaveButton", "NEXT WAVE", 44, BottomCenter, new Vector2(-210, -56), new Vector2(380, 112),
            ui.OnNextWaveButton, AccentFace);
        ui.nextWaveButton = next.SceneObject;
        next.SceneObject.SetActive(false);
        var shop = Button(root, "OpenShopButton", "SHOP", 44, BottomCenter, new Vector2(210, -56), new Vector2(380, 112),
            () => ShopUI.inst.In(ui)?.ToggleShop(true));
        ui.openShopButton = shop.SceneObject;
        shop.SceneObject.SetActive(false);

        scene.Add(root);
        return ui;
    }

    /// <summary>Bold with a drop shadow: text that floats over the arena stays legible on any floor.</summary>
    private static Text Readable(Text text)
    {
        text.Bold = true;
        text.Shadow = true;
        return text;
    }

    /// <summary>The icon in slot i stands for the player's i-th weapon.</summary>
    private static void EquipSlot(GameUI ui, int slot)
    {
        var weapons = Player.inst.In(ui)?.weapons;
        if (weapons != null && slot < weapons.Count) ui.OnEquipWeapon(weapons[slot].id);
    }
}
