using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game.Autoplay;

/// <summary>
/// A player made of code that plays through the real input model: it holds the movement keys, points the mouse
/// at what it wants to shoot, scrolls the wheel to change weapon and clicks the real buttons of the menu, the HUD
/// and the shop with pointer presses at their place on the screen. It reads the game only to decide, as a player
/// reads the screen; it never calls the game's operations. Plug it in as the world's input source.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    /// <summary>Seconds of game time between two clicks, so each screen has a frame or two to react.</summary>
    public const float ClickInterval = 0.25f;

    private readonly ScriptedInput input = new();
    private readonly CombatBrain combat;
    private readonly ShopBrain shop;
    private readonly MenuBrain menu;
    private float nextClickTime;
    private bool releaseNextFrame;
    private Scene? scene;
    private MenuUI? menuUi;

    /// <param name="world">The world the bot plays in: it reads its active scene as a player reads the screen.</param>
    /// <param name="level">The level to pick in the menu; none picks the first one not yet won.</param>
    /// <param name="profile">How it plays; none is the default profile.</param>
    /// <param name="seed">Seeds the bot's own generator (its aim errors), so the game's shared one draws as without it.</param>
    public AutoplayBot(World world, string? level = null, BotProfile? profile = null, int seed = 0)
    {
        World = world;
        Profile = profile ?? BotProfile.Default;
        Random = new GameRandom(seed);
        combat = new CombatBrain(this);
        shop = new ShopBrain(this);
        menu = new MenuBrain(this, level);
    }

    internal ScriptedInput Input => input;

    public BotProfile Profile { get; }

    internal GameRandom Random { get; }

    /// <summary>The floor point the bot last chose to put the mouse on during a wave; none before its first look.</summary>
    internal System.Numerics.Vector3? AimPoint => combat.AimPoint;

    private string activity = "waiting";

    /// <summary>What the bot is doing; each change is written to the diagnostic log.</summary>
    public string Activity
    {
        get => activity;
        internal set
        {
            if (activity == value) return;
            // Kiting and hunting take turns many times a second; the log only says when the fight starts.
            var quiet = IsFighting(activity) && IsFighting(value);
            activity = value;
            if (!quiet) World.Log.Info($"autoplay: {value} (frame {World.Clock.FrameCount})");
        }
    }

    private static bool IsFighting(string a) => a is CombatBrain.Kiting or CombatBrain.Hunting;

    internal World World { get; }
    internal Scene Scene => scene!;
    internal float Time => World.Clock.Time;

    public void Poll(InputSnapshot snapshot, float frameTime)
    {
        var active = World.ActiveScene;
        if (active != scene)
        {
            scene = active;
            menuUi = active?.FindObjectOfType<MenuUI>();
            if (active != null) PlayWithKeysAndMouse(active);
            ReleaseEverything();
            combat.Reset();
            shop.Reset();
            menu.Reset();
        }

        if (releaseNextFrame)
        {
            input.PointerUp();
            releaseNextFrame = false;
        }
        else if (active != null)
        {
            Think(active);
        }

        input.Poll(snapshot, frameTime);
    }

    /// <summary>
    /// The bot drives the keys and the mouse, so a level set up for touch would leave it standing still. It switches
    /// this level's controls for the run only; the player's stored choice is not touched.
    /// </summary>
    private static void PlayWithKeysAndMouse(Scene active)
    {
        var controls = active.FindObjectOfType<LevelControls>();
        if (controls == null) return;
        controls.touchControls = false;
        if (MobileControls.inst is { } mobile && mobile.SceneObject.Scene == active) mobile.enableMobileControls = false;
    }

    private void Think(Scene active)
    {
        if (menuUi is { } ui)
        {
            StopMoving();
            menu.Think(ui);
            return;
        }
        var game = GameManager.inst;
        var player = Player.inst;
        if (game == null || player == null || game.SceneObject.Scene != active || player.SceneObject.Scene != active)
        {
            StopMoving();
            return;
        }
        if (player.state == PlayerState.Dead)
        {
            StopMoving();
            Activity = "dead";
            return;
        }
        var hud = GameUI.inst;
        var betweenWaves = !game.waveInProgress && hud != null && (hud.nextWaveButton.ActiveInHierarchy || ShopIsOpen);
        if (betweenWaves)
        {
            StopMoving();
            shop.Think(player, hud!);
            return;
        }
        if (ShopIsOpen)
        {
            // A countdown closes the shop; if it is still open, close it and get moving.
            StopMoving();
            ClickNamed("CloseButton");
            return;
        }
        combat.Think(player, game);
    }

    internal static bool ShopIsOpen => ShopUI.inst is { } s && s.shopScreen != null && s.shopScreen.ActiveInHierarchy;

    internal bool CanClick => Time >= nextClickTime && !releaseNextFrame;

    /// <summary>Presses the pointer on the middle of an on-screen element now and lets go next frame.</summary>
    internal bool Click(SceneObject? element)
    {
        if (element == null || !element.ActiveInHierarchy || !CanClick) return false;
        var rect = element.GetComponent<RectTransform>();
        if (rect == null) return false;
        input.PointerDown(rect.ScreenRect.Center);
        releaseNextFrame = true;
        nextClickTime = Time + ClickInterval;
        return true;
    }

    /// <summary>Clicks the active element of that name, if there is one.</summary>
    internal bool ClickNamed(string name) => Click(Scene.Find(name));

    internal void Aim(Vector2 screen)
    {
        if (!releaseNextFrame) input.PointerPosition = screen;
    }

    internal void Hold(Key key, bool down) => input.SetHeld(key, down);

    internal void Scroll(float notches) => input.Scroll(notches);

    internal void Tap(Key key) => input.Tap(key);

    internal void StopMoving()
    {
        Hold(Key.W, false);
        Hold(Key.A, false);
        Hold(Key.S, false);
        Hold(Key.D, false);
    }

    private void ReleaseEverything()
    {
        StopMoving();
        input.PointerUp();
        releaseNextFrame = false;
        nextClickTime = 0;
    }
}
