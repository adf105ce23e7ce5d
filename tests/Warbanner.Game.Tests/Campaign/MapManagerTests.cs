/*
 * Opens the campaign map over a chosen set of won missions and checks what the player sees and can
 * do: region owners, the next mission, the side panel, the barracks and the ways out. Each test
 * creates a CampaignWorld, lets some scene time pass, acts through region taps, button clicks or
 * the MapManager, and lets time pass again before reading positions and texts. Those waits matter
 * because panels, regions and typed text move by tweens, so a value read too early is an
 * intermediate one. Saved progress, stars and a switched-off region are set up before the world
 * first runs.
 */
using System.Numerics;
using Warbanner.Engine.Services;
using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Campaign;

namespace Warbanner.Game.Tests.Campaign;

/// <summary>The shipped campaign map, opened over saved progress and played through its pointer.</summary>
public sealed class MapManagerTests
{
    private const Region.theCountries Player = Region.theCountries.PLAYER;

    /// <summary>Progress states: the missions won, the regions the player then holds, the next mission, whether the beta message shows.</summary>
    public static TheoryData<int, int[], string?, bool> ProgressStates => new()
    {
        { -1, [111], "0 Intro_Cutscene", false },
        { 8, [111, 1, 2, 3, 6, 7, 8, 4, 110], "9 Red", false },
        { 13, [111, 1, 2, 3, 6, 7, 8, 4, 110, 109, 104, 10, 5, 9], "14 Red", false },
        { 14, [111, 1, 2, 3, 6, 7, 8, 4, 110, 109, 104, 10, 5, 9], "15 Green", false },
        // Winning 15 ends the walk there: its own region keeps its owner and 16 and 17 are never looked at.
        { 15, [111, 1, 2, 3, 6, 7, 8, 4, 110, 109, 104, 10, 5, 9], null, true },
    };

    /// <summary>
    /// Sorted region numbers are compared, so the order of the walk is not tested here. After
    /// mission 8 the player holds nine regions and the next mission adds 109, which makes ten that
    /// can be attacked.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProgressStates))]
    public void The_walk_hands_won_regions_to_the_player_and_makes_the_next_one_blink(int wonThrough, int[] owned, string? next, bool beta)
    {
        var world = new CampaignWorld("Campaign Map", CampaignWorld.WonThrough(wonThrough));
        world.Seconds(0.6);
        var map = world.Map;

        var regions = map.Countries.Select(c => c.GetComponent<RegionHandler>()!).ToList();
        Assert.Equal(owned.Order(), regions.Where(r => r.region.countryName == Player).Select(r => r.region.regionIndex).Order());
        Assert.Equal(next, map.NextMission);
        // The table maps a mission's scene name to its region number. With no next mission the
        // value stays null and adds nothing to the expected regions below.
        var nextRegion = next is null ? (int?)null : MapManager.MissionTable.First(m => m.Key == next).Value;
        var attackable = regions.Where(r => r.region.canAttack).Select(r => r.region.regionIndex).Order();
        // Distinct is needed when the next mission is fought on ground already held: after mission
        // 13 the next is 14, whose region 109 was won with mission 9.
        Assert.Equal(owned.Concat(nextRegion is { } n ? [n] : []).Distinct().Order(), attackable);
        // The blink runs exactly when there is a next mission, so the finished campaign must leave
        // no such tween behind.
        Assert.Equal(next is not null, world.Scene.Tweens().IsActive(RegionHandler.BlinkTweenId));
        // The message rests at X -2200 while away and at 0 when shown. It is looked up with
        // inactive objects included, so the check does not depend on its being switched on.
        Assert.Equal(beta ? 0f : -2200f, world.Scene.Find("Beta Message", includeInactive: true)!.GetComponent<UIRect>()!.anchoredPosition.X, 1f);
        Assert.Equal(!beta, world.Scene.Find("Barracks Button", includeInactive: true)!.ActiveSelf);
        if (beta)
        {
            Assert.Equal(Region.theCountries.GREEN, world.Region(11).region.countryName);
            Assert.False(world.Region(12).region.canAttack);
        }
    }

