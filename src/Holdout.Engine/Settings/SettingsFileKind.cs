namespace Holdout.Engine.Settings;

/// <summary>What lies at a settings path, told apart before the store writes over it.</summary>
public enum SettingsFileKind
{
    /// <summary>Nothing yet: the store creates the file at its first write.</summary>
    Missing,

    /// <summary>A settings file: a JSON object holding only "ints" and "floats".</summary>
    Settings,

    /// <summary>Not JSON at all (cut short, or edited by hand): the store keeps it aside and starts with defaults.</summary>
    Damaged,

    /// <summary>JSON of some other shape, most likely another program's file.</summary>
    Foreign,

    /// <summary>A folder stands where the file should be.</summary>
    Folder,
}
