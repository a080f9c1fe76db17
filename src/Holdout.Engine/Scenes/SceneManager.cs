using Holdout.Engine.Core;

namespace Holdout.Engine.Scenes;

/// <summary>
/// The game's scene list (index 0 is the menu) and loading. A load asked for during a frame happens at the end
/// of that frame: the old scene is torn down with all its callbacks, then the new one is built.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<(string Name, Action<Scene> Build)> entries = new();
    private int? pendingIndex;

    internal SceneManager(World world) => this.world = world;

    public Scene? Active { get; private set; }
    public int Count => entries.Count;
    public string NameAt(int index) => entries[index].Name;

    /// <summary>
    /// Raised when a scene is about to be built, after the old one is torn down: the world's clock and generator stand
    /// as the build will find them (a recording of the level run starts here).
    /// </summary>
    public event Action<string>? Loading;

    /// <summary>Raised after a scene has been built, before its first frame.</summary>
    public event Action<Scene>? Loaded;

    public int Register(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
        entries.Add((name, build));
        return entries.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Name == name) return i;
        return -1;
    }

    public bool IsLoadPending => pendingIndex.HasValue;

    public void LoadScene(int index)
    {
        if (index < 0 || index >= entries.Count) throw new ArgumentOutOfRangeException(nameof(index), $"No scene at index {index}.");
        pendingIndex = index;
    }

    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        pendingIndex = index;
    }

    /// <summary>Loads at once, outside a frame (the host's first scene, tests).</summary>
    public Scene LoadNow(int index)
    {
        pendingIndex = index;
        FlushPending();
        return Active!;
    }

    public Scene LoadNow(string name) => LoadNow(IndexOf(name) is var i and >= 0 ? i : throw new ArgumentException($"No scene named '{name}'.", nameof(name)));

    internal void FlushPending()
    {
        if (pendingIndex is not { } index) return;
        pendingIndex = null;
        Active?.Unload();
        // A fresh scene never starts paused, whatever the last one was doing.
        world.Resume();
        var (name, build) = entries[index];
        Loading?.Invoke(name);
        var scene = new Scene(world, name, index);
        Active = scene;
        build(scene);
        scene.ReserveRoomForContents();
        Loaded?.Invoke(scene);
    }

    /// <summary>An unregistered scene, built at once (tests and the benchmark build scenes by hand).</summary>
    public Scene LoadEmpty(string name = "scratch")
    {
        pendingIndex = null;
        Active?.Unload();
        world.Resume();
        Active = new Scene(world, name, -1);
        Loaded?.Invoke(Active);
        return Active;
    }
}