    [Fact]
    public void A_mission_whose_region_is_missing_from_the_map_is_passed_over_for_the_next()
    {
        var world = new CampaignWorld("Campaign Map");
        world.Scene.Find("Aldmere")!.SetActive(false); // a map drawn without the intro's region
        // The walk has to run after the region is switched off; otherwise the intro would already
        // have been chosen as the next mission.
        world.Seconds(0.2);

        Assert.Equal("1 Green", world.Map.NextMission);
        Assert.True(world.Region(1).region.canAttack);
    }

    [Theory]
    [InlineData(8, "9 Red")] // 9 is next
    [InlineData(9, "9 Red")] // 9 won, 14 not yet reached: the won one replays
    [InlineData(13, "14 Red")] // 14 is next
    [InlineData(14, "14 Red")] // both won: the later one
    public void Region_109_opens_the_later_of_its_two_missions_that_is_won_or_next(int wonThrough, string expected)
    {
        var world = new CampaignWorld("Campaign Map", CampaignWorld.WonThrough(wonThrough));
        world.Seconds(0.2);

        world.Tap(109);

        // The scene to launch and the briefing conversation share one name, so both must follow
        // the same choice of mission.
        Assert.Equal(expected, world.Map.NextAttackableScene);
        Assert.Equal(expected, world.Conversations.CurrentTitle);
    }

    [Fact]
    public void A_tap_on_a_region_that_cannot_be_attacked_does_nothing_and_makes_no_sound()
    {
        var world = new CampaignWorld("Campaign Map", 0);
        world.Seconds(0.2);
        var panel = world.Scene.Find("Side Panel")!.GetComponent<UIRect>()!;

        world.Tap(13); // the Emerald Crown, far from the front
        world.Seconds(0.5);

        Assert.Null(world.Map.NextAttackableScene);
        Assert.False(world.Conversations.IsActive);
        // Compared without a tolerance: the panel must not have started to move at all.
        Assert.Equal(MapManager.SidePanelHiddenY, panel.anchoredPosition.Y);
        Assert.Equal(0, world.Plays("sounds/ui-click"));
        Assert.True(world.Scene.Find("Barracks Button")!.ActiveSelf);

        // The same world then gets a tap that must work, which shows that the silence above came
        // from the region and not from taps that never arrive.
        world.Tap(1); // the next mission's region does answer, with its sound
        Assert.Equal("1 Green", world.Map.NextAttackableScene);
        Assert.Equal(1, world.Plays("sounds/ui-click"));
    }

    [Fact]
    public void A_tap_types_title_objective_and_hint_and_starts_the_briefing_and_the_launch_fades_into_the_mission()
    {
        var world = new CampaignWorld("Campaign Map", 0);
        world.Seconds(0.2);

        world.Tap(1);
        // The text is looked at twice: after 0.25 seconds it must be incomplete, and after 2.2
        // more it must be whole. Typing that was instant or too slow would fail one of the two.
        world.Seconds(0.25);
        var objective = world.Scene.Find("Objective")!.GetComponent<Label>()!;
        Assert.NotEqual("Destroy the enemy castle at Fordham.", objective.Text); // still typing
        world.Seconds(2.2);

        Assert.Equal("任务 1", world.Scene.Find("Mission Title")!.GetComponent<Label>()!.Text);
        Assert.Equal("Destroy the enemy castle at Fordham.", objective.Text);
        var hint = world.Scene.Find("Hint Text")!.GetComponent<Label>()!.Text;
        // Any of the seven hints is accepted, because the test does not fix which one is picked.
        Assert.Contains(hint, Enumerable.Range(1, 7).Select(k => world.Scene.Services.Get<ITranslations>().Get("Mission_hint_" + k)));
        Assert.Equal("1 Green", world.Conversations.CurrentTitle);
        Assert.Equal(MapManager.SidePanelShownY, world.Scene.Find("Side Panel")!.GetComponent<UIRect>()!.anchoredPosition.Y, 0.5f);
        Assert.Equal("General Vavazez", world.Scene.Find("Speaker")!.GetComponent<Label>()!.Text);

        world.Map.LaunchAttack();
        // Brackets the length of the fade: the map is still the current scene 0.9 seconds after
        // the launch, and the mission has replaced it by 1.1.
        world.Seconds(0.9);
        Assert.Equal("Campaign Map", world.Scene.Name);
        world.Seconds(0.2);
        Assert.Equal("1 Green", world.Scene.Name);
    }

