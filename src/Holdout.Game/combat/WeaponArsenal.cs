namespace Holdout.Game;

/// <summary>The weapon definitions a level's registry holds, in id order.</summary>
public sealed class WeaponArsenal
{
    public string name = "";
    public List<WeaponScriptableObject> weapons = new();
}
