using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>The battle's frame: HUD, gems, clock, castle strength, the outcome and the Attack button's pulse.</summary>
public sealed partial class Manager
{
    private const int LastMissionWithVictoryKey = 15;
    private const int StoryMission = 7;

    private bool defeatRan;
    private bool victoryRan;
    private int shownGold = int.MinValue;
    private int shownKills = int.MinValue;
    private long shownClock = long.MinValue;

    protected override void OnFrame()
    {
        HandlePauseKey();
        AdvanceRewardCooldown();
        ShowGold();
        ShowKillsNeeded();
        if (!victory && !gameOver)
        {
            ShowClock();
        }

        if (Time.Scale > 0f)
        {
            gems += Time.Delta * gemIncrementAmount;
        }

        CreditGemsOnce();
        GetCastleStrength();
        if (!victory && !gameOver)
        {
            time += Time.Delta;
        }

        SetBar(enemyCastleStrengthBar, enemyCastleStrength, enemyCastleStrengthStart);
        SetBar(playerCastleStrengthBar, playerCastleStrength, playerCastleStrengthStart);
        if (IsLost())
        {
            gameOver = true;
        }

        if (gameOver && !defeatRan)
        {
            DefeatProcess();
        }

        if (IsWon())
        {
            victory = true;
        }

        if (victory && !victoryRan)
        {
            VictoryProcess();
        }

        PulseAttackButtonWhenZonesAreFull();
        TintModes(isAttackMode);
    }

    /// <summary>Writes the gem count on the outcome panel and adds it to the player's balance.</summary>
    public void addGems(int gemCount)
    {
        var panel = victory ? victoryPanel : defeatPanel;
        if (panel?.FindChild("Gold/Gold Display")?.GetComponent<Label>() is { } display)
        {
            display.Text = gemCount.ToString(CultureInfo.InvariantCulture);
        }

        Tally.GemsPaid = gemCount;
        if (panel?.FindChild("Stars")?.GetComponent<Label>() is { } stars)
        {
            stars.Text = StarRule.Text(Tally.Stars);
        }

        if (panel?.FindChild("Results")?.GetComponent<ResultsPanel>() is { } results)
        {
            results.Show(Tally, Scene.Services.TryGet<ITranslations>());
        }

        // Flushed at once: the victory is already on disk, and a crash must not keep it without its reward.
        var store = Preferences;
        store.SetInt(ProgressKeys.Gems, store.GetInt(ProgressKeys.Gems) + gemCount);
        store.Flush();
    }

    /// <summary>Leaves for the closing story scene; content may bind it (an animation event, a button).</summary>
    public void LoadEndingScene()
    {
        Scene.Tweens().KillAll();
        Scene.LoadScene(MissionNames.Ending);
    }

    private bool IsLost() =>
        playerCastleStrength <= 0f
        || (killEnemies > 0 && Ledger.enemiesKilled < killEnemies && timeSeconds > 0 && time > timeSeconds)
        || (killAll && Ledger.enemiesKilled < enemiesOnBattlefield && timeSeconds > 0 && time > timeSeconds);

    private bool IsWon() =>
        (destroyCastle && enemyCastleStrength <= 0f)
        || (killEnemies > 0 && Ledger.enemiesKilled >= killEnemies && (timeSeconds <= 0 || time < timeSeconds))
        // A survival mission is won by outlasting its time; in a castle mission the time only drives the clock
        // (reinforcements are due), and the battle runs on with negative minutes until the castles fall.
        || (timeSeconds > 0 && killEnemies <= 0 && !killAll && !destroyCastle && time > timeSeconds)
        || (killAll && Ledger.enemiesKilled >= enemiesOnBattlefield && (timeSeconds <= 0 || (killEnemies <= 0 && time < timeSeconds)));

    /// <summary>The reward is credited in the frame after the outcome; victory wins when both flags are set.</summary>
    private void CreditGemsOnce()
    {
        if (assignedGems)
        {
            return;
        }

        if (victory)
        {
            addGems(gemsVictory);
            assignedGems = true;
        }
        else if (gameOver)
        {
            addGems(Math.Min((int)MathF.Floor(gems), maxDefeatGems));
            assignedGems = true;
        }
    }

    private void DefeatProcess()
    {
        defeatRan = true;
        CloseTally();
        ReportMissionEnd(success: false);
        LowerLivesOfTagged(PlayerTag, 1000f);
        audioSource?.PlayOneShot(defeatSound);
        ShowOutcomePanel(defeatPanel, new Vector2(0f, 100f));
        gameMusic?.Stop();
    }

