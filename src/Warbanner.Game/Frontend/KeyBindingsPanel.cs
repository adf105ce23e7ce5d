using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Frontend;

/// <summary>
/// The settings' key page: one row per battle action with its key on a button. A press on the button waits for
/// the next key; a free key is bound and saved at once, a key already bound or kept for the camera is refused
/// with the reason under the rows, and Escape stops waiting (and, when nothing waits, closes the page).
/// </summary>
public sealed class KeyBindingsPanel : Behaviour
{
    [ContentDoc("The object holding one child per action (named as in the settings file), each with a \"Key/Label\" label.")]
    public SceneObject? rows;

    [ContentDoc("Where the page says what it waits for, or why a key was refused.")]
    public Label? message;

    /// <summary>What a row's key shows while it waits for the new one.</summary>
    public const string WaitingText = "...";

    private ITranslations? translations;

    /// <summary>The action waiting for its new key; null when none is.</summary>
    public string? Waiting { get; private set; }

    public bool IsOpen => Owner.ActiveSelf;

    protected override void OnStart()
    {
        translations = Scene.Services.TryGet<ITranslations>();
        Refresh();
    }

    public void Open()
    {
        Owner.SetActive(true);
        Waiting = null;
        Say(string.Empty);
        Refresh();
    }

    public void Close()
    {
        Waiting = null;
        Owner.SetActive(false);
    }

    /// <summary>A row's button: the next key pressed goes to <paramref name="action"/>.</summary>
    public void Rebind(string action)
    {
        Refresh();
        Waiting = action;
        SetKeyText(action, WaitingText);
        Say(Translate("Keys/Press", "Press a key (Escape keeps the old one)"));
    }

    /// <summary>Escape while the page is open: stop waiting, else close the page.</summary>
    public void Escape()
    {
        if (Waiting is null)
        {
            Close();
            return;
        }

        Waiting = null;
        Say(string.Empty);
        Refresh();
    }

    protected override void OnFrame()
    {
        // While a key is awaited, the arrows, Tab and Enter are that key, not the menu's navigation.
        Scene.GetSystem<UISystem>().KeyboardNavigationSuspended = Waiting is not null;
        if (Waiting is not { } action || Scene.Input.WasKeyPressed(Key.Escape))
        {
            return;
        }

        for (var key = Key.None + 1; key <= Key.End; key++)
        {
            if (!Scene.Input.WasKeyPressed(key))
            {
                continue;
            }

            if (Keys.TryBind(action, key, out var refusal))
            {
                Waiting = null;
                Say(string.Empty);
                Frontend.SettingsPanel.Save(Scene);
            }
            else
            {
                Say(refusal);
            }

            Refresh();
            if (Waiting is not null)
            {
                SetKeyText(action, WaitingText);
            }

            return;
        }
    }

    private KeyBindings Keys => KeyBindings.Of(Scene);

    private void Refresh()
    {
        foreach (var action in KeyBindings.Actions)
        {
            SetKeyText(action, KeyBindings.Name(Keys[action]));
        }
    }

    private void SetKeyText(string action, string text)
    {
        if ((rows ?? Owner).FindChild(action + "/Key/Label")?.GetComponent<Label>() is { } label)
        {
            label.Text = text;
        }
    }

    private void Say(string text)
    {
        if (message is not null)
        {
            message.Text = text;
        }
    }

    private string Translate(string key, string fallback)
    {
        var text = translations?.Get(key) ?? string.Empty;
        return text.Length > 0 ? text : fallback;
    }
}
