/*
 * Keeps two independent choices: health or gun panel, and which page of listtt is shown.
 * BeforeFirstFrame sets the starting view, and the public methods change it by switching
 * SceneObjects on and off.
 */
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>Switches the shop screen between its two panels and steps through its pages, wrapping at both ends.</summary>
public sealed class shopManager : Component
{
    public SceneObject healthPanel = null!;
    public SceneObject gunPanel = null!;
    public SceneObject[] listtt = [];
    /// <summary>
    /// The shown page; its starting 0 matches the page BeforeFirstFrame turns on, and both toggles
    /// rely on it to hide the right one.
    /// </summary>
    private int index;

    protected override void BeforeFirstFrame()
    {
        healthPanel.SetActive(false);
        for (var i = 0; i < listtt.Length; i++) listtt[i].SetActive(false);
        if (listtt.Length > 0) listtt[0].SetActive(true);
    }

    public void activatehealth()
    {
        healthPanel.SetActive(true);
        gunPanel.SetActive(false);
    }

    public void activateGun()
    {
        healthPanel.SetActive(false);
        gunPanel.SetActive(true);
    }

    public void toggleRight()
    {
        if (listtt.Length == 0) return;
        listtt[index].SetActive(false);
        // With 3 pages the steps run 0, 1, 2, 0.
        index = index + 1 >= listtt.Length ? 0 : index + 1;
        listtt[index].SetActive(true);
    }

    public void toggleLeft()
    {
        if (listtt.Length == 0) return;
        listtt[index].SetActive(false);
        // With 3 pages, stepping left from 0 shows 2.
        index = index - 1 < 0 ? listtt.Length - 1 : index - 1;
        listtt[index].SetActive(true);
    }
}
