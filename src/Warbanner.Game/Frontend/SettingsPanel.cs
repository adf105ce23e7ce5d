/*
 * Steps the player's settings and shows their values, with the setting's name as the link between
 * the scene and the code. The same string names the row's child object, arrives as the argument of
 * the arrow buttons and selects the case in Step and ValueText. OnStart collects the labels once;
 * after that a press runs through Step, which changes the shared Settings service, saves it and
 * redraws the rows through Refresh. Other menu code calls the static Save too, so it relies on the
 * scene's services alone and not on a panel instance.
 */
using System.Globalization;
using Warbanner.Engine;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Frontend;

/// <summary>
/// The settings panel's rows: each row is a child named after its setting with a "Value" label, and its two
/// arrows call <see cref="Change"/> and <see cref="ChangeBack"/> with that name. A change applies at once (the
/// mixer and the window read the settings every frame) and is written to the settings file straight away.
/// </summary>
public sealed class SettingsPanel : LanguageFollower
{
    public const string Master = "Master";
    public const string Music = "Music";
    public const string Effects = "Effects";
    public const string Window = "Window";
    public const string Resolution = "Resolution";
    public const string FrameCap = "FrameCap";
    public const string VSync = "VSync";
    public const string PauseOnFocus = "PauseOnFocus";
    public const string Language = "Language";
    public const string Analytics = "Analytics";
    public const string Adverts = "Adverts";
    public const string Difficulty = "Difficulty";
    public const string Palette = "Palette";
    public const string DamageNumbers = "DamageNumbers";
    public const string UiScale = "UiScale";
    public const string EdgePanning = "EdgePanning";

    /// <summary>
    /// OnStart looks up labels only for the names listed here, so a new setting needs an entry here
    /// as well as a case in both Step and ValueText.
    /// </summary>
    public static readonly string[] Rows = [Master, Music, Effects, Window, Resolution, FrameCap, VSync, PauseOnFocus, Language, Analytics, Adverts, Difficulty, Palette, DamageNumbers, UiScale, EdgePanning];

    /// <summary>The windowed sizes offered, smallest first.</summary>
    public static readonly (int Width, int Height)[] Resolutions = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    private const float VolumeStep = 0.1f;

    [ContentDoc("The object holding one child per setting, each with a \"Value\" label.")]
    public SceneObject? rows;

    /// <summary>
    /// Holds just the rows whose label was found at start; a row missing from the scene is skipped
    /// when drawing, yet Step can still change its setting.
    /// </summary>
    private readonly Dictionary<string, Label> values = new(StringComparer.Ordinal);

    protected override void OnStart()
    {
        var holder = rows ?? Owner;
        foreach (var row in Rows)
        {
            if (holder.FindChild(row + "/Value")?.GetComponent<Label>() is { } label)
            {
                values[row] = label;
            }
        }

        // Comes after the lookup so that a refresh made by the base start-up already finds the
        // labels.
        base.OnStart();
    }

    public void Change(string setting) => Step(setting, 1);

    public void ChangeBack(string setting) => Step(setting, -1);

    /// <summary>Writes the settings file of this run (nothing for a world without a data folder).</summary>
    public static void Save(Scene scene)
    {
        if (scene.Services.TryGet<Settings>() is { } settings && scene.Services.TryGet<DataFolder>() is { } folder)
        {
            settings.Save(folder, line => scene.Log.Warning(line));
        }
    }

    /// <summary>Moves one setting a step up or down (switches flip either way, lists wrap round) and saves.</summary>
    public void Step(string setting, int direction)
    {
        // Without a Settings service nothing can be stepped, the language included, although that
        // is held by the translations.
        if (Scene.Services.TryGet<Settings>() is not { } settings)
        {
            return;
        }

        switch (setting)
        {
            case Master: settings.MasterVolume = StepVolume(settings.MasterVolume, direction); break;
            case Music: settings.MusicVolume = StepVolume(settings.MusicVolume, direction); break;
            case Effects: settings.EffectsVolume = StepVolume(settings.EffectsVolume, direction); break;
            case Window: settings.WindowMode = Cycle(Enum.GetValues<WindowMode>(), settings.WindowMode, direction); break;
            case Resolution:
                // The window may have a size that is not on the list, so it is matched to the
                // nearest offered one before stepping: 1300 by 700 counts as 1280 by 720, and a
                // step up gives 1366 by 768.
                var size = Cycle(Resolutions, NearestResolution(settings.WindowWidth, settings.WindowHeight), direction);
                settings.WindowWidth = size.Width;
                settings.WindowHeight = size.Height;
                break;
            case FrameCap: settings.FrameCap = Cycle(Settings.FrameCaps, settings.FrameCap, direction); break;
            case VSync: settings.VSync = !settings.VSync; break;
            case PauseOnFocus: settings.PauseOnFocusLoss = !settings.PauseOnFocusLoss; break;
            case Analytics: settings.AnalyticsEnabled = !settings.AnalyticsEnabled; break;
            case Adverts: settings.AdsAvailable = !settings.AdsAvailable; break;
            case Difficulty: settings.Difficulty = Cycle(Enum.GetValues<Difficulty>(), settings.Difficulty, direction); break;
            case Palette: settings.Palette = Cycle(Enum.GetValues<SidePalette>(), settings.Palette, direction); break;
            case DamageNumbers: settings.DamageNumbers = !settings.DamageNumbers; break;
            case UiScale: settings.UiScale = Cycle(Settings.UiScales, settings.UiScale, direction); break;
            case EdgePanning: settings.EdgePanning = !settings.EdgePanning; break;
            case Language:
                // The count is checked because Cycle needs at least one choice: it reads the first
                // element or divides by the length.
                if (Translations is { Languages.Count: > 0 } texts)
                {
                    // The table's own event refreshes every label on screen and keeps the choice in the settings.
                    texts.SetLanguage(Cycle(texts.Languages.ToArray(), texts.Language, direction));
                }

                break;
            default:
                Log.Warning($"the settings panel has no setting named '{setting}'");
                // Leaves before the save, so an unknown name touches neither the file nor the
                // labels.
                return;
        }

        Save(Scene);
        Refresh();
    }

