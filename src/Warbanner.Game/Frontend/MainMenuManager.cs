using System.Collections;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Frontend;

/// <summary>
/// The main menu's controller. At start-up it settles the advert consent, waits for the online services and the
/// event log's dependency check, then notes where the shop, the menu and the right-hand menu rest; every panel
/// slides from there and back. Campaign and Endless fade the screen out and load their scene.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    public const string EndlessScene = "Enemy 28";

    /// <summary>Where panels leave to (upwards) and where they come back from.</summary>
    public const float PanelOutY = 1400f;
    public const float PanelReturnY = 1200f;
    public const float ShopMenuOutX = -1000f;
    public const float RightMenuOutY = -1200f;
    public const float DiscordOutX = 2200f;
    public const float FadeSeconds = 1f;

    /// <summary>The highest mission and unit numbers the progress reset clears.</summary>
    public const int ClearedMissions = 24;
    public const int ClearedUnits = 7;

    public UIRect? mainMenu;
    public UIRect? unitShop;
    public UIRect? rightmenuPanel;
    public UIRect? clearProgressPanel;
    public UIRect? creditsPanel;
    public UIRect? languagePanel;
    public UIRect? settingsPanel;
    public UIRect? discordPanel;

    private Vector2 unitShopPosition;
    private Vector2 mainMenuPosition;
    private Vector2 rightMenuPosition;
    private bool positionsRecorded;

    private readonly float transitionTime = 0.7f;

    [ContentDoc("Full-window cover whose alpha rises to 1 before the campaign or the endless battle loads.")]
    public Image? fadePanel;

    private AudioSource? audioSource;

    public AudioClip? campaignButtonSound;
    public AudioClip? barracksButtonSound;
    public AudioClip? backSound;
    public AudioClip? uiClickSound;

    private volatile bool dependencyCheckDone;

    /// <summary>True once the start-up sequence has run to its end.</summary>
    public bool StartupComplete { get; private set; }

    public Vector2 UnitShopPosition => unitShopPosition;

    public Vector2 MainMenuPosition => mainMenuPosition;

    public Vector2 RightMenuPosition => rightMenuPosition;

    /// <summary>The panel in front; Escape backs out of it.</summary>
    public MenuPanel OpenPanel { get; private set; } = MenuPanel.Menu;

    protected override void OnStart()
    {
        // The barracks rests switched off while out of view: its army page waits 1400 below it, on the menu.
        if (unitShop is { } shop && shop.anchoredPosition != Vector2.Zero)
        {
            shop.Owner.SetActive(false);
        }

        StartRoutine(StartUp());
    }

    protected override void OnFrame()
    {
        if (!Scene.Input.WasKeyPressed(Key.Escape))
        {
            return;
        }

        switch (OpenPanel)
        {
            case MenuPanel.Shop: BackFromShop(); break;
            case MenuPanel.Settings when Scene.FindObjectOfType<KeyBindingsPanel>() is { IsOpen: true } keys: keys.Escape(); break;
            case MenuPanel.Settings: BackFromSettings(); break;
            case MenuPanel.ClearProgress: BackFromClearProgress(); break;
            case MenuPanel.Credits: BackFromCredits(); break;
            case MenuPanel.Language: BackFromLanguage(); break;
            case MenuPanel.Discord: BackFromDiscordPanel(); break;
            default: break;
        }
    }

    /// <summary>
    /// Consent, online services, the event log's check, then positions and the sound source. Frames go on
    /// meanwhile; a button pressed earlier records the positions itself (before anything moves) and finds the
    /// source on its own, so the menu works from its first frame.
    /// </summary>
    public IEnumerator StartUp()
    {
        if (Scene.Services.TryGet<IAdvertising>() is { } ads)
        {
            if (!ads.HasConsent)
            {
                ads.RecordConsent(true);
            }

            ads.Initialise();
        }

        // The online services carrying the battles' custom events are local files here, ready once the world has
        // its services; the wait keeps the order of the start-up (their readiness before the event log's check).
        yield return null;

        if (Scene.Services.TryGet<IAnalyticsEventLog>() is { } eventLog)
        {
            var log = Scene.Log;
            eventLog.CheckDependencies(status =>
            {
                // This may run on another thread: it only switches collection on or writes the error line.
                if (status == AnalyticsDependencyStatus.Available)
                {
                    eventLog.Enabled = true;
                }
                else
                {
                    log.Error($"Could not resolve all analytics dependencies: {status}");
                }

                dependencyCheckDone = true;
            });
            yield return Wait.Until(() => dependencyCheckDone);
        }

        RecordPositions();
        audioSource = GetComponent<AudioSource>();
        StartupComplete = true;
    }

    public void ShowShop()
    {
        if (OpenPanel != MenuPanel.Menu)
        {
            return;
        }

        RecordPositions();
        PlayOnce(barracksButtonSound);
        OpenPanel = MenuPanel.Shop;
        unitShop?.Owner.SetActive(true);
        MoveX(mainMenu, ShopMenuOutX, transitionTime, Ease.InOutCirc);
        MoveY(rightmenuPanel, RightMenuOutY, transitionTime, Ease.InOutCirc);
        Move(unitShop, Vector2.Zero, transitionTime, Ease.InOutCirc);
    }

    public void BackFromShop()
    {
        if (OpenPanel != MenuPanel.Shop)
        {
            return;
        }

        RecordPositions();
        PlayOnce(backSound);
        OpenPanel = MenuPanel.Menu;
        if (unitShop is { } shop)
        {
            Scene.Tweens().To(shop.Owner, () => shop.anchoredPosition, v => shop.anchoredPosition = v, unitShopPosition, transitionTime)
                .SetEase(Ease.InOutCirc)
                .OnComplete(() =>
                {
                    if (OpenPanel != MenuPanel.Shop)
                    {
                        shop.Owner.SetActive(false);
                    }
                });
        }

        Move(mainMenu, mainMenuPosition, transitionTime, Ease.InOutCirc);
        Move(rightmenuPanel, rightMenuPosition, transitionTime, Ease.InOutCirc);
    }

    /// <summary>The menu's way to the map; a press on it while another panel is in (or coming in) does nothing.</summary>
    public void StartCampaign()
    {
        if (OpenPanel == MenuPanel.Menu)
        {
            FadeAndLoad(MissionNames.CampaignMap);
        }
    }

    /// <summary>The menu's way to the endless battle; like the campaign's, only from the menu itself.</summary>
    public void GoEndless()
    {
        if (OpenPanel == MenuPanel.Menu)
        {
            FadeAndLoad(EndlessScene);
        }
    }

    public void QuitGame()
    {
        Scene.Tweens().KillAll();
        if (Scene.Services.TryGet<QuitRequest>() is { } quit)
        {
            quit.Request();
        }
        else
        {
            Log.Warning("quit asked for, but this run has no way to close");
        }
    }

    public void ShowSettingsPanel() => Swap(uiClickSound, MenuPanel.Menu, mainMenu, settingsPanel, MenuPanel.Settings);

    public void BackFromSettings()
    {
        if (!Swap(backSound, MenuPanel.Settings, settingsPanel, mainMenu, MenuPanel.Menu, back: true))
        {
            return;
        }

        SettingsPanel.Save(Scene);
    }

    public void ShowClearProgressPanel() => Swap(uiClickSound, MenuPanel.Settings, settingsPanel, clearProgressPanel, MenuPanel.ClearProgress);

    /// <summary>Sets the campaign back to its start: missions and their stars, old enemy records, unlocks, gems and the intro. Levels stay.</summary>
    public void ClearProgress()
    {
        PlayOnce(uiClickSound);
        Scene.Services.TryGet<MissionStars>()?.Clear();
        if (Scene.Services.TryGet<IPreferenceStore>() is not { } store)
        {
            return;
        }

        for (var n = 1; n <= ClearedMissions; n++)
        {
            store.SetInt(ProgressKeys.Victory(n), 0);
        }

        for (var n = 1; n <= ClearedMissions; n++)
        {
            store.SetInt(ProgressKeys.Enemy(n), 0);
        }

        for (var n = 1; n <= ClearedUnits; n++)
        {
            store.SetInt(ProgressKeys.Unit(n), 0);
        }

        store.SetInt(ProgressKeys.Gems, 0);
        store.SetInt(ProgressKeys.IntroWatched, 0);
    }

    public void BackFromClearProgress() => Swap(backSound, MenuPanel.ClearProgress, clearProgressPanel, settingsPanel, MenuPanel.Settings, back: true);

    public void ShowCredits() => Swap(uiClickSound, MenuPanel.Settings, settingsPanel, creditsPanel, MenuPanel.Credits);

    public void BackFromCredits() => Swap(backSound, MenuPanel.Credits, creditsPanel, settingsPanel, MenuPanel.Settings, back: true);

    public void ShowLanguagePanel() => Swap(uiClickSound, MenuPanel.Menu, mainMenu, languagePanel, MenuPanel.Language);

    public void BackFromLanguage() => Swap(backSound, MenuPanel.Language, languagePanel, mainMenu, MenuPanel.Menu, back: true);

    public void ShowDiscordPanel()
    {
        if (OpenPanel != MenuPanel.Menu)
        {
            return;
        }

        RecordPositions();
        PlayOnce(uiClickSound);
        OpenPanel = MenuPanel.Discord;
        MoveX(mainMenu, ShopMenuOutX, transitionTime, Ease.InOutCirc);
        MoveY(rightmenuPanel, RightMenuOutY, transitionTime, Ease.InOutCirc);
        MoveX(discordPanel, 0f, 0.5f, Ease.InOutCirc);
    }

    public void BackFromDiscordPanel()
    {
        if (OpenPanel != MenuPanel.Discord)
        {
            return;
        }

        RecordPositions();
        PlayOnce(uiClickSound);
        OpenPanel = MenuPanel.Menu;
        MoveX(discordPanel, DiscordOutX, 0.5f, Ease.InOutCirc);
        Move(mainMenu, mainMenuPosition, transitionTime, Ease.InOutCirc);
        Move(rightmenuPanel, rightMenuPosition, transitionTime, Ease.InOutCirc);
    }

    /// <summary>Opens the chat invitation from the settings in the player's browser.</summary>
    public void GoDiscord()
    {
        var link = Scene.Services.TryGet<Settings>()?.ChatLink ?? Settings.DefaultChatLink;
        Scene.Services.TryGet<ILinkOpener>()?.Open(link);
    }

    public void PlayUIClickSound() => PlayOnce(uiClickSound);

    private void FadeAndLoad(string sceneName)
    {
        PlayOnce(campaignButtonSound);
        var tweens = Scene.Tweens();
        // A second press kills the running fade (its load never fires) and fades on from where it stands.
        tweens.KillAll();
        if (fadePanel is not { } cover)
        {
            Scene.LoadScene(sceneName);
            return;
        }

        cover.raycastTarget = true;
        tweens.To(cover.Owner, () => cover.color.a, a => cover.color = cover.color.WithAlpha(a), 1f, FadeSeconds)
            .OnComplete(() => Scene.LoadScene(sceneName));
    }

    /// <summary>
    /// One panel leaves upwards, the other comes to the middle; "back" moves use the back sound. The side panel (the
    /// endless record and the chat) goes with the menu, so its chat button is never pressed under another panel.
    /// Only a press made from the panel in front counts (returns false otherwise): a button of a panel still sliding
    /// away must not bring a second panel in over the one the player opened.
    /// </summary>
    private bool Swap(AudioClip? sound, MenuPanel from, UIRect? leaving, UIRect? coming, MenuPanel opened, bool back = false)
    {
        if (OpenPanel != from)
        {
            return false;
        }

        RecordPositions();
        OpenPanel = opened;
        PlayOnce(sound);
        Move(leaving, new Vector2(0f, back ? PanelReturnY : PanelOutY), transitionTime, Easing.Default);
        Move(coming, Vector2.Zero, transitionTime, Easing.Default);
        if (ReferenceEquals(leaving, mainMenu))
        {
            MoveY(rightmenuPanel, RightMenuOutY, transitionTime, Ease.InOutCirc);
        }
        else if (ReferenceEquals(coming, mainMenu))
        {
            Move(rightmenuPanel, rightMenuPosition, transitionTime, Ease.InOutCirc);
        }

        return true;
    }

    /// <summary>Notes where the three main panels rest, once: at the end of start-up, or at the first press before it.</summary>
    private void RecordPositions()
    {
        if (positionsRecorded)
        {
            return;
        }

        positionsRecorded = true;
        unitShopPosition = unitShop?.anchoredPosition ?? Vector2.Zero;
        mainMenuPosition = mainMenu?.anchoredPosition ?? Vector2.Zero;
        rightMenuPosition = rightmenuPanel?.anchoredPosition ?? Vector2.Zero;
    }

    private void PlayOnce(AudioClip? clip)
    {
        audioSource ??= GetComponent<AudioSource>();
        if (clip is not null)
        {
            audioSource?.PlayOneShot(clip);
        }
    }

    private void Move(UIRect? rect, Vector2 to, float seconds, Ease ease)
    {
        if (rect is not null)
        {
            Scene.Tweens().To(rect.Owner, () => rect.anchoredPosition, v => rect.anchoredPosition = v, to, seconds).SetEase(ease);
        }
    }

    private void MoveX(UIRect? rect, float x, float seconds, Ease ease)
    {
        if (rect is not null)
        {
            Scene.Tweens().To(rect.Owner, () => rect.anchoredPosition.X, v => rect.anchoredPosition = new Vector2(v, rect.anchoredPosition.Y), x, seconds).SetEase(ease);
        }
    }

    private void MoveY(UIRect? rect, float y, float seconds, Ease ease)
    {
        if (rect is not null)
        {
            Scene.Tweens().To(rect.Owner, () => rect.anchoredPosition.Y, v => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, v), y, seconds).SetEase(ease);
        }
    }
}
