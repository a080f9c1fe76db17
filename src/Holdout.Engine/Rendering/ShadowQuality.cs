using Holdout.Engine.Settings;

namespace Holdout.Engine.Rendering;

/// <summary>How the sun's shadows are drawn; stored under <see cref="SettingsKey"/>.</summary>
public enum ShadowQuality
{
    /// <summary>A soft disc under each figure and prop, nothing from the walls: the cheapest.</summary>
    Blobs = 0,

    /// <summary>A shadow map from the sun with crisp edges.</summary>
    Hard = 1,

    /// <summary>The shadow map with softened edges.</summary>
    Soft = 2,
}

public static class ShadowQualitySetting
{
    public const string SettingsKey = "ShadowQuality";
    public const ShadowQuality Default = ShadowQuality.Soft;

    /// <summary>The stored quality; a missing or unknown value gives the default.</summary>
    public static ShadowQuality Read(SettingsStore settings)
    {
        var stored = settings.GetInt(SettingsKey, (int)Default);
        return stored is >= (int)ShadowQuality.Blobs and <= (int)ShadowQuality.Soft ? (ShadowQuality)stored : Default;
    }
}
