/*
 * Sets up one battle and holds the state that its frame loop and its units work on. OnAwake finds
 * the scene's panels, labels, buttons, castle bars and deploy zones by name or tag and registers
 * the controller as a scene service. OnStart then relies on those references to clear the
 * counters, fill the purses, measure the castles and show the objective. From there OnFrame
 * re-sums the castle lives through GetCastleStrength and judges the outcome from the objective
 * fields and the ledger's kill count. OnDestroyed takes back the listeners and the registration.
 */
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// The battle's controller: gold, the mission objective, castle strength, the player's deploy zones, the battle
/// bar and the outcome. Units, towers, spawners and the enemy commander find it by type and read its fields.
/// Its creation step runs before any other first frame, so the "Characters" and "Enemies" parents exist
/// when the units and spawners look for them.
/// </summary>
public sealed partial class Manager : Behaviour
{
    public const string PlayerCharacterManagerTag = "Player Character Manager";
    public const string PlayerSpawnPointTag = "Player Spawn Point";
    public const string PlayerDeployZoneTag = "Player Deploy Zone";
    public const string PlayerCastleTag = "Player Castle";
    public const string EnemyCastleTag = "Enemy Castle";
    public const string PlayerTag = "Player";
    public const string EnemyTag = "Enemy";
    /// <summary>
    /// Both starting and killing the pulse go through this id, so the looping tween can be stopped
    /// without keeping a reference to it.
    /// </summary>
    public const string AttackButtonTweenId = "attackButton";

    /// <summary>The rewarded gold is first offered this many seconds into the battle.</summary>
    public const float FirstRewardCooldown = 60f;

    [ContentDoc("Objective: bring the enemy castles' total lives to 0.")]
    public bool destroyCastle;

    /// <summary>
    /// The target is the count OnStart takes, so enemies that arrive later do not raise it, while
    /// their deaths still add to the kills compared with it.
    /// </summary>
    [ContentDoc("Objective: kill as many enemies as stand on the field at the first frame.")]
    public bool killAll;

    [ContentDoc("Objective: kill this many enemies; 0 or less is no such objective.")]
    public int killEnemies;

    /// <summary>
    /// With a kill objective this is a deadline: at 120 the battle is lost once time passes 120
    /// with kills still missing. With no other objective set, passing it is the victory.
    /// </summary>
    [ContentDoc("Mission time in seconds; 0 or less is none. What it means depends on the objective.")]
    public int timeSeconds;

    /// <summary>
    /// Multiplied by the frame's delta while the time scale is above zero, then rounded down and
    /// capped at maxDefeatGems on defeat. At 0.08, 100 seconds give 8 gems, and the cap of 30 is
    /// reached after about 375 seconds.
    /// </summary>
    [ContentDoc("Consolation gems earned per second of running battle.")]
    public float gemIncrementAmount = 0.08f;

    [ContentDoc("The campaign's last mission: the victory panel's button opens the closing scene (\"Ending\") instead of the map.")]
    public bool endsCampaign;

    [ContentDoc("The player's gold at the first frame.")]
    [ContentRange(0, 1000000000)]
    public float startGold;

    [ContentDoc("The enemy commander's gold at the first frame.")]
    public float enemyStartGold;

    [RuntimeState]
    public Label? goldText;
    [RuntimeState]
    public Label? timeRemaining;
    [RuntimeState]
    public Label? enemiesRemaining;

    [ContentDoc("Template of one battle-bar button.")]
    public Template? button;

    [ContentDoc("Whether selecting a unit outlines its button.")]
    public bool highlightSelectedButton;

    [RuntimeState]
    public SceneObject? victoryPanel;
    [RuntimeState]
    public SceneObject? defeatPanel;
    [RuntimeState]
    public SceneObject? pausePanel;
    [RuntimeState]
    public Button? pauseButton;
    [RuntimeState]
    public Button? resumeButton;
    [RuntimeState]
    public Button? surrenderButton;
    [RuntimeState]
    public Button? toMainMenuButton;
    [RuntimeState]
    public Button? extraMoneyButton;
    [RuntimeState]
    public Button? campaignMapVictory;
    [RuntimeState]
    public Button? campaignMapDefeat;
    [RuntimeState]
    public Button? replayMission;
    [RuntimeState]
    public Button? defendButton;
    [RuntimeState]
    public Button? attackButton;
    [RuntimeState]
    public SceneObject? playerCastleStrengthBar;
    [RuntimeState]
    public SceneObject? enemyCastleStrengthBar;
    /// <summary>
    /// Taken once in OnStart as the full length of the bar; a start of 0 makes SetBar show an empty
    /// bar instead of dividing by zero.
    /// </summary>
    [RuntimeState]
    public float playerCastleStrengthStart;
    [RuntimeState]
    public float enemyCastleStrengthStart;
    [RuntimeState]
    public float playerCastleStrength;
    [RuntimeState]
    public float enemyCastleStrength;

