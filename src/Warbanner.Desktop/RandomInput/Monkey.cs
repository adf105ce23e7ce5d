using System.Globalization;
using System.Numerics;
using Warbanner.Desktop.Interface;
using Warbanner.Desktop.Rendering;
using Warbanner.Desktop.Window;
using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.UI;

namespace Warbanner.Desktop.RandomInput;

/// <summary>
/// Random input that looks for faults: seeded clicks (often on a button the screen shows), pointer moves, drags of
/// the camera, wheel turns and keys, sent to a running world the way the window sends the player's (the advert's
/// claim on the pointer first, then the world's input, then taps on the field, then the frame), with the game's
/// rules checked after each event. The same seed sends the same events to the same world, so the seed and the
/// event number of a fault play it again. The menu's Quit does not end the run: the monkey starts again at the menu.
/// </summary>
public sealed class Monkey
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Where the monkey goes back to when the game asks to close.</summary>
    public const string RestartScene = "Main Menu";

    /// <summary>The keys the game answers to, tried more often than the rest.</summary>
    private static readonly Key[] GameKeys =
    [
        Key.Escape, Key.Space, Key.Enter, Key.Tab, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6,
        Key.Digit7, Key.Digit8, Key.Digit9, Key.E, Key.Q, Key.Z, Key.X, Key.F, Key.Home, Key.Up, Key.Down, Key.Left, Key.Right,
    ];

    private static readonly Key[] HeldKeys = [Key.W, Key.A, Key.S, Key.D, Key.Left, Key.Right, Key.Up, Key.Down];

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private readonly Scene scene;
    private readonly GameRandom random;
    private readonly WorldTaps taps = new(new ViewCamera());
    private readonly MonkeyChecks checks;
    private readonly List<UIHit> targets = new();
    private readonly List<(string Name, RectF Rect)> candidates = new();
    private readonly Dictionary<string, int> scenesLoaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> presses = new(StringComparer.Ordinal);
    private readonly int seed;
    private Vector2 pointer;
    private bool leftDown;
    private bool rightDown;
    private bool leftWasDown;
    private bool loadedInLastFrame;
    private long frames;
    private int buttonsPressed;
    private int quits;

    /// <param name="scene">A world with its services and first scene loaded; the monkey steps it from here on.</param>
    public Monkey(Scene scene, int seed, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
        this.seed = seed;
        Screen = screen;
        random = new GameRandom(seed ^ 0x6D6B79);
        checks = new MonkeyChecks(scene);
        pointer = screen * 0.5f;
        Count(scene.Name);
        scene.SceneLoaded += Count;
        scene.SceneLoaded += _ => loadedInLastFrame = true;
    }

    /// <summary>The window size the events are aimed within.</summary>
    public Vector2 Screen { get; }

    /// <summary>Told of each event once its frames have run: its number (from 1), the scene it began in, what it was.</summary>
    public Action<int, string, string>? Sent { get; set; }

    /// <summary>Sends <paramref name="events"/> events, stopping at the first broken rule.</summary>
    public MonkeyReport Run(int events)
    {
        var started = CostClock.Now();
        var sent = 0;
        string? fault = null;
        var what = "";
        var where = "";
        while (sent < events && fault is null)
        {
            sent++;
            where = scene.Name;
            try
            {
                what = Send();
                if (loadedInLastFrame)
                {
                    // A scene loads at the end of a frame and starts in the next; its rules hold from then on.
                    Frame();
                }

                Sent?.Invoke(sent, where, what);
                fault = checks.Broken();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                fault = "the frame threw " + e.GetType().Name + ": " + e.Message;
            }

            if (fault is null && scene.Services.TryGet<QuitRequest>() is { Requested: true })
            {
                // The window would close here; the run goes on from the menu, as the next start of the game would.
                quits++;
                scene.Services.Set(new QuitRequest());
                scene.LoadSceneNow(RestartScene);
            }
        }

        var report = new MonkeyReport(seed, sent, frames, Math.Round(CostClock.MillisecondsSince(started) / 1000.0, 3), buttonsPressed, quits, scenesLoaded);
        return fault is null ? report : report with { faultAtEvent = sent, fault = fault, faultScene = where, faultEvent = what };
    }

    /// <summary>One event and the frames that follow it; returns what it was, for the report of a fault.</summary>
    private string Send()
    {
        var roll = random.Value();
        string what;
        if (roll < 0.35f && PickButton() is var (name, rect) && name is not null)
        {
            buttonsPressed++;
            var at = new Vector2(
                random.Range(rect.X + (rect.Width * 0.2f), rect.XMax - (rect.Width * 0.2f)),
                random.Range(rect.Y + (rect.Height * 0.2f), rect.YMax - (rect.Height * 0.2f)));
            what = "click on " + name + " at " + Pixel(at);
            Click(at);
        }
        else if (roll < 0.55f)
        {
            var at = RandomPixel();
            what = "click at " + Pixel(at);
            Click(at);
        }
        else if (roll < 0.63f)
        {
            pointer = RandomPixel();
            what = "pointer to " + Pixel(pointer);
            Frame();
        }
        else if (roll < 0.67f)
        {
            what = Drag();
        }
        else if (roll < 0.71f)
        {
            var steps = random.Chance(0.5f) ? 1f : -1f;
            pointer = RandomPixel();
            what = "wheel " + steps.ToString(CultureInfo.InvariantCulture) + " at " + Pixel(pointer);
            Frame(wheel: steps);
        }
        else if (roll < 0.88f)
        {
            var key = GameKeys[random.Range(0, GameKeys.Length)];
            what = "key " + key;
            Press(key, 1);
        }
        else if (roll < 0.92f)
        {
            var key = HeldKeys[random.Range(0, HeldKeys.Length)];
            var held = random.Range(5, 40);
            what = "key " + key + " held " + held.ToString(CultureInfo.InvariantCulture) + " frames";
            Press(key, held);
        }
        else if (roll < 0.97f)
        {
            var key = AllKeys[random.Range(0, AllKeys.Length)];
            what = "key " + key;
            Press(key, 1);
        }
        else
        {
            // Time for fades, story lines, adverts and the battle itself to move on.
            var wait = random.Range(30, 200);
            what = "wait " + wait.ToString(CultureInfo.InvariantCulture) + " frames";
            Frames(wait);
            return what;
        }

        Frames(random.Chance(0.05f) ? random.Range(20, 60) : random.Range(1, 5));
        return what;
    }

    /// <summary>
    /// Something the player could press now: a button that takes clicks, on screen and on top at its centre, or a
    /// region of the map that answers taps, not under the interface.
    /// </summary>
    /// <remarks>While an advert shows, its close button is the one there is; no name when nothing can be pressed.</remarks>
    private (string? Name, RectF Rect) PickButton()
    {
        if (scene.Services.TryGet<IAdvertising>() is { Screen.IsShowing: true })
        {
            return ("the advert's close button", AdvertPanel.Layout(Screen).Close);
        }

        scene.Input.ScreenSize = Screen;
        targets.Clear();
        scene.TryGetSystem<UISystem>()?.CollectPointerTargets(targets);
        candidates.Clear();
        for (var i = 0; i < targets.Count; i++)
        {
            var hit = targets[i];
            if (ButtonOf(hit.Object) is { } button && !Quits(button) && OnScreen(hit.Rect) && TopmostAt(hit.Rect.Center) is { } top && SameButton(top, hit.Object))
            {
                candidates.Add((hit.Object.Name, hit.Rect));
            }
        }

        if (scene.TryGetSystem<ShapeRegistry>() is { View: { } view } shapes)
        {
            var list = shapes.Shapes;
            for (var i = 0; i < list.Count; i++)
            {
                var shape = list[i];
                if (!shape.IsActiveAndEnabled || shape.TapHandler is null)
                {
                    continue;
                }

                var at = view.WorldToScreen(shape.LabelPoint, Screen);
                var rect = new RectF(at.X - 6f, at.Y - 6f, 12f, 12f);
                if (OnScreen(rect) && TopmostAt(at) is null)
                {
                    candidates.Add(("region " + shape.Owner.Name, rect));
                }
            }
        }

        if (candidates.Count == 0)
        {
            return (null, default);
        }

        // A curious monkey: a thing pressed less often is more likely, so Back and Main Menu do not keep it at the
        // surface while the rest of the game waits behind Launch and Barracks.
        var total = 0f;
        for (var i = 0; i < candidates.Count; i++)
        {
            total += Weight(candidates[i].Name);
        }

        var pick = random.Range(0f, total);
        var chosen = candidates[^1];
        for (var i = 0; i < candidates.Count; i++)
        {
            pick -= Weight(candidates[i].Name);
            if (pick < 0f)
            {
                chosen = candidates[i];
                break;
            }
        }

        var key = scene.Name + "/" + chosen.Name;
        presses[key] = presses.GetValueOrDefault(key) + 1;
        return chosen;
    }

    private float Weight(string name) => 1f / (1f + presses.GetValueOrDefault(scene.Name + "/" + name));

    /// <summary>The menu's Quit would end the run; aimed presses leave it alone (a stray click on it restarts at the menu).</summary>
    private static bool Quits(Button button)
    {
        var methods = button.onClickMethods;
        for (var i = 0; i < methods.Count; i++)
        {
            if (methods[i].method.EndsWith(nameof(Game.Frontend.MainMenuManager.QuitGame), StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The button a press on <paramref name="element"/> reaches, when it takes presses now.</summary>
    private static Button? ButtonOf(SceneObject element)
    {
        for (var o = element; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { } button)
            {
                return button.Interactable && button.IsActiveAndEnabled ? button : null;
            }
        }

        return null;
    }

    private static bool SameButton(SceneObject top, SceneObject element)
    {
        for (var o = top; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, element) || o.GetComponent<Button>() is not null)
            {
                return ReferenceEquals(o, element) || IsAncestor(o, element);
            }
        }

        return false;
    }

    private static bool IsAncestor(SceneObject ancestor, SceneObject element)
    {
        for (var o = element; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private SceneObject? TopmostAt(Vector2 at)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].Rect.Contains(at))
            {
                return targets[i].Object;
            }
        }

        return null;
    }

    private bool OnScreen(RectF rect) =>
        rect.Width >= 2f && rect.Height >= 2f && rect.Center.X > 0f && rect.Center.Y > 0f && rect.Center.X < Screen.X && rect.Center.Y < Screen.Y;

    private Vector2 RandomPixel() => new(random.Range(0f, Screen.X - 1f), random.Range(0f, Screen.Y - 1f));

    private static string Pixel(Vector2 at) => string.Create(CultureInfo.InvariantCulture, $"{at.X:0},{at.Y:0}");

    /// <summary>A quick click: the button down for a frame, up in the next, as a tap of the mouse.</summary>
    private void Click(Vector2 at)
    {
        pointer = at;
        leftDown = true;
        Frame();
        leftDown = false;
        Frame();
    }

    /// <summary>The right button held and moved, which pans a battle's camera; now and then the left one, a drag.</summary>
    private string Drag()
    {
        var left = random.Chance(0.3f);
        var from = RandomPixel();
        var to = RandomPixel();
        var steps = random.Range(3, 20);
        pointer = from;
        for (var i = 0; i <= steps; i++)
        {
            pointer = Vector2.Lerp(from, to, i / (float)steps);
            leftDown = left;
            rightDown = !left;
            Frame();
        }

        leftDown = false;
        rightDown = false;
        Frame();
        return (left ? "left" : "right") + " drag from " + Pixel(from) + " to " + Pixel(to);
    }

    private void Press(Key key, int heldFrames)
    {
        scene.Input.SetKey(key, true);
        Frames(heldFrames);
        scene.Input.SetKey(key, false);
        Frame();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>One window frame: what the window's loop does with the player's mouse, then the world's step.</summary>
    private void Frame(float wheel = 0f)
    {
        var input = scene.Input;
        var pressed = leftDown && !leftWasDown;
        leftWasDown = leftDown;
        var blocked = AdvertPanel.HandlePointer(scene.Services.TryGet<IAdvertising>(), Screen, pointer, pressed);
        input.SetButton(PointerButton.Left, !blocked && leftDown);
        input.SetButton(PointerButton.Right, !blocked && rightDown);
        input.SetButton(PointerButton.Middle, false);
        input.PointerPosition = blocked ? new Vector2(-10000f, -10000f) : pointer;
        if (!blocked)
        {
            input.Wheel += wheel;
        }

        input.ScreenSize = Screen;
        taps.Update(scene);
        loadedInLastFrame = false;
        scene.Step(FrameSeconds);
        frames++;
    }

    private void Count(string name) => scenesLoaded[name] = scenesLoaded.GetValueOrDefault(name) + 1;
}
