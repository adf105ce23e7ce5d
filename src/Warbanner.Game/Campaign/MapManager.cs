using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Campaign;

/// <summary>
/// The campaign map's controller. At map start it reads the saved victories, hands every won region to the
/// player, finds the next mission (the first unwon one in the table whose region is on the map) and makes its
/// region blink. A tap on an attackable region chooses one of its missions, slides in the side panel with the
/// mission's title, objective and a fresh hint, and starts the mission's briefing; Launch fades out and loads it.
/// </summary>
public sealed partial class MapManager : Behaviour
{
    public const string DescriptionTweenId = "descriptionTween";

    /// <summary>The heading typed before the mission number; the same in every language.</summary>
    public const string MissionTitlePrefix = "任务 ";

    /// <summary>The last mission of the campaign as it ships: winning it shows the beta message.</summary>
    public const int BetaMissionNumber = 15;

    /// <summary>Hints are drawn from "Mission_hint_1" up to this one.</summary>
    public const int HintCount = 7;

    /// <summary>The mission table in its order: each mission's scene and the number of the region it is fought on.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, int>> MissionTable =
    [
        new("0 Intro_Cutscene", 111),
        new("1 Green", 1),
        new("2 Green", 2),
        new("3 Green", 3),
        new("4 Green", 6),
        new("5 Green", 7),
        new("6 Green", 8),
        new("7 Green", 4),
        new("8 Red", 110),
        new("9 Red", 109),
        new("10 Red", 104),
        new("11 Green", 10),
        new("12 Green", 5),
        new("13 Green", 9),
        new("14 Red", 109),
        new("15 Green", 11),
        new("16 Green", 12),
        new("17 Green", 13),
    ];

#pragma warning disable CA2211 // the last map opened, for screens outside the map's world; the regions use Of(scene)
    /// <summary>The live map controller. Each world also keeps its own (<see cref="Of"/>), so worlds side by side never cross.</summary>
    public static MapManager? Instance;
#pragma warning restore CA2211

    public UIRect? sidePanel;
    public SceneObject? mapBackground;
    public Label? missionTitle;
    public Label? regionObjective;
    public Label? hintTitle;
    public Label? hintText;
    public SceneObject? barrackButton;
    public SceneObject? backButton;

    private readonly List<SceneObject> countryList = [];
    private readonly List<Vector3> countryPos = [];
    private Vector3 mapBackgroundStartPos;

    [ContentDoc("Tint of a region the green country holds, as 0-255 bytes.")]
    public Colour greenEnemyColor = Colour.FromBytes(63, 163, 77, 180);

    [ContentDoc("Tint of a region the red country holds.")]
    public Colour redEnemyColor = Colour.FromBytes(200, 65, 59, 180);

    [ContentDoc("Tint of a region the player holds.")]
    public Colour playerColor = Colour.FromBytes(58, 111, 216, 180);

    [ContentDoc("Full-window cover whose alpha rises to 1 before a mission loads.")]
    public Image? fadePanel;

    private readonly float transitionTime = 0.7f;
    private AudioSource? audioSource;

    public AudioClip? attackButtonSound;
    public AudioClip? regionChangeSound;
    public AudioClip? barracksButtonSound;
    public AudioClip? backFromBarracksSound;

    [ContentDoc("The shop panel placed on the map; it slides in over the flown-out regions.")]
    public UIRect? unitShop;

    private string? nextAttackableScene;
    private string? nextSceneMissionDict;
    private bool nextAttackableFound;

    [ContentDoc("The side panel's launch button picture, tinted red once the briefing has been read.")]
    public Image? continueButtonImage;

    private SceneObject? mainCamera;

    [ContentDoc("The panel telling the player that no further missions are out yet.")]
    public UIRect? betaMessage;

    private readonly List<KeyValuePair<string, int>> missionDict = [.. MissionTable];

    /// <summary>The mission the last tap chose; the one Launch loads.</summary>
    public string? NextAttackableScene => nextAttackableScene;

    /// <summary>The next mission found at map start; null when every examined mission is won.</summary>
    public string? NextMission => nextSceneMissionDict;

    public IReadOnlyList<SceneObject> Countries => countryList;

    /// <summary>The region objects with a given number, in the order the map found them.</summary>
    public IEnumerable<RegionHandler> RegionsWithIndex(int regionIndex)
    {
        foreach (var country in countryList)
        {
            if (country.GetComponent<RegionHandler>() is { } handler && handler.region.regionIndex == regionIndex)
                yield return handler;
        }
    }