    /// <summary>Seconds of battle elapsed; stops counting at the outcome.</summary>
    [RuntimeState]
    public float time;

    /// <summary>
    /// Once true it stays true for the battle, stops the clock and makes VictoryProcess run once.
    /// If gameOver is set as well, the victory reward is the one paid.
    /// </summary>
    [RuntimeState]
    public bool victory;
    [RuntimeState]
    public bool gameOver;
    [RuntimeState]
    public int selectedUnit;
    /// <summary>
    /// Counted only when killAll is set; in other missions it is not filled here and the outcome
    /// checks ignore it.
    /// </summary>
    [RuntimeState]
    public int enemiesOnBattlefield;

    /// <summary>Consolation gems accrued during the battle.</summary>
    [RuntimeState]
    public float gems;

    /// <summary>
    /// Guards the reward against being paid again on later frames; VictoryProcess also reads it to
    /// decide whether to flush the saved victory itself.
    /// </summary>
    [RuntimeState]
    public bool assignedGems;
    [RuntimeState]
    public int gemsVictory;

    [ContentDoc("Cap of the consolation gems paid on defeat.")]
    public int maxDefeatGems = 30;

    [RuntimeState]
    public CharacterManager? characterManager;
    [RuntimeState]
    public SceneObject? characterParent;
    [RuntimeState]
    public SceneObject? characterList;
    [RuntimeState]
    public SceneObject? enemyParent;
    [RuntimeState]
    public Image? fadePanel;
    [RuntimeState]
    public List<SceneObject> spawnPoints = new();
    [RuntimeState]
    public AudioSource? audioSource;

    [ContentDoc("Played once on victory.")]
    public AudioClip? victorySound;

    [ContentDoc("Played once on defeat.")]
    public AudioClip? defeatSound;

    [ContentDoc("Played when the attack order is given.")]
    public AudioClip? attackSound;

    [ContentDoc("Played when the player switches back to defending.")]
    public AudioClip? defendSound;

    [RuntimeState]
    public SceneObject? moneyUpgradeButton;
    [RuntimeState]
    public SceneObject? disablerPanel;
    [RuntimeState]
    public bool watchAdTimer;

    [ContentDoc("Length of the rewarded-gold cooldown after the first, in seconds.")]
    public float watchAdDisableSeconds = 90f;

    /// <summary>
    /// Holds the configured cooldown length while watchAdDisableSeconds carries the shorter first
    /// one.
    /// </summary>
    [RuntimeState]
    public float tempWatchAd;
    [RuntimeState]
    public float currentDisableTime;

    [ContentDoc("Smoke shown where a unit is deployed.")]
    public Template? deploySmoke;

    [RuntimeState]
    public AudioSource? gameMusic;

    [ContentDoc("Click of the menu buttons.")]
    public AudioClip? uiClickSound;

    [RuntimeState]
    public int currentSpawnPosition;
    [RuntimeState]
    public int currentSceneIndex;

    [ContentDoc("When set, resuming from pause restores a speed factor of 1.5.")]
    public bool gameSpedUp;

    [ContentDoc("Picture for a speed control (unused).")]
    public string fastForward = string.Empty;

    [ContentDoc("Picture for a speed control (unused).")]
    public string play = string.Empty;