    /// <summary>The text a row shows for the current settings.</summary>
    public string ValueText(string setting)
    {
        // With no service the rows show the defaults of a temporary object, which is never stored.
        var settings = Scene.Services.TryGet<Settings>() ?? new Settings();
        return setting switch
        {
            Master => Percent(settings.MasterVolume),
            Music => Percent(settings.MusicVolume),
            Effects => Percent(settings.EffectsVolume),
            Window => Text("Settings/" + Settings.WindowModeName(settings.WindowMode), settings.WindowMode.ToString()),
            Resolution => settings.WindowWidth.ToString(CultureInfo.InvariantCulture) + " " + Text("Settings/Times", "x") + " " + settings.WindowHeight.ToString(CultureInfo.InvariantCulture),
            FrameCap => settings.FrameCap == 0 ? Text("Settings/Off", "Off") : settings.FrameCap.ToString(CultureInfo.InvariantCulture),
            VSync => OnOff(settings.VSync),
            PauseOnFocus => OnOff(settings.PauseOnFocusLoss),
            Analytics => OnOff(settings.AnalyticsEnabled),
            Adverts => OnOff(settings.AdsAvailable),
            Difficulty => Text("Settings/" + settings.Difficulty, settings.Difficulty.ToString()),
            Palette => Text("Settings/" + Settings.PaletteName(settings.Palette), settings.Palette.ToString()),
            DamageNumbers => OnOff(settings.DamageNumbers),
            UiScale => Percent(settings.UiScale),
            EdgePanning => OnOff(settings.EdgePanning),
            Language => Translations?.Language is { Length: > 0 } language ? language : settings.Language,
            _ => "",
        };
    }

    protected override void Refresh()
    {
        if (!IsAlive)
        {
            return;
        }

        foreach (var (row, label) in values)
        {
            label.Text = ValueText(row);
        }
    }

    private string OnOff(bool on) => on ? Text("Settings/On", "On") : Text("Settings/Off", "Off");

    private string Text(string key, string fallback) => Translations?.Get(key) is { Length: > 0 } text ? text : fallback;

    /// <summary>
    /// Also serves the interface scale, where 1.25 becomes "125%"; rounding hides float noise from
    /// the multiplication.
    /// </summary>
    private static string Percent(float volume) => MathF.Round(volume * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Rounding to whole tenths keeps repeated steps from drifting and pulls odd values onto the
    /// grid: 0.34 stepped up is 0.44, which becomes 0.4. The clamp holds the ends, so a step up
    /// from 1 stays at 1 instead of wrapping.
    /// </summary>
    private static float StepVolume(float volume, int direction) =>
        Math.Clamp(MathF.Round((volume + (direction * VolumeStep)) * 10f) / 10f, 0f, 1f);

    /// <summary>
    /// Distance is the width difference plus the height difference. The comparison is strict, so on
    /// a tie the earlier, smaller size wins.
    /// </summary>
    private static (int Width, int Height) NearestResolution(int width, int height)
    {
        var best = Resolutions[0];
        foreach (var size in Resolutions)
        {
            if (Math.Abs(size.Width - width) + Math.Abs(size.Height - height) < Math.Abs(best.Width - width) + Math.Abs(best.Height - height))
            {
                best = size;
            }
        }

        return best;
    }

    private static T Cycle<T>(T[] choices, T current, int direction)
    {
        var at = Array.IndexOf(choices, current);
        if (at < 0)
        {
            // A value that is not among the choices, such as one edited by hand, goes to the first
            // choice whichever arrow was pressed.
            return choices[0];
        }

        // The remainder of a negative number is negative in C#, so the length is added and the
        // remainder taken again: with 5 choices, stepping back from index 0 gives -1, then 4, the
        // last one.
        return choices[((at + direction) % choices.Length + choices.Length) % choices.Length];
    }
}
