using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Replays;

namespace Warbanner.Game.Battle;

/// <summary>The HUD's commands: pause and its menu, leaving the battle, the two modes and the rewarded gold.</summary>
public sealed partial class Manager
{
    public const float RewardGold = 400f;
    private const int FirstMissionWithInterstitial = 5;
    private const float PanelHiddenY = 900f;

    /// <summary>The image of the active mode's button.</summary>
    public static readonly Colour ActiveModeColour = new(154f / 255f, 25f / 255f, 25f / 255f, 1f);

    /// <summary>
    /// The image of the other mode's button: the panels' dark wood, so it reads as the other choice ready to take,
    /// not as a greyed-out button.
    /// </summary>
    public static readonly Colour InactiveModeColour = Colour.FromBytes(0x3B, 0x2A, 0x1E);

    /// <summary>The bright gold the Attack button glows towards while every zone is held and it waits to be pressed.</summary>
    public static readonly Colour ReadyGlowColour = Colour.FromBytes(0xE8, 0xB9, 0x23);

    private Action? pauseListener;
    private Action? resumeListener;
    private Action? surrenderListener;
    private Action? mainMenuListener;
    private Action? rewardListener;
    private Action? campaignMapListener;
    private Action? victoryListener;
    private Action? replayListener;

    /// <summary>True while the pause panel is in and the battle frozen by it.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Freezes the battle; the pause panel still slides in, since it moves on real time.</summary>
    public void PauseGame()
    {
        OnCommanded(ReplayCommand.Pause);
        audioSource?.PlayOneShot(uiClickSound);
        SlidePausePanel(Vector2.Zero);
        Time.Scale = 0f;
        IsPaused = true;
    }

    public void ResumeGame()
    {
        OnCommanded(ReplayCommand.Resume);
        IsPaused = false;
        SlidePausePanel(new Vector2(0f, PanelHiddenY));
        Time.Scale = gameSpedUp ? 1.5f : 1f;
        audioSource?.PlayOneShot(uiClickSound);
    }

    /// <summary>Gives up: the next frame runs the defeat and pays the consolation gems.</summary>
    public void Surrender()
    {
        OnCommanded(ReplayCommand.Surrender);
        IsPaused = false;
        audioSource?.PlayOneShot(uiClickSound);
        SlidePausePanel(new Vector2(0f, PanelHiddenY));
        Time.Scale = 1f;
        gameOver = true;
    }

    /// <summary>
    /// Escape (or the pause key, Space at first) opens the pause panel, and closes it again, while the battle runs; with the surrender question open
    /// it closes the question first, as its Keep fighting button would.
    /// </summary>
    private void HandlePauseKey()
    {
        var input = Scene.Input;
        if (!(input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(KeyBindings.Of(Scene).Of(KeyBindings.Pause))) || victory || gameOver)
        {
            return;
        }

        if (IsPaused && Scene.FindObjectOfType<SurrenderConfirm>() is { IsAsking: true } question)
        {
            question.Close();
        }
        else if (IsPaused)
        {
            ResumeGame();
        }
        else if (Time.Scale > 0f)
        {
            PauseGame();
        }
    }

    public void ToMainMenu() => LeaveFor(MissionNames.MainMenu);

    public void ToCampaignMap() => LeaveFor(MissionNames.CampaignMap);

    /// <summary>The victory panel's button: back to the map, or after the campaign's last mission on to its closing scene.</summary>
    public void FromVictoryPanel()
    {
        if (endsCampaign)
            LoadEndingScene();
        else
            ToCampaignMap();
    }

    public void ReplayMission() => LeaveFor(Scene.Name);

    /// <summary>Sends every unit holding a zone to attack and frees all zones; new units march at once.</summary>
    public void AttackMode()
    {
        OnCommanded(ReplayCommand.AttackMode);
        audioSource?.PlayOneShot(attackSound);
        isAttackMode = true;
        for (var i = 0; i < deployedUnits.Count; i++)
        {
            if (SceneObject.Exists(deployedUnits[i]))
            {
                SendToAttack(deployedUnits[i]);
            }
        }

        deployedUnits.Clear();
        var fresh = new List<bool>(playerDeployZones.Count);
        for (var i = 0; i < playerDeployZones.Count; i++)
        {
            fresh.Add(false);
        }

        deployStatus = fresh;
        TintModes(attackActive: true);
    }

    /// <summary>Units deployed from now on take zones again; those already marching keep marching.</summary>
    public void DefendMode()
    {
        OnCommanded(ReplayCommand.DefendMode);
        audioSource?.PlayOneShot(defendSound);
        isAttackMode = false;
        TintModes(attackActive: false);
    }

    /// <summary>Asks for a rewarded video; without one the press costs a full cooldown and pays nothing.</summary>
    public void WatchAdReward()
    {
        rewardedAdsWatched++;
        Scene.Services.TryGet<IAnalyticsEventLog>()?.LogEvent("rewarded_ad_watched", (IAnalyticsEventLog.ParamLevelName, Scene.Name));
        if (RewardedVideoAvailable)
        {
            Time.Scale = 0f;
            ShowRewardedVideo();
            return;
        }

        BlockRewardButton(true);
        watchAdTimer = true;
    }

    /// <summary>The end of a rewarded video: a video closed early pays nothing but still unfreezes the battle.</summary>
    public void RewardedVideoWatched(bool completed)
    {
        if (SceneOrNull is not { } world)
        {
            return;
        }

        // The battle may have been left while the video played; then only the speed comes back.
        if (completed && IsAlive)
        {
            AdWatchedGiveReward();
        }

        world.Time.Scale = 1f;
    }

