using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.Presentation;

/// <summary>A level's HUD over a player, the game flow and the spawner, with a camera looking down at the player.</summary>
internal sealed class HudFixture
{
    public readonly Simulation Sim = new(frameTime: 1f / 60, seed: 5);
    public readonly GameUI Ui;
    public readonly Player Player;
    public readonly GameManager Game;
    public readonly EnemySpawner Spawner;

    /// <param name="runFlow">Whether the game flow runs, starting the first countdown before the first frame.</param>
    /// <param name="weaponSlots">How many weapons the HUD holds slots for.</param>
    public HudFixture(bool runFlow = false, int weaponSlots = HudLayout.WeaponIconCount)
    {
        var scene = Sim.NewScene();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 12, -8);
        camera.Transform.LookAt(Vector3.Zero);
        scene.Add(camera);

        var flow = new SceneObject("GameManager");
        Game = flow.AddComponent<GameManager>();
        Game.Enabled = runFlow;
        Spawner = flow.AddComponent<EnemySpawner>();
        scene.Add(flow);

        var player = new SceneObject("Player_Police") { Tag = "Player" };
        Player = player.AddComponent<Player>();
        Player.curHp = Player.maxHp = 200;
        var hand = new SceneObject("WeaponPos");
        hand.Transform.SetParent(player.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0.4f, 1.2f, 0.3f);
        Player.weaponPos = hand;
        scene.Add(player);

        Ui = HudLayout.Build(scene, weaponSlots);
        Sim.Frame();
    }

    public static Weapon MakeWeapon(int id, int clip = 10, int total = 40, float reload = 2f) =>
        new(new WeaponScriptableObject
        {
            name = "W" + id, displayName = "Weapon " + id, clipSize = clip, totalAmmo = total, reloadTime = reload,
            uiIcon = new Sprite("icon" + id),
        }, id);

    /// <summary>Clicks the middle of the weapon slot that shows icon i, through the pointer routing.</summary>
    public void TapIcon(int i)
    {
        var slot = Ui.equippedWeaponIcons[i].SceneObject.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        Sim.Input.Click(slot.ScreenRect.Center);
        Sim.Frames(2);
    }
}