    /// <summary>The map controller of this world, or null when it has none.</summary>
    public static MapManager? Of(Scene scene) =>
        scene.Services.TryGet<MapManager>() is { IsAlive: true } map ? map : null;

    protected override void OnAwake()
    {
        if (Of(Scene) is { } other && other != this)
        {
            // A second map controller in the same scene steps aside.
            Scene.Destroy(Owner);
            return;
        }

        Scene.Services.Set(this);
        Instance = this;
    }

    protected override void OnDestroyed()
    {
        if (SceneOrNull?.Services.TryGet<MapManager>() == this)
            Scene.Services.Remove(this);
        if (Instance == this)
            Instance = null;
    }

    protected override void OnStart()
    {
        mainCamera = Scene.FindWithTag("MainCamera");
        audioSource = GetComponent<AudioSource>();
        foreach (var country in Scene.FindAllWithTag(RegionHandler.CountryTag))
        {
            countryList.Add(country);
            countryPos.Add(country.Transform.Position);
        }

        SetOwnershipsAndCanAttack();
        TintCountries();
        CaptionRegions();
        StarRegions();
        if (mapBackground is not null)
            mapBackgroundStartPos = mapBackground.Transform.Position;
        if (unitShop is { } shop && shop.anchoredPosition != Vector2.Zero)
            HideShop(shop);
    }

