/*
 * Checks the unit and hero buttons of the battle bar by running a whole battle in a BattleKit and
 * reading the gold, the fielded characters, the button images and the log. Preferences, Configure
 * and AddObjects are set before Start, while gold, deploy flags and hero state are overwritten
 * afterwards to reach a case directly. Pointer changes take effect when a frame runs, so tests
 * that place the pointer themselves step the kit before asserting. The unit tests use the default
 * battle; the hero tests start "8 Red", whose bar has a hero button.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Physics;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Battle;

public sealed class BattleButtonTests
{
    /// <summary>
    /// The tint expected on both unit and hero buttons while the gold or the zones do not allow a
    /// deployment.
    /// </summary>
    private static readonly Colour Grey = Colour.FromBytes(70, 70, 70);

    [Fact]
    public void Pressing_a_battle_bar_button_selects_its_kind_deploys_one_and_bounces()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 500 };
        kit.Preferences.SetInt("unit2", 1);
        kit.Start();
        var archer = kit.Roster[2].button!;

        // The pointer stays down until Release, so the checks that follow show that the deployment
        // happens on the press itself.
        kit.Press(archer);

        Assert.Equal(2, kit.Manager.selectedUnit);
        Assert.Equal("archer", Assert.Single(kit.Characters.Children).Name);
        // One archer costs 120: 500 - 120 = 380.
        Assert.Equal(380f, kit.Ledger.gold);
        Assert.True(archer.FindChild("Stats")!.ActiveSelf);
        kit.Seconds(0.1);
        // The bounce is caught in mid-animation, so only a lower bound is checked; 0.2 seconds
        // after the release the scale must be back at 1.
        Assert.True(archer.Transform.LocalScale.X > 1.05f);

        kit.Release();
        kit.Seconds(0.2);

        Assert.False(archer.FindChild("Stats")!.ActiveSelf);
        Assert.Equal(1f, archer.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_stats_show_while_the_pointer_is_over_the_button()
    {
        var kit = new BattleKit().Start();
        var gatherer = kit.Roster[0].button!;
        Assert.False(gatherer.FindChild("Stats")!.ActiveSelf);

        kit.Scene.Input.PointerPosition = kit.ScreenPointOf(gatherer);
        kit.Step();
        Assert.True(gatherer.FindChild("Stats")!.ActiveSelf);

        kit.Scene.Input.PointerPosition = new Vector2(960, 540);
        kit.Step();
        // Makes sure that nothing lies under the new pointer position, so the stats close because
        // the pointer left and not because it met another element.
        Assert.Null(kit.Scene.GetSystem<UISystem>().HoveredElement?.Path);
        Assert.False(gatherer.FindChild("Stats")!.ActiveSelf);
    }

    /// <summary>
    /// Unit 0 costs 150, so 149 is too little and 150 is just enough, and held zones do not matter
    /// to it. Unit 1 is also blocked by zones: with plenty of gold it is still usable with two held
    /// and greys out with three. The last row greys it for gold alone, with no zone held.
    /// </summary>
    [Theory]
    [InlineData(0, 149f, 0, true)]
    [InlineData(0, 150f, 0, false)]
    [InlineData(0, 1000f, 3, false)]
    [InlineData(1, 1000f, 3, true)]
    [InlineData(1, 1000f, 2, false)]
    [InlineData(1, 99f, 0, true)]
    public void A_button_greys_out_while_a_tap_could_not_deploy(int unit, float gold, int zonesHeld, bool grey)
    {
        var kit = new BattleKit();
        kit.Preferences.SetInt("unit1", 1);
        kit.Start();
        // Written after Start so that the row's amount replaces whatever the battle began with.
        kit.Ledger.gold = gold;
        for (var i = 0; i < zonesHeld; i++)
        {
            kit.Manager.deployStatus[i] = true;
        }

        kit.Step();

        Assert.Equal(grey ? Grey : Colour.White, kit.Roster[unit].button!.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// The three rows are: dragging switched off despite enough gold, dragging allowed, and gold a
    /// fraction under the price. The handler is called directly, and its answer is read from
    /// DragRefused on the event data.
    /// </summary>
    [Theory]
    [InlineData(true, 1000f, true)]
    [InlineData(false, 1000f, false)]
    [InlineData(false, 99.9f, true)]
    public void Dragging_from_a_button_is_refused_unless_allowed_and_affordable(bool disableDrag, float gold, bool refused)
    {
        var kit = new BattleKit();
        kit.Preferences.SetInt("unit1", 1);
        kit.Start();
        var button = kit.Roster[1].button!;
        button.GetComponent<buttonStats>()!.disableDrag = disableDrag;
        kit.Ledger.gold = gold;
        var data = new PointerEventData();

        button.GetComponent<buttonStats>()!.OnBeginDrag(data);

        Assert.Equal(refused, data.DragRefused);
    }

    [Fact]
    public void Ending_a_drag_over_a_no_deploy_zone_says_so_and_deploys_nothing_by_dragging()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 150 };
        kit.AddObjects = roots =>
        {
            // The camera hangs 30 units above the origin and looks straight down, so a pointer in
            // the middle of the screen falls on the river's 4 by 4 box there.
            var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
            camera.Transform.LocalPosition = new Vector3(0, 30, 0);
            camera.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
            roots.Add(camera);
            var river = new SceneObject("River") { Tag = buttonStats.NoDeployZoneTag };
            river.Transform.LocalPosition = new Vector3(0, 0, 0);
            river.AddComponent(new BoxCollider { size = new Vector3(4, 1, 4) });
            roots.Add(river);
        };
        kit.Start();
        var gatherer = kit.Roster[0].button!;
        gatherer.GetComponent<buttonStats>()!.disableDrag = false;
        kit.Manager.gathererCount = 0;

        // A press deploys one gatherer; the drag that follows only looks at where it ends.
        kit.Press(gatherer);
        // The press has just spent the 150 gold. It is put back because a drag that cannot be
        // afforded is refused, and then its end would never be examined.
        kit.Ledger.gold = 150;
        // The pointer travels in two steps with the button held, so the drag is under way before
        // it reaches the river and ends there on release.
        kit.Scene.Input.PointerPosition = new Vector2(700, 540);
        kit.Step();
        kit.Scene.Input.PointerPosition = new Vector2(960, 540);
        kit.Step();
        kit.Release();

        Assert.True(kit.Scene.Log.Contains("Cannot deploy here!!"));
        // The single character is the one from the press; ending the drag must not add a second.
        Assert.Single(kit.Characters.Children);
    }

    [Fact]
    public void Ending_a_drag_over_open_ground_says_nothing()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 150 };
        kit.AddObjects = roots =>
        {
            var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
            camera.Transform.LocalPosition = new Vector3(0, 30, 0);
            camera.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
            roots.Add(camera);
            // The same view as in the river test, but the collider under the pointer carries the
            // battleground tag, so only the tag and size of what is hit differ.
            var ground = new SceneObject("Ground") { Tag = "Battleground" };
            ground.AddComponent(new BoxCollider { size = new Vector3(100, 1, 100) });
            roots.Add(ground);
        };
        kit.Start();
        var gatherer = kit.Roster[0].button!;
        gatherer.GetComponent<buttonStats>()!.disableDrag = false;

        kit.Press(gatherer);
        // Restored so that the drag is not refused for lack of gold; otherwise the silent log
        // would say nothing about open ground.
        kit.Ledger.gold = 150;
        kit.Scene.Input.PointerPosition = new Vector2(960, 540);
        kit.Step();
        kit.Release();

        Assert.False(kit.Scene.Log.Contains("Cannot deploy here!!"));
    }

    [Fact]
    public void A_hero_button_stays_blocked_while_its_hero_lives_and_for_the_cooldown_after_its_death()
    {
        // A bare object without components, so nothing in it can fight, die or change the hero
        // flag. The test decides when the hero is dead.
        var hero = new Template("units/test/prince", new SceneObject("Prince"));
        var kit = new BattleKit("8 Red") { Configure = m => m.startGold = 2000 }.Start();
        var button = kit.Find("Heroes").GetChild(0)!;
        var heroButton = button.GetComponent<HeroButton>()!;
        heroButton.heroPrefab = hero;
        var panel = button.FindChild("Disabler")!.GetComponent<Image>()!;
        Assert.False(panel.RaycastTarget);
        Assert.Equal(0f, panel.FillAmount);

        kit.Tap(button);

        Assert.True(kit.Manager.heroDeployed);
        Assert.Equal(2000f - heroButton.heroCost, kit.Ledger.gold);
        var prince = kit.Scene.Find("Prince")!;
        Assert.Equal(kit.SpawnPoints[1], prince.Transform.Position);
        Assert.True(panel.RaycastTarget);
        Assert.Equal(1f, panel.FillAmount);

        // Thirty seconds is longer than the 20-second cooldown, which shows that time alone does
        // not free the button while heroDeployed is set.
        kit.Seconds(30);
        kit.Tap(button);
        Assert.Single(kit.Scene.FindAllWithTag("Untagged"), o => o.Name == "Prince");

        // The hero dies: only now does the cooldown run.
        kit.Manager.heroDeployed = false;
        // The cooldown lasts 20 seconds from the hero's death: after 10 the panel is half full,
        // after 19.8 it still blocks the tap, and after 20.1 it is open.
        kit.Seconds(10);
        Assert.Equal(0.5f, panel.FillAmount, 1);
        kit.Seconds(9.8);
        Assert.True(panel.RaycastTarget);
        kit.Tap(button);
        Assert.False(kit.Manager.heroDeployed);

        kit.Seconds(0.3);
        Assert.False(panel.RaycastTarget);
        Assert.False(heroButton.startTimer);
        // Keeps this tap well apart from the refused one, so that the two are not taken for a
        // double press.
        kit.Seconds(2);
        kit.Tap(button);
        Assert.True(kit.Manager.heroDeployed);
        // Two objects are expected because the first one was never destroyed; only its flag was
        // cleared.
        Assert.Equal(2, kit.Scene.FindAllWithTag("Untagged").Count(o => o.Name == "Prince"));
    }

    [Fact]
    public void A_double_press_of_a_hero_button_sends_the_camera_after_its_hero_without_fielding_another()
    {
        var hero = new Template("units/test/prince", new SceneObject("Prince"));
        var kit = new BattleKit("8 Red") { Configure = m => m.startGold = 2000 }.Start();
        var button = kit.Find("Heroes").GetChild(0)!;
        button.GetComponent<HeroButton>()!.heroPrefab = hero;
        var camera = kit.Scene.Create("Main Camera").AddComponent(new Engine.Rendering.CameraRig());
        kit.Step();

        // With no wait between them the two taps count as a double press: the first fields the
        // hero and pays for it, the second only turns the camera.
        kit.Tap(button);
        kit.Tap(button);

        var prince = kit.Scene.Find("Prince")!;
        Assert.Same(prince, camera.Following);
        Assert.Equal(2000f - button.GetComponent<HeroButton>()!.heroCost, kit.Ledger.gold);
        Assert.Single(kit.Scene.FindAllWithTag("Untagged"), o => o.Name == "Prince");
        // The hero is moved by hand to prove that the camera keeps tracking it. Two seconds let
        // the camera catch up, and a 0.2 tolerance on X and Z allows for easing.
        prince.Transform.Position = new Vector3(10f, 0f, 5f);
        kit.Seconds(2);
        Assert.True(MathF.Abs(camera.target.X - 10f) < 0.2f && MathF.Abs(camera.target.Z - 5f) < 0.2f, $"the camera looks at {camera.target}");

        // Slow presses are single presses: nothing more is fielded and the camera stays put.
        camera.StopFollowing();
        kit.Tap(button);
        kit.Seconds(1);
        kit.Tap(button);
        Assert.Null(camera.Following);
        Assert.Single(kit.Scene.FindAllWithTag("Untagged"), o => o.Name == "Prince");
    }

    [Fact]
    public void A_hero_button_greys_out_and_ignores_presses_without_the_gold()
    {
        // 100 gold is below the price of 500 that the button's label shows.
        var kit = new BattleKit("8 Red") { Configure = m => m.startGold = 100 }.Start();
        var button = kit.Find("Heroes").GetChild(0)!;

        kit.Tap(button);

        Assert.False(kit.Manager.heroDeployed);
        Assert.Equal(100f, kit.Ledger.gold);
        Assert.Equal(Grey, button.GetComponent<Image>()!.Color);
        Assert.Equal("500", button.FindChild("Price")!.GetComponent<Label>()!.Text);
    }
}