    private void VictoryProcess()
    {
        victoryRan = true;
        CloseTally();
        ReportMissionEnd(success: true);
        LowerLivesOfTagged(EnemyTag, 1000f);
        audioSource?.PlayOneShot(victorySound);
        gameMusic?.Stop();
        var numbered = MissionNames.TryReadIndex(Scene.Name, out var index);
        AwardStars(numbered, index);
        if (numbered && index == StoryMission)
        {
            Scene.Tweens().KillAll();
            if (fadePanel is not null)
            {
                FadeTo(fadePanel, 1f, 2f).OnComplete(() => Scene.LoadScene(MissionNames.VidodoAttacks));
            }
            else
            {
                Scene.LoadScene(MissionNames.VidodoAttacks);
            }
        }

        if (numbered && index <= LastMissionWithVictoryKey)
        {
            var store = Preferences;
            store.SetInt(ProgressKeys.Victory(index), 1);
            // The reward is credited (and flushed) next frame; flushing the victory alone now would let a crash
            // in between keep the victory without its gems, and the repeat reward would apply from then on.
            if (assignedGems)
            {
                store.Flush();
            }
        }

        ShowOutcomePanel(victoryPanel, Vector2.Zero);
    }

    /// <summary>The victory's stars, kept for a numbered mission when they beat its best.</summary>
    private void AwardStars(bool numbered, int index)
    {
        var share = playerCastleStrengthStart > 0f ? playerCastleStrength / playerCastleStrengthStart : 1f;
        var survival = timeSeconds > 0 && killEnemies <= 0 && !killAll && !destroyCastle;
        Tally.Stars = StarRule.Stars(share, time, timeSeconds, survival);
        if (numbered)
        {
            Scene.Services.TryGet<MissionStars>()?.Record(index, Tally.Stars);
        }
    }

    private void CloseTally() =>
        Tally.Close(time, playerCastleStrengthStart, playerCastleStrength, enemyCastleStrengthStart, enemyCastleStrength);

    private void ShowOutcomePanel(SceneObject? panel, Vector2 to)
    {
        if (panel is null)
        {
            return;
        }

        panel.SetActive(true);
        MovePanel(panel, to, unscaled: false);
    }

    private void ReportMissionEnd(bool success)
    {
        Scene.Services.TryGet<IAnalyticsEventLog>()?.LogEvent(
            IAnalyticsEventLog.LevelEnd,
            (IAnalyticsEventLog.ParamLevelName, Scene.Name),
            (IAnalyticsEventLog.ParamSuccess, success ? 1 : 0));
        Scene.Services.TryGet<IAnalyticsCustomEvents>()?.Record("mission_end", new Dictionary<string, object>
        {
            ["userLevel"] = currentSceneIndex,
            ["missionSuccess"] = success,
            ["rewardedAdsWatched"] = rewardedAdsWatched,
            ["missionTime"] = time,
        });
    }

    private void ShowGold()
    {
        var whole = (int)MathF.Round(Ledger.gold, MidpointRounding.AwayFromZero);
        if (goldText is null || whole == shownGold)
        {
            return;
        }

        shownGold = whole;
        goldText.Text = whole.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowKillsNeeded()
    {
        var needed = Math.Clamp(killEnemies - Ledger.enemiesKilled, 0, Math.Max(0, killEnemies));
        if (enemiesRemaining is null || needed == shownKills)
        {
            return;
        }

        shownKills = needed;
        enemiesRemaining.Text = needed.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowClock()
    {
        var remaining = timeSeconds - time;
        var minutes = (int)MathF.Floor(remaining / 60f);
        var seconds = (int)MathF.Floor(remaining % 60f);
        var key = ((long)minutes << 32) | (uint)seconds;
        if (timeRemaining is null || key == shownClock)
        {
            return;
        }

        shownClock = key;
        timeRemaining.Text = MissionClock.Format(minutes, seconds);
    }

    private static void SetBar(SceneObject? bar, float strength, float start)
    {
        if (bar?.GetComponent<Image>() is { } image)
        {
            // A side that started without castles shows an empty bar rather than an undefined one.
            image.FillAmount = start > 0f ? strength / start : 0f;
        }
    }

    private void PulseAttackButtonWhenZonesAreFull()
    {
        var held = 0;
        for (var i = 0; i < deployStatus.Count; i++)
        {
            if (deployStatus[i])
            {
                held++;
            }
        }

        if (held == playerDeployZones.Count)
        {
            if (!attackTweenStarted && attackButton is not null)
            {
                Scene.Tweens().Scale(attackButton.Owner, 1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetId(AttackButtonTweenId);
                attackTweenStarted = true;
            }

            return;
        }

        if (attackButton is not null)
        {
            attackButton.Owner.Transform.LocalScale = Vector3.One;
        }

        if (attackTweenStarted)
        {
            Scene.Tweens().Kill(AttackButtonTweenId);
        }

        attackTweenStarted = false;
    }

    /// <summary>Panels slide on and off screen by their anchored position, (0, 0) being on screen.</summary>
    private void MovePanel(SceneObject panel, Vector2 to, bool unscaled)
    {
        if (panel.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }

        Scene.Tweens().To(panel, () => rect.anchoredPosition, v => rect.anchoredPosition = v, to, 0.5f).SetUpdate(unscaled);
    }
}
