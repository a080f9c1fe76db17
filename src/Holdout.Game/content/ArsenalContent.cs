/*
 * Fills each arsenal with the weapon definitions its file names, then checks the default arsenal
 * against the weapon table. The check relies on running after every file is read, when the lists
 * are complete.
 */
namespace Holdout.Game.Content;

/// <summary>
/// The weapon registry's list from content/arsenal/NAME.json (the game uses "arsenal"): the weapons every level's
/// registry holds, in the order that gives their ids and the shop's layout.
/// </summary>
public sealed class ArsenalContent : ContentKind<WeaponArsenal>
{
    public const string FolderName = "arsenal";
    public const string DefaultName = "arsenal";

    public override string Folder => FolderName;

    protected override void Read(WeaponArsenal arsenal, string assetName, ContentReader json)
    {
        arsenal.name = assetName;
        var names = json.Names(nameof(arsenal.weapons));
        json.ResolveNames(nameof(arsenal.weapons), names, arsenal.weapons);
        // Counts the names as read, not the weapons resolved from them, so names that fail to
        // resolve don't bring this message.
        if (names.Length == 0) json.Problem(nameof(arsenal.weapons), "lists no weapon");
    }

    protected override void CheckAssets(ContentLoadContext context)
    {
        var weapons = context.Content.Table<WeaponScriptableObject>();
        if (weapons == null) return;
        if (Assets.Find(DefaultName) is not { } arsenal)
        {
            // With no weapons declared there is nothing to list, so a missing arsenal goes
            // unreported.
            if (weapons.Count > 0) context.Report.Add(FolderName + "/" + DefaultName + ".json", "", "is missing: it lists the weapons a level holds");
            return;
        }
        foreach (var other in Assets.Names)
            if (other != DefaultName) context.Report.Warn(FileOf(other), "", $"is not used: the game reads {FileOf(DefaultName)} alone");
        var names = weapons.Names;
        // Compares by reference, which works because names resolve to the weapon table's own
        // records; names[i] and All[i] belong together because the table appends to both at once.
        for (var i = 0; i < weapons.Count; i++)
            if (!arsenal.weapons.Contains(weapons.All[i]))
                context.Report.Warn(FileOf(DefaultName), nameof(arsenal.weapons), $"'{names[i]}' is not listed, so no level hands it out");
    }
}