    [RuntimeState]
    public int rewardedAdsWatched;
    [RuntimeState]
    public bool heroDeployed;
    [RuntimeState]
    public SceneObject? heroes;
    /// <summary>
    /// Runs parallel to the troop roster: entry i is the saved level of troop i.
    /// </summary>
    [RuntimeState]
    public List<int> characterLevels = new();
    [RuntimeState]
    public int gathererCount;
    [RuntimeState]
    public List<SceneObject> playerDeployZonesUnsorted = new();
    [RuntimeState]
    public List<SceneObject> playerDeployZones = new();
    /// <summary>
    /// Runs parallel to playerDeployZones, one flag per zone. The attack button pulses when the
    /// number of true flags equals the number of zones, so the two lists must keep the same length.
    /// </summary>
    [RuntimeState]
    public List<bool> deployStatus = new();
    [RuntimeState]
    public List<SceneObject> deployedUnits = new();
    [RuntimeState]
    public bool isAttackMode;
    [RuntimeState]
    public Image? defendButtonImage;
    [RuntimeState]
    public Image? attackButtonImage;
    /// <summary>
    /// Keeps the pulse from being started again on every frame in which the zones stay full.
    /// </summary>
    [RuntimeState]
    public bool attackTweenStarted;

    /// <summary>
    /// One shared list stands in wherever there is no character manager, so nothing may be added to
    /// it.
    /// </summary>
    private static readonly List<Troop> EmptyRoster = new();

    /// <summary>
    /// Set by ReadMissionIndex, so it is meaningful only after that call; OnStart reads it right
    /// afterwards.
    /// </summary>
    private bool missionNumbered;

    private IPreferenceStore Preferences
    {
        get
        {
            if (Scene.Services.TryGet<IPreferenceStore>() is { } store)
            {
                return store;
            }

            // A world without a store (a bare headless run) still plays; its progress simply is not kept.
            var memory = new InMemoryPreferenceStore();
            // Registering the fallback lets later reads find the same store, so values written
            // during the run can be read back.
            Scene.Services.Set<IPreferenceStore>(memory);
            return memory;
        }
    }

    /// <summary>
    /// Kept in a field so that OnDestroyed unsubscribes the same delegate OnAwake subscribed.
    /// </summary>
    private Action<string, string>? loadFailedListener;

    private List<Troop> Troops => characterManager?.troops ?? EmptyRoster;

    /// <summary>The world's purses and kill counter, which outlive this battle (<see cref="BattleLedger"/>).</summary>
    public BattleLedger Ledger => BattleLedger.Of(Scene);

    /// <summary>What this battle adds up to for the results panel (<see cref="BattleTally"/>).</summary>
    public BattleTally Tally => BattleTally.Of(Scene);

    /// <summary>
    /// Objects missing from the scene leave their fields null, and the code that uses them checks
    /// for that, so a scene may omit parts of the HUD.
    /// </summary>
    protected override void OnAwake()
    {
        // Of looks the controller up through this registration, so units created before it would
        // not find a manager.
        Scene.Services.Set(this);
        loadFailedListener = ReturnAfterFailedLoad;
        Scene.SceneLoadFailed += loadFailedListener;
        fadePanel = Scene.Find("Fade Panel")?.GetComponent<Image>();
        if (fadePanel is not null)
        {
            // Full opacity is set first so the scene starts covered and the one-second fade has
            // something to clear.
            fadePanel.color = fadePanel.color.WithAlpha(1f);
            FadeTo(fadePanel, 0f, 1f);
        }

        moneyUpgradeButton = Scene.Find("Money Upgrade");
        disablerPanel = moneyUpgradeButton?.FindChild("Panel");
        goldText = FindLabel("Money Text");
        timeRemaining = FindLabel("Time Remaining");
        enemiesRemaining = FindLabel("Enemies Remaining");
        victoryPanel = Scene.Find("Victory Panel");
        defeatPanel = Scene.Find("Defeat Panel");
        pausePanel = Scene.Find("Pause Panel");
        playerCastleStrengthBar = Scene.Find("Player healthbar mask");
        enemyCastleStrengthBar = Scene.Find("Enemy healthbar mask");
        characterManager = Scene.FindWithTag(PlayerCharacterManagerTag)?.GetComponent<CharacterManager>();
        characterParent = Scene.Create("Characters");
        characterList = Scene.Find("Character buttons");
        spawnPoints = Scene.FindAllWithTag(PlayerSpawnPointTag);
        FindDeployZones();
        heroes = Scene.Find("Heroes");
        if (heroes is not null)
        {
            // Every hero starts hidden; OnStart reveals them by mission number, which is not known
            // yet at this point.
            for (var i = 0; i < heroes.ChildCount; i++)
            {
                heroes.GetChild(i)!.SetActive(false);
            }
        }

        enemyParent = Scene.Create("Enemies");
        pauseButton = FindButton("Pause Button");
        resumeButton = FindButton("Resume Button");
        surrenderButton = FindButton("Surrender Button");
        toMainMenuButton = FindButton("Main Menu Button");
        extraMoneyButton = moneyUpgradeButton?.FindChild("Money Upgrade Button")?.GetComponent<Button>();
        gameMusic = Scene.Find("Game Music")?.GetComponent<AudioSource>();
        campaignMapVictory = FindButton("Campaign Map Victory");
        campaignMapDefeat = FindButton("Campaign Map Defeat");
        replayMission = FindButton("Replay Mission Button");
        defendButton = FindButton("Defend Button");
        attackButton = FindButton("Attack Button");
    }

