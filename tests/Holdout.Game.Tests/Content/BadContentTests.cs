/*
 * Breaks one thing in a full copy of the shipped content, loads it with GameAssets.Load and
 * compares the report's lines. The large theory works in a fixed order: apply the Change to the
 * file, load under a time limit, then judge the result by Expect. The permission test changes two
 * modes itself and has to restore them before Dispose removes the copy. UnprivilegedFactAttribute
 * skips that test where file modes would prove nothing.
 */
using System.Diagnostics;
using System.Text;
using Holdout.Engine.Core;
using Holdout.Game.Content;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.ContentLoading;

/// <summary>
/// The shipped content with one thing broken: each case names the report line a designer reads. Values the game
/// cannot live with are refused with the field's range, files that cannot be read are refused by name, and files
/// that are not read at all are a warning each, so nothing is ignored in silence.
/// </summary>
public sealed class BadContentTests : IDisposable
{
    /// <summary>
    /// A fresh directory for each theory row as well as each test, so one broken file cannot affect
    /// another case.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("holdout-bad-content-").FullName;

    public BadContentTests() => ContentFolders.Copy(GameContent.FindDefaultDirectory(), dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Builds a new registry for each load and fills it first, because content files name templates
    /// that must already be known.
    /// </summary>
    private static GameAssets Load(string directory)
    {
        var templates = new TemplateRegistry();
        GameTemplates.Register(templates);
        return GameAssets.Load(directory, templates);
    }

    /// <summary>
    /// Decides how a row's find and replace are used. Edit takes both as text, Copy takes find as
    /// the path of the source file, and the remaining kinds ignore them.
    /// </summary>
    public enum Change
    {
        /// <summary>Replaces text in the file; the text is Latin-1, so "\u00FF" writes the single byte 0xFF.</summary>
        Edit,
        /// <summary>A named pipe in place of the file.</summary>
        Pipe,
        /// <summary>A link to nothing in place of the file.</summary>
        Dangling,
        /// <summary>A folder in place of the file.</summary>
        Folder,
        /// <summary>A copy of the file (named in Find) under the name given.</summary>
        Copy,
        /// <summary>A new, empty folder under the name given.</summary>
        NewFolder,
    }

    /// <summary>
    /// Problem means the load fails with the given line. Warning requires the line but leaves open
    /// whether the load succeeds, since a file that is not read may be missed by another. Nothing
    /// means success with no warnings at all.
    /// </summary>
    public enum Expect { Problem, Warning, Nothing }

    /// <summary>
    /// Each row holds the file, the change, find, replace, the expected outcome and the start of
    /// the report line. Find carries enough context for its first match to be the intended field.
    /// Limits can depend on other values: two groups of 4000 enemies are each within 5000 but total
    /// 8000, and a stat modifier of 1e-30 lies between 0 and 20 yet is refused because undoing the
    /// change divides by it. Of the two byte order marks, UTF-8's is accepted and UTF-16's is
    /// refused.
    /// </summary>
    [Theory]
    // Numbers the game cannot live with: each field names its range.
    [InlineData("effects/grenade_blast.json", Change.Edit, "\"explosiveRange\": 3.5", "\"explosiveRange\": \"NaN\"", Expect.Problem,
        "effects/grenade_blast.json: explosiveOptions.explosiveRange: must be from 0 to 50 units, not \"NaN\"")]
    [InlineData("effects/grenade_blast.json", Change.Edit, "\"explosiveRange\": 3.5", "\"explosiveRange\": \"Infinity\"", Expect.Problem,
        "effects/grenade_blast.json: explosiveOptions.explosiveRange: must be from 0 to 50 units, not \"Infinity\"")]
    [InlineData("effects/grenade_blast.json", Change.Edit, "\"explosiveRange\": 3.5", "\"explosiveRange\": 1e400", Expect.Problem,
        "effects/grenade_blast.json: explosiveOptions.explosiveRange: must be from 0 to 50 units, not 1e400")]
    [InlineData("effects/grenade_blast.json", Change.Edit, "\"explosiveForce\": 10", "\"explosiveForce\": \"-Infinity\"", Expect.Problem,
        "effects/grenade_blast.json: explosiveOptions.explosiveForce: must be from 0 to 100, not \"-Infinity\"")]
    [InlineData("effects/grenade_blast.json", Change.Edit, "\"explosiveForce\": 10", "\"explosiveForce\": 1e400", Expect.Problem,
        "effects/grenade_blast.json: explosiveOptions.explosiveForce: must be from 0 to 100, not 1e400")]
    [InlineData("effects/grenade_blast.json", Change.Edit, "\"explosiveForce\": 10", "\"explosiveForce\": -1e30", Expect.Problem,
        "effects/grenade_blast.json: explosiveOptions.explosiveForce: must be from 0 to 100, not -1e30")]
    [InlineData("weapons/grenade_launcher.json", Change.Edit, "\"enemyKnockback\": 4", "\"enemyKnockback\": 2147483648", Expect.Problem,
        "weapons/grenade_launcher.json: enemyKnockback: must be from 0 to 100, not 2147483648")]
    [InlineData("weapons/grenade_launcher.json", Change.Edit, "\"enemyKnockback\": 4", "\"enemyKnockback\": 1e4", Expect.Problem,
        "weapons/grenade_launcher.json: enemyKnockback: must be from 0 to 100, not 1e4")]
    [InlineData("effects/chill.json", Change.Edit, "\"statModifier\": 0.5", "\"statModifier\": 1e30", Expect.Problem,
        "effects/chill.json: tempStatChangeOptions.statModifier: must be from 0 to 20, not 1e30")]
    [InlineData("effects/chill.json", Change.Edit, "\"statModifier\": 0.5", "\"statModifier\": 1e-30", Expect.Problem,
        "effects/chill.json: tempStatChangeOptions.statModifier: must be from 0.01 to 20 for an effect that changes a stat (the change is undone by dividing by it), not 1E-30")]
    [InlineData("levels/yard.json", Change.Edit, "\"amountToSpawn\": 4 }", "\"amountToSpawn\": 2147483647 }", Expect.Problem,
        "levels/yard.json: waves[0].enemyTypes[0].amountToSpawn: must be from 0 to 5000 enemies, not 2147483647")]
    [InlineData("levels/yard.json", Change.Edit, "\"amountToSpawn\": 4 }", "\"amountToSpawn\": 4000 }, { \"enemy\": \"Enemy_Runner\", \"amountToSpawn\": 4000 }", Expect.Problem,
        "levels/yard.json: waves[0].enemyTypes: a wave releases at most 5000 enemies in all, not 8000")]
    [InlineData("levels/yard.json", Change.Edit, "\"amountToSpawn\": 4 }", "\"amountToSpawn\": \"NaN\" }", Expect.Problem,
        "levels/yard.json: waves[0].enemyTypes[0].amountToSpawn: must be from 0 to 5000 enemies, not \"NaN\"")]
    [InlineData("levels/yard.json", Change.Edit, "\"amountToSpawn\": 4 }", "\"amountToSpawn\": 4.5 }", Expect.Problem,
        "levels/yard.json: waves[0].enemyTypes[0].amountToSpawn: expected a whole number, found 4.5")]
    [InlineData("levels/yard.json", Change.Edit, "\"enemySpawnRate\": 2.4", "\"enemySpawnRate\": 1e6", Expect.Problem,
        "levels/yard.json: waves[0].enemySpawnRate: must be from 0 to 60 seconds between releases, not 1e6")]
    [InlineData("projectiles/pistol_round.json", Change.Edit, "\"damage\": 24,", "", Expect.Problem,
        "projectiles/pistol_round.json: damage: a projectile needs its damage, from 1 to 100000 health")]
    [InlineData("projectiles/pistol_round.json", Change.Edit, "\"damage\": 24,", "\"damage\": 0,", Expect.Problem,
        "projectiles/pistol_round.json: damage: must be from 1 to 100000 health, not 0")]
    [InlineData("projectiles/pistol_round.json", Change.Edit, "\"damage\": 24,", "\"damage\": -5,", Expect.Problem,
        "projectiles/pistol_round.json: damage: must be from 1 to 100000 health, not -5")]
    [InlineData("weapons/grenade_launcher.json", Change.Edit, "\"shootFrequency\": 0.55", "\"shootFrequency\": \"NaN\"", Expect.Problem,
        "weapons/grenade_launcher.json: upgrades[1].shootFrequency: must be from 0 to 60 seconds between shots, not \"NaN\"")]
    [InlineData("weapons/rifle.json", Change.Edit, "\"accuracy\": 1.5 }", "\"accuracy\": \"NaN\" }", Expect.Problem,
        "weapons/rifle.json: upgrades[0].accuracy: must be from 0 to 5 degrees, not \"NaN\"")]
    [InlineData("weapons/grenade_launcher.json", Change.Edit, "\"z\": 0.05", "\"z\": 1e30", Expect.Problem,
        "weapons/grenade_launcher.json: offsets.positionOffset.z: must be from -5 to 5 units, not 1e30")]
    [InlineData("enemies/Enemy_Runner.json", Change.Edit, "\"mass\": 45", "\"mass\": 1", Expect.Problem,
        "enemies/Enemy_Runner.json: mass: must be from 10 to 100000 kg, not 1")]
    [InlineData("enemies/Enemy_Runner.json", Change.Edit, "\"speed\": 5.5", "\"speed\": \"Infinity\"", Expect.Problem,
        "enemies/Enemy_Runner.json: speed: must be from 0 to 50 units a second, not \"Infinity\"")]
    // The name the game already uses for its own scene.
    [InlineData("levels/yard.json", Change.Edit, "\"sceneName\": \"yard\"", "\"sceneName\": \"menu\"", Expect.Problem,
        "levels/yard.json: sceneName: 'menu' is the name of a built-in scene; choose another")]
    // Text that is not text.
    [InlineData("levels/yard.json", Change.Edit, "\"The Yard\"", "\"The \u00FFYard\"", Expect.Problem,
        "levels/yard.json: levelDisplayName: the text is not valid (bytes that are not UTF-8, or a lone \\u surrogate)")]
    [InlineData("levels/yard.json", Change.Edit, "\"levelDisplayName\"", "\"level\u00C3DisplayName\"", Expect.Problem,
        "levels/yard.json: a field name is not valid text (bytes that are not UTF-8, or a lone \\u surrogate)")]
    [InlineData("levels/yard.json", Change.Edit, "\"levelDisplayName\"", "\"\\uDFAA\"", Expect.Problem,
        "levels/yard.json: a field name is not valid text (bytes that are not UTF-8, or a lone \\u surrogate)")]
    [InlineData("projectiles/pistol_round.json", Change.Edit, "\"damage\": 24,", "\"damage\": 24, \"damage\": 0,", Expect.Problem,
        "projectiles/pistol_round.json: damage: is written twice in one object; keep one")]
    [InlineData("levels/yard.json", Change.Edit, "{", "\u00EF\u00BB\u00BF{", Expect.Nothing, "")]
    [InlineData("levels/yard.json", Change.Edit, "{", "\u00FF\u00FE{", Expect.Problem, "levels/yard.json: is saved as UTF-16 text: save it as UTF-8")]
    // Files that cannot be read, and files that are not read.
    [InlineData("levels/yard.json", Change.Pipe, "", "", Expect.Problem,
        "levels/yard.json: is not a regular file (a pipe or a device), so it is not read")]
    [InlineData("levels/yard.json", Change.Dangling, "", "", Expect.Problem, "levels/yard.json: cannot be read: ")]
    [InlineData("levels/yard.json", Change.Folder, "", "", Expect.Warning, "levels/yard.json: is a folder, not a file, so it is not read")]
    [InlineData("levels/x.json", Change.NewFolder, "", "", Expect.Warning, "levels/x.json: is a folder, not a file, so it is not read")]
    [InlineData("levels/extra.JSON", Change.Copy, "levels/yard.json", "", Expect.Warning,
        "levels/extra.JSON: is not read: content files end in .json, in lower case")]
    [InlineData("arsenal/spare.json", Change.Copy, "arsenal/arsenal.json", "", Expect.Warning,
        "arsenal/spare.json: is not used: the game reads arsenal/arsenal.json alone")]
    [InlineData("enemy", Change.NewFolder, "", "", Expect.Warning, "enemy: is not a kind of content, so it is not read")]
    public async Task BrokenContent_IsReportedWithFileFieldAndWhatIsWrong(string file, Change change, string find, string replace, Expect expect, string line)
    {
        // File is relative to the copy and uses forward slashes, the same form in which the report
        // names it.
        var path = Path.Combine(dir, file);
        switch (change)
        {
            case Change.Edit:
                // Latin-1 maps each byte to one character and back, so bytes outside the edit are
                // written unchanged and the replacement can hold bytes that are not valid UTF-8.
                // Reading as UTF-8 would lose both properties.
                var text = Encoding.Latin1.GetString(File.ReadAllBytes(path));
                // Fails clearly when the shipped file no longer has this text; otherwise the index
                // below would be -1 and the slice would throw.
                Assert.Contains(find, text);
                var at = text.IndexOf(find, StringComparison.Ordinal);
                // Replaces the first match only. For the byte order mark rows that is the first
                // brace, so the mark lands in front of the object.
                File.WriteAllBytes(path, Encoding.Latin1.GetBytes(text[..at] + replace + text[(at + find.Length)..]));
                break;
            case Change.Pipe:
                // The old file has to go first, because mkfifo refuses a path that exists.
                File.Delete(path);
                // Runs the system's mkfifo command, so this row needs a machine that has it.
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    // ExitCode can be read only once the process has ended, and the load must not
                    // start before the pipe is there.
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case Change.Dangling:
                File.Delete(path);
                // Nothing creates the target, so the folder listing shows an entry whose content
                // cannot be opened.
                File.CreateSymbolicLink(path, Path.Combine(dir, "nowhere.json"));
                break;
            case Change.Folder:
                // A folder cannot be created where a file of that name exists.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            case Change.Copy:
                // Here find is a path within the copy. File.Copy throws if the target exists, so
                // the new name must be unused.
                File.Copy(Path.Combine(dir, find), path);
                break;
            case Change.NewFolder:
                Directory.CreateDirectory(path);
                break;
        }

        // Runs on a pool thread because opening a pipe that has no writer can block for good, and
        // the test must still be able to report it.
        var load = Task.Run(() => Load(dir));
        // WhenAny returns whichever task ends first, so getting the delay back means the load is
        // stuck. The limit ends the wait, not the load itself.
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))) == load, "loading the content never ended");
        // The load has finished by now; awaiting it yields the assets or rethrows its exception,
        // which fails the test.
        var assets = await load;
        switch (expect)
        {
            case Expect.Problem:
                Assert.False(assets.Succeeded);
                // Matches the start of a problem, so a row can stop at "cannot be read: " and
                // leave the system's own wording open.
                Assert.Contains(assets.Problems, p => p.StartsWith(line, StringComparison.Ordinal));
                // Lines of a .NET stack trace begin this way, so the text shown to a designer must
                // not contain one.
                Assert.DoesNotContain("   at ", assets.Describe());
                break;
            case Expect.Warning:
                Assert.Contains(assets.Warnings, w => w.StartsWith(line, StringComparison.Ordinal));
                // One warning for the file and no more: a second line about the same entry would
                // fail here.
                Assert.Single(assets.Warnings, w => w.StartsWith(file, StringComparison.Ordinal));
                // When the missing file breaks something else, the report that stops the game shows the cause too.
                if (!assets.Succeeded) Assert.Contains(line, assets.Describe());
                break;
            case Expect.Nothing:
                // Success without warnings also shows that the shipped content is sound before a
                // row breaks it.
                Assert.True(assets.Succeeded, assets.Describe());
                Assert.Empty(assets.Warnings);
                break;
        }
    }

    /// <summary>
    /// Denies a file and a folder in one load and expects both lines, so the first refusal must not
    /// end the reading.
    /// </summary>
    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void FileOrFolderWithoutReadPermission_IsRefusedByName()
    {
        var yard = Path.Combine(dir, "levels", "yard.json");
        var weapons = Path.Combine(dir, "weapons");
        // None takes away the owner's rights as well, which is what makes the read fail for the
        // user running the test.
        File.SetUnixFileMode(yard, UnixFileMode.None);
        File.SetUnixFileMode(weapons, UnixFileMode.None);
        try
        {
            var assets = Load(dir);
            // Compared as a whole line, unlike the prefix match in the theory, so the reason
            // "permission denied" is part of what is checked.
            Assert.Contains("levels/yard.json: cannot be read: permission denied", assets.Problems);
            Assert.Contains("weapons: the folder cannot be read: permission denied", assets.Problems);
        }
        finally
        {
            // Restored even when an assertion fails, because Dispose could not list the weapons
            // folder to delete it while its mode is None.
            File.SetUnixFileMode(yard, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // A folder also needs the execute right, without which the entries inside it cannot be
            // reached or removed.
            File.SetUnixFileMode(weapons, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}

/// <summary>A test of file permissions: a privileged process (root) reads every file, so there it cannot show anything.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reads Skip from the attribute: left null, the test runs, and any text skips it and is
    /// shown as the reason. Windows is tested first, so an administrator there is given the reason
    /// about file modes.
    /// </summary>
    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "file modes are a Unix matter";
        else if (Environment.IsPrivilegedProcess) Skip = "running as root, which reads every file whatever its mode";
    }
}
