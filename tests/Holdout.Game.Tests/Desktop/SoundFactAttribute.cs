namespace Holdout.Game.Tests.Desktop;

/// <summary>A test that needs a sound device: skipped, saying why, where the machine has none to offer.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A sound card, or an ALSA configuration that provides a device (CI points one at a null sink).
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return;
        Skip = "no sound device: no /dev/snd and no ALSA_CONFIG_PATH (point it at a file with 'pcm.!default { type null }')";
    }
}