    /// <summary>Hands won regions to the player and marks the next mission's region; stops at the beta mission once it is won.</summary>
    public void SetOwnershipsAndCanAttack()
    {
        foreach (var (sceneName, regionIndex) in missionDict)
        {
            MissionNames.TryReadIndex(sceneName, out var n);
            var won = IsWon(n);
            if (won && n == BetaMissionNumber)
            {
                TweenRegionsOut(true);
                SlideX(betaMessage, 0f, 0.5f, Ease.OutCirc);
                return;
            }

            if (won)
            {
                foreach (var handler in RegionsWithIndex(regionIndex))
                {
                    handler.region.countryName = Region.theCountries.PLAYER;
                    handler.region.canAttack = true;
                }
            }
            else if (!nextAttackableFound)
            {
                foreach (var handler in RegionsWithIndex(regionIndex))
                {
                    handler.region.canAttack = true;
                    handler.StartColorTween(n);
                    nextAttackableFound = true;
                    nextSceneMissionDict = sceneName;
                    Log.Info(regionIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    break;
                }
            }
        }
    }

    /// <summary>The mission a tap on the region would open: its only one, else the latest that is won or next; null for none.</summary>
    public string? MissionForRegion(int regionClicked)
    {
        var count = 0;
        string? only = null;
        foreach (var (sceneName, regionIndex) in missionDict)
        {
            if (regionIndex != regionClicked)
                continue;
            count++;
            only = sceneName;
        }

        if (count == 1)
            return only;
        for (var i = missionDict.Count - 1; i >= 0; i--)
        {
            var (sceneName, regionIndex) = missionDict[i];
            if (regionIndex != regionClicked)
                continue;
            MissionNames.TryReadIndex(sceneName, out var n);
            if ((nextSceneMissionDict is not null && sceneName == nextSceneMissionDict) || IsWon(n))
                return sceneName;
        }

        return null;
    }

    public void DetermineNextMission(int regionClicked)
    {
        PlayOnce(regionChangeSound);
        var chosen = MissionForRegion(regionClicked);
        if (chosen is null)
        {
            // A region marked attackable in the scene with no mission of its own to offer: nothing to open.
            Log.Warning($"region {regionClicked} has no mission to open");
            return;
        }

        nextAttackableScene = chosen;
        TweenRegionsOut(false);
        MissionNames.TryReadIndex(chosen, out var missionIdx);
        PopulateSidePanel(missionIdx);
        Scene.GetSystem<ConversationSystem>().Start(chosen);
    }

    public void PopulateSidePanel(int missionIdx)
    {
        SetActive(hintTitle, true);
        SetActive(hintText, true);
        var tweens = Scene.Tweens();
        tweens.Kill(DescriptionTweenId);
        if (regionObjective is not null)
            regionObjective.Text = " ";
        var objectiveKey = "Mission_objective_" + missionIdx.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var hintKey = "Mission_hint_" + Random.Range(1, HintCount + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A mission won before shows its best stars after its number.
        var stars = Scene.Services.TryGet<MissionStars>()?.Of(missionIdx) ?? 0;
        var title = MissionTitlePrefix + missionIdx.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Type(missionTitle, stars > 0 ? title + "  " + Battle.StarRule.Text(stars) : title, 0.5f);
        Type(regionObjective, Translate(objectiveKey), 2f);
        var hint = Translate(hintKey);
        if (string.IsNullOrEmpty(hint))
        {
            SetActive(hintTitle, false);
            SetActive(hintText, false);
            return;
        }

        SetActive(hintTitle, true);
        SetActive(hintText, true);
        if (hintText is not null)
            hintText.Text = " ";
        Type(hintText, hint, 2f);
    }

    public void LaunchAttack()
    {
        PlayOnce(attackButtonSound);
        if (fadePanel is not { } cover)
        {
            OnFadeComplete();
            return;
        }

        Scene.Tweens().To(cover.Owner, () => cover.color.a, a => cover.color = cover.color.WithAlpha(a), 1f, 1f).OnComplete(OnFadeComplete);
    }

    public void OnFadeComplete()
    {
        Scene.Tweens().KillAll();
        if (nextAttackableScene is { } next)
            Scene.LoadScene(next);
    }

    public void DismissDialogueSequence()
    {
        Scene.GetSystem<ConversationSystem>().Stop();
        if (continueButtonImage is not null)
            continueButtonImage.color = Colour.White;
        TweenRegionsBackIn();
    }

    public void ChangeContinueButtonColor()
    {
        if (continueButtonImage is not null)
            continueButtonImage.color = new Colour(1f, 0f, 0f, 1f);
    }

    /// <summary>Back to the main menu; while the game ships without one, the log says so and the map stays.</summary>
    public void BackToMenu()
    {
        PlayOnce(backFromBarracksSound);
        if (!Scene.Catalog.Contains(MissionNames.MainMenu))
        {
            Log.Warning($"cannot go back: no scene named '{MissionNames.MainMenu}' ships with the game");
            return;
        }

        Scene.Tweens().KillAll();
        Scene.LoadScene(MissionNames.MainMenu);
    }

    /// <summary>Opens the chat invitation from the settings in the player's browser (https only).</summary>
    public void GoDiscord()
    {
        var link = Scene.Services.TryGet<Settings>()?.ChatLink ?? Settings.DefaultChatLink;
        if (Scene.Services.TryGet<ILinkOpener>() is { } opener)
            opener.Open(link);
    }

    private bool IsWon(int missionNumber) =>
        Scene.Services.TryGet<IPreferenceStore>()?.GetInt(ProgressKeys.Victory(missionNumber), 0) == 1;

    private string Translate(string key) => Scene.Services.TryGet<ITranslations>()?.Get(key) ?? "";

    private void Type(Label? label, string text, float seconds)
    {
        if (label is null)
            return;
        Scene.Tweens().Text(label.Owner, t => label.Text = t, text, seconds, richText: true, scramble: false)
            .SetEase(Ease.Linear).SetId(DescriptionTweenId);
    }

    private void PlayOnce(AudioClip? clip)
    {
        if (clip is not null)
            audioSource?.PlayOneShot(clip);
    }

    private static void SetActive(Label? label, bool active) => label?.Owner.SetActive(active);

    /// <summary>
    /// Each region shows under its name the best stars of every mission won on it, in mission order (a region
    /// fought over twice shows two rows of three).
    /// </summary>
    private void StarRegions()
    {
        var stars = Scene.Services.TryGet<MissionStars>();
        foreach (var country in countryList)
        {
            if (country.GetComponent<RegionHandler>() is not { } handler || handler.sprite is not { } shape)
                continue;
            var badge = new System.Text.StringBuilder();
            foreach (var (sceneName, regionIndex) in missionDict)
            {
                if (regionIndex != handler.region.regionIndex || !MissionNames.TryReadIndex(sceneName, out var n) || !IsWon(n)
                    || (stars?.Of(n) ?? 0) is not (> 0 and var won))
                    continue;
                badge.Append(badge.Length > 0 ? " " : "").Append(Battle.StarRule.Text(won));
            }

            shape.Badge = badge.ToString();
        }
    }

    /// <summary>Each attackable region shows, under its name while hovered, the mission a tap would open.</summary>
    private void CaptionRegions()
    {
        var word = Translate("Map/Mission");
        foreach (var country in countryList)
        {
            if (country.GetComponent<RegionHandler>() is not { } handler || handler.sprite is not { } shape)
                continue;
            shape.Caption = handler.region.canAttack && MissionForRegion(handler.region.regionIndex) is { } mission
                && MissionNames.TryReadIndex(mission, out var n)
                ? (word.Length > 0 ? word : "Mission") + " " + n.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "";
        }
    }
}