    /// <summary>
    /// Stars fill from the left up to three, so 2 gives ★★☆. A record of 0 leaves the title bare
    /// instead of showing three empty stars.
    /// </summary>
    [Theory]
    [InlineData(0, "任务 1")]
    [InlineData(2, "任务 1  ★★☆")]
    [InlineData(3, "任务 1  ★★★")]
    public void The_side_panel_shows_a_won_missions_best_stars_after_its_number(int stars, string title)
    {
        var world = new CampaignWorld("Campaign Map", 0, 1);
        // Recorded before the world first runs. Mission 1 counts as won here, so tapping its
        // region replays it and the title can show its best result.
        world.Scene.Services.Get<MissionStars>().Record(1, stars);
        world.Seconds(0.2);

        world.Tap(1);
        world.Seconds(2.5);

        Assert.Equal(title, world.Scene.Find("Mission Title")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Each_won_region_shows_the_best_stars_of_its_won_missions_under_its_name()
    {
        var world = new CampaignWorld("Campaign Map", CampaignWorld.WonThrough(14));
        var stars = world.Scene.Services.Get<MissionStars>();
        stars.Record(1, 2);
        stars.Record(9, 3);
        stars.Record(14, 1);
        world.Seconds(0.2);

        // Single makes the lookup fail if two regions share a number or none has it, so a badge
        // can't be read from the wrong region.
        string Badge(int region) => world.Map.Countries.Single(c => c.GetComponent<RegionHandler>()!.region.regionIndex == region)
            .GetComponent<Engine.Rendering.ShapeSprite>()!.Badge;

        Assert.Equal("★★☆", Badge(1));
        // Missions 9 and 14 are both fought on region 109.
        Assert.Equal("★★★ ★☆☆", Badge(109));
        // Won before stars were kept, or not won yet: nothing is shown.
        Assert.Equal("", Badge(2));
        Assert.Equal("", Badge(11));
    }

    [Fact]
    public void Closing_a_panel_still_typing_and_tapping_again_kills_the_old_typing_and_types_afresh()
    {
        var world = new CampaignWorld("Campaign Map", 0, 1);
        world.Seconds(0.2);
        var objective = world.Scene.Find("Objective")!.GetComponent<Label>()!;

        // With missions 0 and 1 won, region 2 belongs to the next mission. The later tap on region
        // 1 therefore opens a different text from the one cut short here.
        world.Tap(2);
        world.Seconds(0.6); // a good part of the objective is typed
        // Kept so that the test can prove its own premise below: typing must have passed five
        // characters before the panel was closed.
        var typedBefore = objective.Text.Length;
        world.Map.DismissDialogueSequence();
        world.Seconds(0.5);
        Assert.False(world.Conversations.IsActive);
        Assert.Equal(MapManager.SidePanelHiddenY, world.Scene.Find("Side Panel")!.GetComponent<UIRect>()!.anchoredPosition.Y, 0.5f);

        world.Tap(1); // a replay of the won first mission
        world.Frames(2);

        Assert.True(typedBefore > 5);
        Assert.True(objective.Text.Length < 3, objective.Text); // starts again from the blank
        // Each tap starts three typing tweens under a shared id. Any tween left over from the
        // first tap would raise the count above 3 and go on writing into the same labels.
        Assert.Equal(3, CountDescriptionTweens(world.Scene)); // title, objective and hint of this tap only
        world.Seconds(2.2);
        Assert.Equal("Destroy the enemy castle at Fordham.", objective.Text);
        Assert.Equal("1 Green", world.Conversations.CurrentTitle);
    }

    [Fact]
    public void Regions_fly_out_by_owner_and_come_back_to_where_they_started()
    {
        var world = new CampaignWorld("Campaign Map", 0);
        world.Seconds(0.2);
        // The starting places are taken before the tap, both to work out where each region should
        // fly and to check its return.
        var starts = world.Map.Countries.ToDictionary(c => c, c => c.Transform.Position);
        var background = world.Scene.Find("Map Background")!;

        world.Tap(1);
        world.Seconds(0.5);
        foreach (var (country, start) in starts)
        {
            // The owner decides the direction and the other axis stays as it was: red regions
            // leave upwards, green ones to the right and the rest, the player's included,
            // downwards. A green region that starts at (2, -1) must end at (10, -1).
            var expected = country.GetComponent<RegionHandler>()!.region.countryName switch
            {
                Region.theCountries.RED => new Vector3(start.X, 10f, 0f),
                Region.theCountries.GREEN => new Vector3(10f, start.Y, 0f),
                _ => new Vector3(start.X, -5f, 0f),
            };
            Assert.True(Vector3.Distance(expected, country.Transform.Position) < 1e-3f, country.Name);
        }

        Assert.Equal(20f, background.Transform.Position.Y, 3);
        Assert.False(world.Scene.Find("Back Button", includeInactive: true)!.ActiveSelf);

        world.Map.DismissDialogueSequence();
        world.Seconds(0.5);
        // Every region must return to its own recorded start, since a shared target or a leftover
        // offset would pull the map apart each time the panel closes.
        Assert.All(starts, pair => Assert.True(Vector3.Distance(pair.Value, pair.Key.Transform.Position) < 1e-3f, pair.Key.Name));
        Assert.Equal(0f, background.Transform.Position.Y, 3);
        Assert.True(world.Scene.Find("Back Button")!.ActiveSelf);
    }

    [Fact]
    public void Back_to_the_menu_leaves_the_map_for_the_main_menu()
    {
        var world = new CampaignWorld("Campaign Map", 0);
        world.Seconds(0.2);

        // The full path is needed because the barracks' shop has a Back Button of its own.
        world.Scene.Find("Map Canvas/Back Button")!.GetComponent<Button>()!.Click();
        world.Seconds(0.5);

        Assert.Equal("Main Menu", world.Scene.Name);
    }

    [Fact]
    public void The_chat_button_opens_the_settings_https_link_in_the_browser()
    {
        var world = new CampaignWorld("Campaign Map", CampaignWorld.WonThrough(15));
        world.Seconds(0.6);
        // Set after the map has opened, so the click has to read the current setting and not a
        // value kept from the start.
        world.Scene.Services.Get<Settings>().ChatLink = "https://chat.example.org/warbanner";

        world.Scene.Find("Chat Button")!.GetComponent<Button>()!.Click();

        // The test world's opener only records the links, so no browser starts. The cast fails the
        // test if another opener is installed.
        var opener = (RecordingLinkOpener)world.Scene.Services.Get<ILinkOpener>();
        Assert.Equal(["https://chat.example.org/warbanner"], opener.Opened);
    }

    [Fact]
    public void The_barracks_slides_down_over_the_flown_out_map_and_away_again_with_nothing_of_it_left_on_the_map()
    {
        var world = new CampaignWorld("Campaign Map", 0);
        world.Seconds(0.2);
        var shop = world.Scene.Find("Barracks/Unit Shop", includeInactive: true)!;
        var side = world.Scene.Find("Side Panel")!.GetComponent<UIRect>()!;
        Assert.False(shop.ActiveSelf); // its pages wait around it, so while it is away it rests switched off

        world.Scene.Find("Barracks Button")!.GetComponent<Button>()!.Click();
        // By now the shop must have reached its place exactly, and region 1, which is green, must
        // have flown out to X 10 as it does for a mission.
        world.Seconds(0.8);
        Assert.True(shop.ActiveInHierarchy);
        Assert.Equal(Vector2.Zero, shop.GetComponent<UIRect>()!.anchoredPosition);
        Assert.Equal(MapManager.SidePanelHiddenY, side.anchoredPosition.Y); // the side panel stays where it was
        Assert.Equal(10f, world.Region(1).Owner.Transform.Position.X, 3);

        world.Scene.Find("Barracks/Unit Shop/Back Button", includeInactive: true)!.GetComponent<Button>()!.Click();
        world.Seconds(0.8);
        // The shop must be both moved back and switched off; either one alone would leave part of
        // it able to show or answer over the map.
        Assert.False(shop.ActiveSelf);
        Assert.Equal(new Vector2(0f, MapManager.ShopHiddenY), shop.GetComponent<UIRect>()!.anchoredPosition);
        Assert.True(world.Scene.Find("Barracks Button")!.ActiveSelf);
        Assert.Equal(MapManager.SidePanelHiddenY, side.anchoredPosition.Y);
        world.Tap(1);
        Assert.Equal("1 Green", world.Map.NextAttackableScene); // the map answers again
    }

    /// <summary>
    /// Counts the tweens still running under the id shared by the typed title, objective and hint.
    /// </summary>
    private static int CountDescriptionTweens(Scene scene) => scene.Tweens().CountActive(MapManager.DescriptionTweenId);
}
