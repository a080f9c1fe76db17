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
/// slots bottom right (one for every weapon the player can own, in rows of five), the between-waves buttons bottom
/// centre (where the joystick is not), the reload dial wherever the weapon is.
/// </summary>
public static class HudLayout
{
    public const string CanvasName = "HUD";
    public const int SortOrder = 10;
    /// <summary>Weapon slots when the caller does not say how many weapons there are; also the slots in a row.</summary>
    public const int WeaponIconCount = 5;

    /// <summary>Weapon slots are thumb-sized squares, this far apart.</summary>
    public const float WeaponSlotSize = UiBuilder.MinTouchHeight, WeaponSlotGap = 12f;

    /// <summary>How high above the bottom edge the HUD's bottom-right block (ammunition and weapon slots) reaches.</summary>
    public static float WeaponBlockHeight(int weaponSlots) =>
        WeaponRowsBottom + WeaponRows(weaponSlots) * (WeaponSlotSize + WeaponSlotGap) - WeaponSlotGap;

    private const float Margin = 40f, AmmoHeight = 184f;
    private const float WeaponRowsBottom = Margin + AmmoHeight + 16f;
    private static readonly Color FrameColor = new(1f, 0.78f, 0.3f, 1f);
    private static Sprite? slotFrame;

    /// <summary>The frame round the equipped weapon's slot: a bright rounded outline.</summary>
    private static Sprite SlotFrame => slotFrame ??= new SpritePainter(64, 64).RoundedRectOutline(1, 1, 62, 62, 18, 6, Color.White).ToSprite("slotFrame", 22);

    private static int WeaponRows(int slots) => Math.Max(1, (slots + WeaponIconCount - 1) / WeaponIconCount);
    public const int CountdownFontSize = 120;

    private static readonly Color HealthBack = new(0.22f, 0.05f, 0.05f, 0.9f);
    private static readonly Color HealthFill = new(0.86f, 0.16f, 0.14f, 1f);
    private static readonly Color Money = new(1f, 0.84f, 0.32f, 1f);
    private static readonly Color SlotWell = new(0.15f, 0.16f, 0.19f, 0.9f);
    private static readonly Color WavePlate = new(0.06f, 0.07f, 0.09f, 0.55f);