    public void AdWatchedGiveReward()
    {
        Ledger.gold += RewardGold;
        BlockRewardButton(true);
        watchAdTimer = true;
    }

    private void AdvanceRewardCooldown()
    {
        var panelImage = disablerPanel?.GetComponent<Image>();
        if (watchAdTimer)
        {
            currentDisableTime -= Time.Delta;
            if (panelImage is not null)
            {
                panelImage.FillAmount = watchAdDisableSeconds > 0f ? currentDisableTime / watchAdDisableSeconds : 0f;
            }
        }

        if (currentDisableTime > 0f)
        {
            return;
        }

        if (moneyUpgradeButton is not null)
        {
            Pulse(moneyUpgradeButton);
        }

        watchAdTimer = false;
        watchAdDisableSeconds = tempWatchAd;
        currentDisableTime = tempWatchAd;
        BlockRewardButton(false);
    }

    /// <summary>A ready button calls attention: it grows and shrinks four times.</summary>
    private void Pulse(SceneObject target) =>
        Scene.Tweens().Scale(target, 1.2f, 0.2f).SetLoops(4, LoopType.Yoyo);

    private void BlockRewardButton(bool block)
    {
        if (disablerPanel?.GetComponent<Image>() is { } image)
        {
            image.RaycastTarget = block;
        }
    }

    private void LeaveFor(string sceneName)
    {
        Scene.Tweens().KillAll();
        audioSource?.PlayOneShot(uiClickSound);
        // Left from the pause menu, the battle stays frozen behind the fade (which then runs on real
        // time): nothing fights on while the next scene is pending, nor if it fails and the battle returns.
        if (!IsPaused)
        {
            Time.Scale = 1f;
        }

        if (currentSceneIndex >= FirstMissionWithInterstitial && InterstitialAvailable)
        {
            ShowInterstitial();
        }

        if (fadePanel is null)
        {
            Scene.LoadScene(sceneName);
            return;
        }

        FadeTo(fadePanel, 1f, 1f).SetUpdate(unscaled: IsPaused).OnComplete(() => Scene.LoadScene(sceneName));
    }

    /// <summary>
    /// The scene asked for could not be built and this battle is still here: lift the fade again, so the
    /// player is back where they were (the pause menu, the outcome panel) instead of before a black screen.
    /// </summary>
    private void ReturnAfterFailedLoad(string sceneName, string reason)
    {
        Log.Warning($"staying in '{Scene.Name}': {reason}");
        if (fadePanel is not null)
        {
            FadeTo(fadePanel, 0f, 0.5f).SetUpdate(unscaled: true);
        }
    }

    private void SlidePausePanel(Vector2 to)
    {
        if (pausePanel is not null)
        {
            MovePanel(pausePanel, to, unscaled: true);
        }
    }

    /// <summary>
    /// The lit button is the mode in force. It is set again every frame, so the buttons follow the mode however it
    /// was changed (a click, a key, the autoplayer); while every zone waits, the Attack button glows towards gold.
    /// </summary>
    private void TintModes(bool attackActive)
    {
        if (defendButtonImage is not null)
        {
            defendButtonImage.Color = attackActive ? InactiveModeColour : ActiveModeColour;
        }

        if (attackButtonImage is not null)
        {
            var colour = attackActive ? ActiveModeColour : InactiveModeColour;
            if (!attackActive && attackTweenStarted)
            {
                var glow = 0.5f + (0.5f * MathF.Sin((float)Time.UnscaledNow * 5f));
                colour = Colour.Lerp(ActiveModeColour, ReadyGlowColour, glow);
            }

            attackButtonImage.Color = colour;
        }
    }

    private void AddListeners()
    {
        pauseListener = PauseGame;
        resumeListener = ResumeGame;
        surrenderListener = Surrender;
        mainMenuListener = ToMainMenu;
        rewardListener = WatchAdReward;
        campaignMapListener = ToCampaignMap;
        victoryListener = FromVictoryPanel;
        replayListener = ReplayMission;
        pauseButton?.OnClick.AddListener(pauseListener);
        resumeButton?.OnClick.AddListener(resumeListener);
        surrenderButton?.OnClick.AddListener(surrenderListener);
        toMainMenuButton?.OnClick.AddListener(mainMenuListener);
        extraMoneyButton?.OnClick.AddListener(rewardListener);
        campaignMapVictory?.OnClick.AddListener(victoryListener);
        campaignMapDefeat?.OnClick.AddListener(campaignMapListener);
        replayMission?.OnClick.AddListener(replayListener);
        defendButton?.OnClick.AddListener(DefendMode);
        attackButton?.OnClick.AddListener(AttackMode);
    }

    /// <summary>The Defend and Attack listeners stay: those buttons go with the scene anyway.</summary>
    private void RemoveListeners()
    {
        Remove(pauseButton, pauseListener);
        Remove(resumeButton, resumeListener);
        Remove(surrenderButton, surrenderListener);
        Remove(toMainMenuButton, mainMenuListener);
        Remove(extraMoneyButton, rewardListener);
        Remove(campaignMapVictory, victoryListener);
        Remove(campaignMapDefeat, campaignMapListener);
        Remove(replayMission, replayListener);
    }

    private static void Remove(Button? holder, Action? listener)
    {
        if (holder is not null && listener is not null)
        {
            holder.OnClick.RemoveListener(listener);
        }
    }
}
