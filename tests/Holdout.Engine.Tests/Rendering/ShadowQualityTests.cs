/*
 * Checks that a stored shadow quality number is turned into its enum value, and that a missing or
 * unknown one falls back to soft shadows.
 */
using Holdout.Engine.Rendering;
using Holdout.Engine.Settings;

namespace Holdout.Engine.Tests.Rendering;

public class ShadowQualityTests
{
    /// <summary>
    /// The values 3 and -1 lie just outside the known range 0 to 2, one on each side.
    /// </summary>
    [Theory]
    [InlineData(0, ShadowQuality.Blobs)]
    [InlineData(1, ShadowQuality.Hard)]
    [InlineData(2, ShadowQuality.Soft)]
    [InlineData(3, ShadowQuality.Soft)]
    [InlineData(-1, ShadowQuality.Soft)]
    public void StoredQuality_IsRead_AndAnUnknownValueGivesSoftShadows(int stored, ShadowQuality expected)
    {
        var settings = new SettingsStore();
        settings.SetInt(ShadowQualitySetting.SettingsKey, stored);
        Assert.Equal(expected, ShadowQualitySetting.Read(settings));
    }

    [Fact]
    public void MissingQuality_GivesSoftShadows() => Assert.Equal(ShadowQuality.Soft, ShadowQualitySetting.Read(new SettingsStore()));
}