    /// <summary>Adds the HUD to the scene, with a slot for each of <paramref name="weaponSlots"/> weapons, and returns its <see cref="GameUI"/>.</summary>
    public static GameUI Build(Scene scene, int weaponSlots = WeaponIconCount)
    {
        weaponSlots = Math.Max(1, weaponSlots);
        var root = Canvas(CanvasName, SortOrder);
        var ui = root.AddComponent<GameUI>();

        // The red edge of low health lies under everything else of the HUD.
        var warning = root.AddComponent<LowHealthWarning>();
        warning.edge = Fill(root, "LowHealthEdge").AddComponent<Image>();

        // Numbers rising over the arena sit under the HUD's panels, so they never hide the health or the ammunition.
        BuildFloatingNumbers(root);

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

        ui.banners = BuildBanners(root);

        // Ammunition, bottom right: the equipped weapon's name on top, then the clip large and the reserve small after a slash.
        var ammo = RoundedPanel(root, "Ammo", BottomRight, new Vector2(-Margin, -Margin), new Vector2(400, AmmoHeight), Panel).SceneObject;
        Hint(ammo, "ReloadHint", MiddleLeft, new Vector2(-70, 0), "R", "X", action: GameAction.Reload);
        ui.equippedWeaponName = Label(ammo, "WeaponName", "", 34, TopLeft, new Vector2(24, 14), new Vector2(352, 44), TextAlignment.Left, FrameColor);
        ui.equippedWeaponName.Bold = true;
        ui.ammoInClipText = Label(ammo, "AmmoInClip", "0", 96, MiddleRight, new Vector2(-190, 26), new Vector2(200, 116), TextAlignment.Right);
        Label(ammo, "AmmoSlash", "/", 56, MiddleRight, new Vector2(-160, 36), new Vector2(30, 70), color: MutedText);
        ui.totalAmmoText = Label(ammo, "AmmoReserve", "0", 52, MiddleRight, new Vector2(-24, 36), new Vector2(130, 70), TextAlignment.Left, MutedText);

        // Weapon slots in rows of five above the ammunition, the first on the right of the lowest row; a tap equips that
        // slot's weapon. Each is a solid plate like the ammunition's with a sunken well that holds the icon, so a slot
        // whose icon is hidden still reads as an empty slot of the HUD rather than a hole onto the arena. The equipped
        // weapon's slot wears a bright frame.
        ui.equippedWeaponIcons = new Image[weaponSlots];
        ui.equippedWeaponFrames = new Image[weaponSlots];
        const float icon = WeaponSlotSize, step = WeaponSlotSize + WeaponSlotGap;
        for (var i = 0; i < weaponSlots; i++)
        {
            var x = -Margin - i % WeaponIconCount * step;
            var y = -WeaponRowsBottom - i / WeaponIconCount * step;
            var slot = i;
            var plate = Button(root, "WeaponSlot" + i, "", 0, BottomRight, new Vector2(x, y), new Vector2(icon, icon),
                () => EquipSlot(ui, slot), Panel);
            // The weapon keys and the wheel change weapons; the focus keeps to the buttons between waves.
            plate.Navigable = false;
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
            var frame = Fill(plate.SceneObject, "Frame").AddComponent<Image>();
            frame.GetComponent<RectTransform>()!.SizeDelta = new Vector2(8, 8);
            frame.Sprite = SlotFrame;
            frame.Type = ImageType.Sliced;
            frame.Color = FrameColor;
            frame.RaycastTarget = false;
            ui.equippedWeaponFrames[i] = frame;
            frame.SceneObject.SetActive(false);
        }

        // The shoulder buttons step through the slots: the pad's hint sits left of the lowest row.
        Hint(root, "WeaponSwapHint", BottomRight, new Vector2(-Margin - WeaponIconCount * step + WeaponSlotGap - 8, -WeaponRowsBottom - (icon - 48) / 2), "", "LB  RB");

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
        Hint(next.SceneObject, "PadHint", TopCenter, new Vector2(0, -60), "", "A");
        ui.nextWaveButton = next.SceneObject;
        next.SceneObject.AddComponent<DefaultFocus>();
        next.SceneObject.SetActive(false);
        var shop = Button(root, "OpenShopButton", "SHOP", 44, BottomCenter, new Vector2(210, -56), new Vector2(380, 112),
            () => ShopUI.inst.In(ui)?.ToggleShop(true));
        Hint(shop.SceneObject, "KeyHint", TopCenter, new Vector2(0, -60), "E", "Y", action: GameAction.Shop);
        ui.openShopButton = shop.SceneObject;
        shop.SceneObject.SetActive(false);

        scene.Add(root);
        // The end text shows on the end panel, over the HUD.
        EndPanelLayout.Build(scene, ui);
        ui.endGameText.SceneObject.SetActive(false);
        return ui;
    }

    /// <summary>How many damage numbers and money pops can be up at once.</summary>
    public const int FloatingLabelCount = 40;

    private static void BuildFloatingNumbers(SceneObject root)
    {
        var layer = Fill(root, "FloatingNumbers");
        var numbers = layer.AddComponent<FloatingNumbers>();
        numbers.labels = new Text[FloatingLabelCount];
        for (var i = 0; i < FloatingLabelCount; i++)
        {
            var label = Readable(Label(layer, "Number" + i, "", 40, TopLeft, Vector2.Zero, new Vector2(260, 80)));
            label.RectTransform.Pivot = Center;
            numbers.labels[i] = label;
        }
    }

    private static readonly Color BossBack = new(0.12f, 0.03f, 0.03f, 0.9f);
    private static readonly Color BossFill = new(0.86f, 0.22f, 0.16f, 1f);

    /// <summary>The banner in the upper middle (clear of the countdown), its second line, and the boss bar under the wave plate.</summary>
    private static WaveBanners BuildBanners(SceneObject root)
    {
        var banners = root.AddComponent<WaveBanners>();
        banners.banner = Readable(Label(root, "Banner", "", 120, Center, new Vector2(0, -170), new Vector2(1400, 150)));
        banners.subline = Readable(Label(root, "BannerSub", "", 60, Center, new Vector2(0, -50), new Vector2(900, 80), color: Money));

        var bar = Node(root, "BossBar", TopCenter, new Vector2(0, 166), new Vector2(820, 86));
        banners.bossName = Readable(Label(bar, "Name", "", 34, TopCenter, Vector2.Zero, new Vector2(820, 42)));
        var back = RoundedPanel(bar, "Back", BottomCenter, Vector2.Zero, new Vector2(820, 38), BossBack);
        var fill = Fill(back.SceneObject, "Fill");
        fill.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-8, -8);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = BossFill;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        banners.bossFill = fillImage;
        banners.bossBar = bar;
        return banners;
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
