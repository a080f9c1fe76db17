using Holdout.Engine.Diagnostics;
using Holdout.Engine.Settings;

namespace Holdout.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "holdout-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Values_SurviveARestart()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("LevelCompleted_arena", 1);
        store.SetFloat("Volume", 0.25f);

        var again = new SettingsStore(FilePath);
        Assert.True(again.HasKey("LevelCompleted_arena"));
        Assert.Equal(1, again.GetInt("LevelCompleted_arena"));
        Assert.Equal(0.25f, again.GetFloat("Volume"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.False(again.HasKey("missing"));
    }

    [Fact]
    public void ACrashBeforeTheRename_LeavesTheOldValuesIntact()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("LevelCompleted_arena", 1);
        store.BeforeReplace = () => throw new IOException("power cut");
        Assert.Throws<IOException>(() => store.SetInt("LevelCompleted_arena", 0));

        var afterRestart = new SettingsStore(FilePath);
        Assert.Equal(1, afterRestart.GetInt("LevelCompleted_arena"));
    }

    [Fact]
    public void AnUnreadableFile_IsKeptAside_AndTheStoreStartsEmpty_SayingSoOnce()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{ not json");
        var log = new DiagnosticLog { WriteToConsole = false };
        log.StartCapture();

        var store = new SettingsStore(FilePath, log);
        Assert.False(store.HasKey("Volume"));
        Assert.Single(log.Captured!);
        Assert.Contains("could not be read", log.Captured![0]);
        Assert.Single(Directory.GetFiles(dir, "settings.json.unreadable-*"));

        store.SetFloat("Volume", 1f);
        Assert.Equal(1f, new SettingsStore(FilePath).GetFloat("Volume"));
    }

    [Fact]
    public void AnIntKeySetAsFloat_ReadsAsTheNewKind()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("k", 3);
        store.SetFloat("k", 0.5f);
        var again = new SettingsStore(FilePath);
        Assert.Equal(0.5f, again.GetFloat("k"));
        Assert.Equal(0, again.GetInt("k"));
    }
}
