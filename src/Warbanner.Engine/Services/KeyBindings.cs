using System.Globalization;

namespace Warbanner.Engine.Services;

/// <summary>
/// The battle's keys, one per action, kept in the settings file as "key.ACTION = KEY" lines. A key already bound to
/// another action, or one the camera and the window keep for themselves (WASD, the arrows, Home, Escape, F3, F11,
/// Enter), is refused with a message, so a rebinding never takes a key from anything else.
/// </summary>
public sealed class KeyBindings
{
    public const string LinePrefix = "key.";

    /// <summary>Actions in the order the settings list them.</summary>
    public static readonly string[] Actions =
        ["bar1", "bar2", "bar3", "bar4", "bar5", "bar6", "bar7", "bar8", "bar9", "attack", "defend", "hero1", "hero2", "pause", "speed", "front"];

    /// <summary>
    /// The first keys. Attack and defence stay on E and Q and the heroes go to Z and X, because A and D pan the
    /// camera with W and S; Space pauses beside Escape, which always pauses and goes back.
    /// </summary>
    private static readonly Key[] Defaults =
    [
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9,
        Key.E, Key.Q, Key.Z, Key.X, Key.Space, Key.Tab, Key.F,
    ];

    /// <summary>Keys that never take an action: the camera's, Escape (back), and the window's own.</summary>
    private static readonly Key[] Reserved =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.Escape, Key.F3, Key.F11, Key.Enter, Key.None,
    ];

    public const int Attack = 9;
    public const int Defend = 10;
    public const int Hero1 = 11;
    public const int Hero2 = 12;
    public const int Pause = 13;
    public const int Speed = 14;
    public const int Front = 15;

    private readonly Key[] keys = (Key[])Defaults.Clone();

    /// <summary>The key of the action at <paramref name="action"/> in <see cref="Actions"/>.</summary>
    public Key Of(int action) => action >= 0 && action < keys.Length ? keys[action] : Key.None;

    /// <summary>The bindings of a world: the player's settings, else the first keys.</summary>
    public static KeyBindings Of(Scene scene) => scene.Services.TryGet<Settings>()?.Keys ?? (scene.Services.TryGet<KeyBindings>() ?? Install(scene));

    /// <summary>The key of an action; <see cref="Key.None"/> for a name that is no action.</summary>
    public Key this[string action] => IndexOf(action) is var i and >= 0 ? keys[i] : Key.None;

    /// <summary>The key of the battle bar's button at <paramref name="index"/> (0 for the first).</summary>
    public Key Bar(int index) => index is >= 0 and < 9 ? keys[index] : Key.None;

    /// <summary>Binds a key to an action; false with the reason when the key is kept or already bound elsewhere.</summary>
    public bool TryBind(string action, Key key, out string message)
    {
        var index = IndexOf(action);
        if (index < 0)
        {
            message = $"\"{action}\" is not an action that takes a key";
            return false;
        }

        if (Array.IndexOf(Reserved, key) >= 0)
        {
            message = $"{Name(key)} is kept for the camera and the window";
            return false;
        }

        var holder = Array.IndexOf(keys, key);
        if (holder >= 0 && holder != index)
        {
            message = $"{Name(key)} is already bound to {Actions[holder]}";
            return false;
        }

        keys[index] = key;
        message = string.Empty;
        return true;
    }

    /// <summary>Every action back on its first key.</summary>
    public void Reset() => Array.Copy(Defaults, keys, keys.Length);

    /// <summary>How a key is shown on a button: "1" for the digit one, else its own name.</summary>
    public static string Name(Key key) =>
        key is >= Key.Digit0 and <= Key.Digit9 ? ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture) : key.ToString();

    /// <summary>Reads a key as <see cref="Name"/> writes it (any case).</summary>
    public static bool TryParseKey(string text, out Key key)
    {
        text = text.Trim();
        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
        {
            key = Key.Digit0 + (text[0] - '0');
            return true;
        }

        return Enum.TryParse(text, ignoreCase: true, out key) && Enum.IsDefined(key) && !char.IsAsciiDigit(text[0]);
    }

    /// <summary>The settings file's lines for the bindings.</summary>
    public IEnumerable<KeyValuePair<string, string>> Lines()
    {
        for (var i = 0; i < Actions.Length; i++)
        {
            yield return new(LinePrefix + Actions[i], Name(keys[i]));
        }
    }

    /// <summary>
    /// One "key.ACTION" line of the settings file; false for an action or key that cannot be read, or a kept key.
    /// The file's lines are read one by one over the first keys, so a key still held by another action changes
    /// places with it: a saved swap (attack on Q, defence on E) reads back whole once both lines are in.
    /// </summary>
    public bool TryApply(string name, string value)
    {
        var index = name.StartsWith(LinePrefix, StringComparison.Ordinal) ? IndexOf(name[LinePrefix.Length..]) : -1;
        if (index < 0 || !TryParseKey(value, out var key) || Array.IndexOf(Reserved, key) >= 0)
        {
            return false;
        }

        var holder = Array.IndexOf(keys, key);
        if (holder >= 0)
        {
            keys[holder] = keys[index];
        }

        keys[index] = key;
        return true;
    }

    private static int IndexOf(string action) => Array.IndexOf(Actions, action);

    private static KeyBindings Install(Scene scene)
    {
        var bindings = new KeyBindings();
        scene.Services.Set(bindings);
        return bindings;
    }
}
