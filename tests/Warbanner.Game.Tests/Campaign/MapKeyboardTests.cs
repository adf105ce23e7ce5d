/*
 * Drives the campaign map with key taps alone and checks which button or region holds the focus,
 * what a confirming key opens, and how the pointer takes the focus back. Each test builds its own
 * CampaignWorld with a chosen number of missions won and lets it run briefly before the first key.
 * Taps go through Keys and the focus is read back through FocusedRegion, while TabTo combines the
 * two to reach a known region. Focus lives in two places, the ShapeRegistry for regions and the
 * UISystem for buttons, so the tests look at both.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.UI;
using Warbanner.Game.Campaign;

namespace Warbanner.Game.Tests.Campaign;

/// <summary>The shipped campaign map played from the keyboard alone: the regions join the map's buttons under the focus.</summary>
public sealed class MapKeyboardTests
{
    /// <summary>
    /// A frame runs after each tap, so one key has been handled before the next is pressed.
    /// </summary>
    private static void Keys(CampaignWorld world, params Key[] keys)
    {
        foreach (var key in keys)
        {
            world.Scene.Input.TapKey(key);
            world.Frames(1);
        }
    }

    private static ShapeRegistry Shapes(CampaignWorld world) => world.Scene.GetSystem<ShapeRegistry>();

    /// <summary>
    /// Null means that no shape has the keyboard focus, as when a button has it, or that the
    /// focused shape's owner carries no RegionHandler.
    /// </summary>
    private static int? FocusedRegion(CampaignWorld world) =>
        Shapes(world).KeyboardFocus?.Owner.GetComponent<RegionHandler>()?.region.regionIndex;

    /// <summary>Tabs on until the focus rests on a region with the number, at most once round everything.</summary>
    private static void TabTo(CampaignWorld world, int regionIndex)
    {
        // The cap stops the loop when the region never takes the focus; the assertion below then
        // fails with the region that was reached instead.
        for (var i = 0; i < 40 && FocusedRegion(world) != regionIndex; i++)
            Keys(world, Key.Tab);
        Assert.Equal(regionIndex, FocusedRegion(world));
    }

    [Theory]
    [InlineData(-1, new[] { 111 })] // a new campaign: only the intro's region
    [InlineData(8, new[] { 111, 1, 2, 3, 6, 7, 8, 4, 110, 109 })]
    public void Tab_goes_round_the_maps_buttons_and_every_region_that_can_be_attacked_and_no_other(int wonThrough, int[] regions)
    {
        var world = new CampaignWorld("Campaign Map", CampaignWorld.WonThrough(wonThrough));
        world.Seconds(0.6);
        var ui = world.Scene.GetSystem<UISystem>();

        var buttons = new HashSet<string>();
        var focusedRegions = new HashSet<int>();
        // Thirty tabs are more than the twelve stops of the larger case, ten regions and two
        // buttons, so the focus has to wrap round. The sets drop the repeats.
        for (var i = 0; i < 30; i++)
        {
            Keys(world, Key.Tab);
            // Checked after every tab, so a region that stayed lifted once the focus had moved on
            // would show up as a second hovered sprite.
            Assert.True(world.Scene.FindObjectsOfType<ShapeSprite>().Count(s => s.IsHovered) <= 1);
            if (ui.FocusedButton is { } button)
            {
                Assert.Null(Shapes(world).KeyboardFocus);
                buttons.Add(button.Owner.Name);
            }
            else
            {
                var shape = Shapes(world).KeyboardFocus;
                Assert.NotNull(shape);
                // Lifted and captioned as under the pointer.
                Assert.Same(shape, Shapes(world).Hovered);
                Assert.True(shape.IsHovered);
                Assert.StartsWith("Mission ", shape.Caption);
                focusedRegions.Add(FocusedRegion(world)!.Value);
            }
        }

        // Both sides are sorted because membership is under test, not the order of the stops. With
        // missions won through 8, region 109 belongs to the list as the ground of the next
        // mission, 9.
        Assert.Equal(regions.Order(), focusedRegions.Order());
        Assert.Equal(["Back Button", "Barracks Button"], buttons.Order());
    }

    [Fact]
    public void Enter_on_a_focused_region_opens_its_mission_as_a_click_does_and_the_side_panel_then_takes_the_keys()
    {
        var world = new CampaignWorld("Campaign Map", CampaignWorld.WonThrough(8));
        world.Seconds(0.6);
        var panel = world.Scene.Find("Side Panel")!.GetComponent<UIRect>()!;

        TabTo(world, 109);
        // Tabbing has made no click sound so far, so the single play counted below belongs to
        // Enter.
        Assert.Equal(0, world.Plays("sounds/ui-click"));
        Keys(world, Key.Enter);
        world.Seconds(2.5);

        Assert.Equal("9 Red", world.Map.NextAttackableScene);
        Assert.Equal("9 Red", world.Conversations.CurrentTitle);
        Assert.Equal(1, world.Plays("sounds/ui-click"));
        Assert.Equal(MapManager.SidePanelShownY, panel.anchoredPosition.Y, 0.5f);
        Assert.Equal("任务 9", world.Scene.Find("Mission Title")!.GetComponent<Label>()!.Text);
        Assert.Null(Shapes(world).Hovered);

        // With the regions flown out the focus moves among the side panel's buttons only.
        var ui = world.Scene.GetSystem<UISystem>();
        for (var i = 0; i < 4; i++)
        {
            Keys(world, Key.Tab);
            Assert.Null(Shapes(world).KeyboardFocus);
            Assert.NotNull(ui.FocusedButton);
        }

        Keys(world, Key.Escape);
        world.Seconds(1);
        Assert.Equal(MapManager.SidePanelHiddenY, panel.anchoredPosition.Y, 0.5f);
        TabTo(world, 1); // back on the map, a won region replays its mission
        Keys(world, Key.Space);
        Assert.Equal("1 Green", world.Map.NextAttackableScene);
    }

    [Fact]
    public void Arrows_step_to_the_nearest_region_that_way()
    {
        var world = new CampaignWorld("Campaign Map", CampaignWorld.WonThrough(8));
        world.Seconds(0.6);
        var view = Shapes(world).View!;
        // Positions are compared on the screen, where Y grows downwards; that is why Up is paired
        // with (0, -1) below.
        Vector2 At(int region) => view.WorldToScreen(world.Region(region).sprite!.LabelPoint, world.Scene.Input.ScreenSize);

        TabTo(world, 111);
        foreach (var (key, sign) in new[] { (Key.Right, new Vector2(1, 0)), (Key.Up, new Vector2(0, -1)), (Key.Left, new Vector2(-1, 0)), (Key.Down, new Vector2(0, 1)) })
        {
            // Taken before the key is tapped, since the focus has moved afterwards.
            var from = At(FocusedRegion(world)!.Value);
            Keys(world, key);
            // A positive dot product means some movement in the arrow's direction. Going Up from
            // (300, 200) to (340, 150) gives (40, -50) · (0, -1) = 50, which passes; staying on
            // the same region gives 0 and fails. An arrow may also land on a button, and then the
            // focus is brought back to region 111 for the next arrow.
            if (FocusedRegion(world) is { } to)
                Assert.True(Vector2.Dot(At(to) - from, sign) > 0f, $"{key} went from region at {from} to {to} at {At(to)}");
            else
                Assert.NotNull(world.Scene.GetSystem<UISystem>().FocusedButton);
            if (FocusedRegion(world) is null)
                TabTo(world, 111);
        }
    }

    [Fact]
    public void The_pointer_takes_over_from_the_keyboard_focus_and_clicks_where_it_is()
    {
        var world = new CampaignWorld("Campaign Map", CampaignWorld.WonThrough(8));
        world.Seconds(0.6);
        var view = Shapes(world).View!;
        var screen = world.Scene.Input.ScreenSize;

        // The pointer rests over the sea while the keyboard lifts a region; moving it drops the lift.
        world.Scene.Input.PointerPosition = view.WorldToScreen(new Vector2(4.6f, -2.7f), screen);
        // The pointer's jump is handled before the keyboard takes over, so it cannot count as a
        // later movement.
        world.Frames(2);
        TabTo(world, 109);
        // A pointer that merely rests must leave the focus alone, however many frames pass.
        world.Frames(10);
        Assert.True(world.Region(109).sprite!.IsHovered);
        world.Scene.Input.PointerPosition += new Vector2(3f, 0f);
        world.Frames(1);
        Assert.Null(Shapes(world).KeyboardFocus);
        Assert.Null(Shapes(world).Hovered);

        // A click goes to the region under the pointer, never to the one the keyboard had.
        TabTo(world, 109);
        world.Tap(1);
        Assert.Equal("1 Green", world.Map.NextAttackableScene);
        Assert.Equal(1, world.Plays("sounds/ui-click"));
    }
}
