using System.Runtime.CompilerServices;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Settings;

namespace Holdout.Game;

/// <summary>
/// The keys of the game's actions, one key per action and no key for two actions. Stored under "Key_" + the action's
/// name as the engine's key code; read once per world, with a missing, unknown, reserved or doubled key falling
/// back to its default. The movement keys drive the engine's "Horizontal" and "Vertical" axes; the arrow keys
/// always move as well, Escape always leaves, Enter always presses, and the function keys belong to the window,
/// so none of them can be bound.
/// </summary>
public sealed class KeyBindings
{
    public const string KeyPrefix = "Key_";

    private static readonly ConditionalWeakTable<World, KeyBindings> All = new();

    private static readonly Key[] Defaults = BuildDefaults();

    private readonly World world;
    private readonly Key[] keys = new Key[ActionCount];

    public static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    private KeyBindings(World world)
    {
        this.world = world;
        Load(world.Settings);
    }

    /// <summary>The bindings of a world, read from its settings the first time they are asked for.</summary>
    public static KeyBindings Of(World world) => All.GetValue(world, w => new KeyBindings(w));

    public static string SettingsKey(GameAction action) => KeyPrefix + action;

    public static Key DefaultKey(GameAction action) => Defaults[(int)action];

    public Key this[GameAction action] => keys[(int)action];

    /// <summary>Whether the action's key went down this frame.</summary>
    public bool GetKeyDown(GameAction action) => world.Input.GetKeyDown(keys[(int)action]);

    public bool GetKey(GameAction action) => world.Input.GetKey(keys[(int)action]);

    /// <summary>Keys that keep their fixed meaning.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Count or Key.Escape or Key.Enter or Key.Up or Key.Down or Key.Left or Key.Right ||
        key is >= Key.F1 and <= Key.F12;

    /// <summary>The action that uses the key, if any.</summary>
    public GameAction? ActionOf(Key key)
    {
        for (var i = 0; i < keys.Length; i++)
            if (keys[i] == key) return (GameAction)i;
        return null;
    }

    /// <summary>
    /// Binds the key to the action and stores it, unless the key is reserved or another action has it: then nothing
    /// changes and <paramref name="refusal"/> says why, as the player reads it.
    /// </summary>
    public bool TryBind(GameAction action, Key key, out string refusal)
    {
        refusal = "";
        if (IsReserved(key) || !Enum.IsDefined(key))
        {
            refusal = KeyName(key) + " CANNOT BE BOUND";
            return false;
        }
        var holder = ActionOf(key);
        if (holder != null && holder != action)
        {
            refusal = KeyName(key) + " IS ALREADY " + ActionName(holder.Value);
            return false;
        }
        keys[(int)action] = key;
        world.Settings.SetInt(SettingsKey(action), (int)key);
        ApplyAxes();
        return true;
    }

    /// <summary>Every action back on its default key, stored.</summary>
    public void ResetToDefaults()
    {
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = Defaults[i];
            world.Settings.SetInt(SettingsKey((GameAction)i), (int)keys[i]);
        }
        ApplyAxes();
    }

    private void Load(SettingsStore settings)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            var stored = (Key)settings.GetInt(SettingsKey((GameAction)i), (int)Defaults[i]);
            keys[i] = Enum.IsDefined(stored) && !IsReserved(stored) ? stored : Defaults[i];
        }
        // A key stored for two actions (a file edited by hand): the later action gets its default back, or, if that
        // is taken as well, every action does.
        for (var i = 0; i < keys.Length; i++)
            for (var j = 0; j < i; j++)
                if (keys[j] == keys[i]) keys[i] = Defaults[i];
        for (var i = 0; i < keys.Length; i++)
            for (var j = 0; j < i; j++)
                if (keys[j] == keys[i]) Array.Copy(Defaults, keys, keys.Length);
        ApplyAxes();
    }

    private void ApplyAxes() =>
        world.Input.SetAxisKeys(this[GameAction.MoveUp], this[GameAction.MoveDown], this[GameAction.MoveLeft], this[GameAction.MoveRight]);

    public static string ActionName(GameAction action) => action switch
    {
        GameAction.MoveUp => "MOVE UP",
        GameAction.MoveDown => "MOVE DOWN",
        GameAction.MoveLeft => "MOVE LEFT",
        GameAction.MoveRight => "MOVE RIGHT",
        GameAction.Reload => "RELOAD",
        GameAction.Shop => "SHOP",
        GameAction.Pause => "PAUSE",
        GameAction.NextWeapon => "NEXT WEAPON",
        GameAction.PreviousWeapon => "PREVIOUS WEAPON",
        _ => action.ToString().ToUpperInvariant(),
    };

    public static string KeyName(Key key) => (uint)key < (uint)KeyNames.Length ? KeyNames[(int)key] : NameOf(key);

    // Written once: the hints name their keys every time a panel shows.
    private static readonly string[] KeyNames = BuildKeyNames();

    private static string[] BuildKeyNames()
    {
        var names = new string[(int)Key.Count];
        for (var i = 0; i < names.Length; i++) names[i] = NameOf((Key)i);
        return names;
    }

    private static string NameOf(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        Key.RightAlt => "RIGHT ALT",
        Key.None => "NONE",
        _ => key.ToString().ToUpperInvariant(),
    };

    private static Key[] BuildDefaults()
    {
        var d = new Key[Enum.GetValues<GameAction>().Length];
        d[(int)GameAction.MoveUp] = Key.W;
        d[(int)GameAction.MoveDown] = Key.S;
        d[(int)GameAction.MoveLeft] = Key.A;
        d[(int)GameAction.MoveRight] = Key.D;
        d[(int)GameAction.Reload] = Key.R;
        d[(int)GameAction.Shop] = Key.E;
        d[(int)GameAction.Pause] = Key.P;
        d[(int)GameAction.NextWeapon] = Key.Tab;
        d[(int)GameAction.PreviousWeapon] = Key.Q;
        return d;
    }
}