    /// <summary>
    /// The order matters: the mission index decides the heroes, the money button and the reward,
    /// and the castle sums must exist before they are copied as starting strengths.
    /// </summary>
    protected override void OnStart()
    {
        // The ledger outlives a battle, so without these resets kills from the previous one would
        // count towards this objective.
        Ledger.enemiesKilled = 0;
        Ledger.goldMined = 0f;
        Ledger.unitsLost = 0;
        Tally.Reset();
        currentSceneIndex = ReadMissionIndex();
        // A battle not named by a mission number (the endless one) is never a repeat of a won mission.
        var repeat = missionNumbered && Preferences.GetInt(ProgressKeys.Victory(currentSceneIndex)) == 1;
        // Missions up to 4 hide the rewarded-gold button; the first hero appears from mission 8
        // and the second from mission 20, so mission 20 shows both.
        if (currentSceneIndex <= 4)
        {
            moneyUpgradeButton?.SetActive(false);
        }

        if (currentSceneIndex >= 8)
        {
            heroes?.GetChild(0)?.SetActive(true);
        }

        if (currentSceneIndex >= 20)
        {
            heroes?.GetChild(1)?.SetActive(true);
        }

        // Fixed before the battle is fought, so the victory key written at the end cannot turn a
        // first win into a repeat.
        gemsVictory = BattleRewards.VictoryGems(currentSceneIndex, repeat);
        ReportMissionStart();
        audioSource = Owner.GetComponent<AudioSource>();
        Ledger.gold = startGold;
        Ledger.enemyGold = enemyStartGold;
        victory = false;
        gameOver = false;
        gems = 0f;
        victoryPanel?.SetActive(false);
        defeatPanel?.SetActive(false);
        addCharacterButtons();
        GetCastleStrength();
        // The current sums become the reference for the strength bars and for the share of
        // strength that earns stars.
        playerCastleStrengthStart = playerCastleStrength;
        enemyCastleStrengthStart = enemyCastleStrength;
        if (killAll)
        {
            enemiesOnBattlefield = Scene.CountWithTag(EnemyTag);
            Log.Info("enemies on battlefield: " + enemiesOnBattlefield.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        ShowObjective();
        time = 0f;
        defendButtonImage = FirstChildImage(defendButton);
        attackButtonImage = FirstChildImage(attackButton);
        // The configured length is set aside before it is overwritten. With the default 90,
        // tempWatchAd becomes 90 while watchAdDisableSeconds and currentDisableTime both become
        // 60; swapping the first two lines would lose the 90.
        tempWatchAd = watchAdDisableSeconds;
        watchAdDisableSeconds = FirstRewardCooldown;
        currentDisableTime = FirstRewardCooldown;
        watchAdTimer = true;
        AddListeners();
        characterLevels.Clear();
        var troops = Troops;
        for (var i = 0; i < troops.Count; i++)
        {
            // The saved level is keyed by the troop's place in the roster, so reordering the
            // roster would hand saved levels to different troops.
            characterLevels.Add(Preferences.GetInt(ProgressKeys.UnitLevel(i)));
        }
    }

    /// <summary>
    /// Undoes what OnAwake and OnStart attached, so a destroyed battle no longer answers buttons or
    /// failed loads and is not left registered as a service.
    /// </summary>
    protected override void OnDestroyed()
    {
        RemoveListeners();
        Scene.SceneLoadFailed -= loadFailedListener;
        Scene.Services.Remove(this);
    }

    /// <summary>The battle controller of the world, as units find it at their creation (without a scan of every object).</summary>
    public static Manager? Of(Scene scene) =>
        scene.Services.TryGet<Manager>() is { IsAlive: true } manager && manager.Owner.ActiveInHierarchy ? manager : null;

    /// <summary>Sums the lives of each side's standing castles; a fallen castle is untagged and no longer counts.</summary>
    public void GetCastleStrength()
    {
        enemyCastleStrength = SumCastleLives(EnemyCastleTag);
        playerCastleStrength = SumCastleLives(PlayerCastleTag);
    }

    /// <summary>
    /// Returns 0 when no castle counts. For the player's side IsLost takes that as defeat, and for
    /// the enemy's it is victory when destroyCastle is set.
    /// </summary>
    private float SumCastleLives(string tag)
    {
        var total = 0f;
        var castles = Scene.TaggedView(tag);
        for (var i = 0; i < castles.Count; i++)
        {
            // Castles at or below zero are skipped so that they cannot reduce the total: lives of
            // 300, -50 and 200 sum to 500, not 450.
            if (castles[i].ActiveInHierarchy && castles[i].GetComponent<Fortifications.Castle>() is { lives: > 0f } castle)
            {
                total += castle.lives;
            }
        }

        return total;
    }

    private void FindDeployZones()
    {
        playerDeployZonesUnsorted = Scene.FindAllWithTag(PlayerDeployZoneTag);
        playerDeployZones = new List<SceneObject>(playerDeployZonesUnsorted);
        // Ordinal comparison goes character by character, so "Zone 10" sorts before "Zone 2";
        // names need padded numbers to follow numeric order. The copy leaves the unsorted list as
        // it was found.
        playerDeployZones.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        deployStatus = new List<bool>(playerDeployZones.Count);
        for (var i = 0; i < playerDeployZones.Count; i++)
        {
            deployStatus.Add(false);
        }
    }

    /// <summary>
    /// Besides returning the number it sets missionNumbered, which tells a real mission from a
    /// battle that only borrows its number's strength.
    /// </summary>
    private int ReadMissionIndex()
    {
        missionNumbered = MissionNames.TryReadIndex(Scene.Name, out var index);
        // The endless battle ("Enemy 28") plays at the strength of the number it ends with: the heroes and the
        // rewarded gold are there, while nothing of it is ever saved as a won mission.
        return missionNumbered ? index : MissionNames.TrailingNumber(Scene.Name);
    }

    private void ReportMissionStart()
    {
        Scene.Services.TryGet<IAnalyticsCustomEvents>()?.Record("mission_start", new Dictionary<string, object>
        {
            ["userLevel"] = currentSceneIndex,
        });
        Scene.Services.TryGet<IAnalyticsEventLog>()?.LogEvent(
            IAnalyticsEventLog.LevelStart,
            (IAnalyticsEventLog.ParamLevelName, Scene.Name));
    }

    /// <summary>
    /// Labels the objective does not need are switched off rather than cleared; the frame loop may
    /// still write their text.
    /// </summary>
    private void ShowObjective()
    {
        var objective = MissionObjective.Describe(destroyCastle, killAll, killEnemies, timeSeconds);
        if (timeRemaining is not null)
        {
            timeRemaining.Enabled = objective.ShowsClock;
        }

        if (enemiesRemaining is not null)
        {
            enemiesRemaining.Enabled = objective.ShowsKills;
        }

        Log.Info(objective.LogLine);
    }

    private Label? FindLabel(string name) => Scene.Find(name)?.GetComponent<Label>();

    private Button? FindButton(string name) => Scene.Find(name)?.GetComponent<Button>();

    private static Image? FirstChildImage(Button? holder) => holder?.Owner.GetChild(0)?.GetComponent<Image>();

    /// <summary>
    /// The setter reads the image's current colour on each step and replaces only its alpha, so a
    /// tint changed during the fade survives. The tween is returned so a caller can chain a
    /// completion, as VictoryProcess does to load the next scene after the fade.
    /// </summary>
    private Tween FadeTo(Image image, float alpha, float seconds) =>
        Scene.Tweens().To(image.Owner, () => image.color.a, a => image.color = image.color.WithAlpha(a), alpha, seconds);
}
