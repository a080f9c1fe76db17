using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Engine.Settings;
using Holdout.Game.Scenes;

namespace Holdout.Game;

/// <summary>
/// Every option of the options screen, by its settings key. Each change is stored at once; everything that uses an
/// option reads it from here, so a value edited by hand in the settings file that is out of range falls back to its
/// default everywhere alike.
/// </summary>
public static class GameOptions
{
    /// <summary>The window sizes offered, in the order of the "WindowSize" index.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>The frame limits offered; 0 is none. A stored limit between 15 and 1000 that is not on the list is kept.</summary>
    public static readonly int[] FrameLimits = [0, 30, 60, 120, 144, 240];

    public const int Windowed = 0, BorderlessFullScreen = 1;
    public const int BlobShadows = 0, HardShadows = 1, SoftShadows = 2;

    public static readonly StoredOption Volume = new(MenuUI.VolumeKey, true, 1f, 0f, 1f);
    public static readonly StoredOption MusicVolume = new("MusicVolume", true, 0.7f, 0f, 1f);
    public static readonly StoredOption EffectsVolume = new("EffectsVolume", true, 1f, 0f, 1f);
    public static readonly StoredOption Controls = new(LevelControls.SettingsKey, false, LevelControls.KeyboardAndMouse, 0, 1);
    public static readonly StoredOption ShadowQuality = new(ShadowQualitySetting.SettingsKey, false, (int)ShadowQualitySetting.Default, BlobShadows, SoftShadows);
    public static readonly StoredOption DisplayMode = new("DisplayMode", false, Windowed, 0, 1);
    public static readonly StoredOption WindowSize = new("WindowSize", false, 0, 0, WindowSizes.Length - 1);
    public static readonly StoredOption VSync = new("VSync", false, 1, 0, 1);
    public static readonly StoredOption AntiAliasing = new("AntiAliasing", false, 1, 0, 1);
    public static readonly StoredOption FrameLimit = new("FrameLimit", false, 0, 0, 1000) { LowestNonZero = 15 };
    public static readonly StoredOption PadDeadZone = new(InputState.PadDeadZoneKey, true, InputState.DefaultPadDeadZone, InputState.MinPadDeadZone, InputState.MaxPadDeadZone);
    public static readonly StoredOption ShowDamageNumbers = new("ShowDamageNumbers", false, 1, 0, 1);
    public static readonly StoredOption ShowMoneyPops = new("ShowMoneyPops", false, 1, 0, 1);
    public static readonly StoredOption ScreenShake = new(CameraEffects.ScreenShakeKey, true, 1f, 0f, 1f);

    /// <summary>Every option but the key bindings, which <see cref="KeyBindings"/> keeps.</summary>
    public static readonly StoredOption[] All =
    [
        Volume, MusicVolume, EffectsVolume, Controls, ShadowQuality, DisplayMode, WindowSize, VSync, AntiAliasing, FrameLimit,
        PadDeadZone, ShowDamageNumbers, ShowMoneyPops, ScreenShake,
    ];

    /// <summary>The stored value, or the default when it is missing, of the wrong kind or out of range.</summary>
    public static float Read(SettingsStore settings, StoredOption option)
    {
        if (!settings.HasKey(option.Key)) return option.Default;
        // A key stored as the other kind reads as missing: the store keeps ints and floats apart.
        var value = option.IsFloat ? settings.GetFloat(option.Key, float.NaN) : settings.GetInt(option.Key, int.MinValue);
        return option.IsValid(value) ? value : option.Default;
    }

    public static int ReadInt(SettingsStore settings, StoredOption option) => (int)Read(settings, option);

    public static bool ReadBool(SettingsStore settings, StoredOption option) => Read(settings, option) != 0;

    /// <summary>Stores a value, held to the option's range (a slider or a switch never offers more).</summary>
    public static void Write(SettingsStore settings, StoredOption option, float value)
    {
        if (!float.IsFinite(value)) value = option.Default;
        value = Math.Clamp(value, option.Min, option.Max);
        if (option.IsFloat) settings.SetFloat(option.Key, value);
        else settings.SetInt(option.Key, (int)MathF.Round(value));
    }

    /// <summary>The display options together: the window host compares them frame by frame and applies what changed.</summary>
    public static DisplayChoice ReadDisplay(SettingsStore settings) => new(
        ReadInt(settings, DisplayMode), ReadInt(settings, WindowSize), ReadBool(settings, VSync), ReadBool(settings, AntiAliasing),
        ReadInt(settings, FrameLimit));
}

/// <summary>How the window should be: full screen or not, its size when windowed, vsync, smoothing, the frame cap.</summary>
public readonly record struct DisplayChoice(int Mode, int SizeIndex, bool VSync, bool AntiAliasing, int FrameLimit)
{
    public bool FullScreen => Mode == GameOptions.BorderlessFullScreen;
    public (int Width, int Height) Size => GameOptions.WindowSizes[Math.Clamp(SizeIndex, 0, GameOptions.WindowSizes.Length - 1)];
}
