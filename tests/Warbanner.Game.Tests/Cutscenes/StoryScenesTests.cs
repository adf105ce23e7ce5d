/*
 * Plays the intro, the Vidodo attack and the ending in a CampaignWorld, stepping simulated time
 * and checking the scene, saved victories and map that result. Waits go through Driver.Until,
 * whose condition often calls ContinuePressed as its second operand: that presses Space on a
 * finished line and returns false, so reading on is a side effect of waiting.
 * CampaignWorld.WonThrough supplies the earlier victories that a later scene starts from.
 */
using Warbanner.Engine;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Campaign;
using Warbanner.Game.Cutscenes;
using Warbanner.Game.Tests.Campaign;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Cutscenes;

/// <summary>The shipped story scenes, played frame by frame with the player's continue key.</summary>
public sealed class StoryScenesTests
{
    [Theory]
    [InlineData(false)] // read to the end, line by line
    [InlineData(true)] // skipped at once
    public void The_intro_records_mission_0_and_opens_the_map_with_mission_1_next(bool skip)
    {
        var world = new CampaignWorld("0 Intro_Cutscene");
        world.Seconds(2);
        Assert.True(world.Conversations.IsActive);
        Assert.Equal(0, world.Preferences.GetInt("Victory_0"));

        if (skip)
        {
            world.Scene.Find("Skip Button")!.GetComponent<Button>()!.Click();
        }

        // The left operand ends the wait; ContinuePressed runs only while it is false. The same
        // wait serves both cases, because after a skip there may simply be no finished line left
        // to continue.
        world.Driver.Until("the intro reaches the map", () => world.Scene.Name == "Campaign Map" || ContinuePressed(world), 120);
        world.Seconds(0.5);

        Assert.Equal("Campaign Map", world.Scene.Name);
        // Victory_0 was 0 while the intro was still talking, so this value was written by playing
        // or skipping the scene.
        Assert.Equal(1, world.Preferences.GetInt("Victory_0"));
        Assert.Equal("1 Green", world.Map.NextMission);
        Assert.Equal(Region.theCountries.PLAYER, world.Region(111).region.countryName);
        Assert.True(world.Region(1).region.canAttack);
    }

    [Fact]
    public void Vidodo_keeps_his_army_hidden_then_frozen_while_he_speaks_and_lets_it_charge_after()
    {
        var world = new CampaignWorld("Vidodo Attacks", CampaignWorld.WonThrough(7));
        var director = world.Scene.FindObjectOfType<VidodoAttacksController>()!;
        world.Frames(1);
        var army = director.Enemies;
        Assert.True(army.Count >= 30);
        Assert.All(army, e => Assert.False(e.ActiveSelf)); // hidden and inert from the first frame
        // The soldiers already hold the ATTACK state while inactive, so it is the inactive objects
        // that keep them from charging here, and later the disabled Character and the stopped
        // agent.
        Assert.All(army, e => Assert.Equal(battleState.ATTACK, e.GetComponent<Character>()!.currentState));
        world.Seconds(2);
        Assert.All(army, e => Assert.False(e.ActiveSelf));

        world.Driver.Until("the conversation starts", () => world.Conversations.IsActive, 10);
        world.Seconds(0.1);
        Assert.All(army, e => Assert.True(e.ActiveSelf));
        // Positions are taken once the army is visible and serve twice: to show that it stands
        // still during the talk, and as the start of the march measured afterwards.
        var frozenAt = army.Select(e => e.Transform.Position).ToList();
        world.Seconds(4); // the warlord takes his time
        Assert.All(army, e => Assert.False(e.GetComponent<Character>()!.Enabled));
        Assert.All(army, e => Assert.True(e.GetComponent<NavAgent>()!.IsStopped));
        // Up to 0.6 units of drift is accepted per soldier over the four seconds; the name is
        // passed so that a failure tells which one moved.
        Assert.All(army.Select((e, i) => (e, i)), p => Assert.True(System.Numerics.Vector3.Distance(frozenAt[p.i], p.e.Transform.Position) < 0.6f, p.e.Name));

        world.Driver.Until("the conversation ends", () => !world.Conversations.IsActive || ContinuePressed(world), 60);
        var talkEnded = world.Scene.Time.Now;
        world.Seconds(5);
        Assert.All(army, e => Assert.True(e.GetComponent<Character>()!.Enabled));
        // The average lets single soldiers lag or be held up, as long as the army as a whole has
        // gone more than 5 units along +X.
        var marched = army.Select((e, i) => e.Transform.Position.X - frozenAt[i].X).Average();
        Assert.True(marched > 5f, $"the horde moved {marched:0.0} east on average");
        Assert.True(world.Scene.FindWithTag("MainCamera")!.GetComponent<Engine.Rendering.CameraRig>()!.target.X > 50f);

        // The 28.5 s count from talkEnded and so include the 5 s already run. With the 1.2 s
        // below, the scene must change between about 28.5 and 29.7 s after the talk.
        world.Driver.Until("28.5 s pass after the talk", () => world.Scene.Time.Now >= talkEnded + 28.5, 40);
        Assert.Equal("Vidodo Attacks", world.Scene.Name); // the last fade is under way, whatever the fight
        world.Seconds(1.2);
        Assert.Equal("Campaign Map", world.Scene.Name);
        Assert.Equal("8 Red", world.Map.NextMission);
    }

    [Fact]
    public void The_ending_tells_the_close_and_leaves_for_the_main_menu()
    {
        var world = new CampaignWorld("Ending", CampaignWorld.WonThrough(15));
        world.Driver.Until("the ending conversation starts", () => world.Conversations.CurrentTitle == "Ending", 5);

        world.Driver.Until("the ending leaves its scene", () => world.Scene.Name != "Ending" || ContinuePressed(world), 120);
        world.Seconds(0.5);

        Assert.Equal("Main Menu", world.Scene.Name);
    }

    /// <summary>Presses Space when a line is typed out; false, so a wait goes on until its own condition.</summary>
    private static bool ContinuePressed(CampaignWorld world)
    {
        // Both conditions matter: a key pressed while a line is still being typed would not be a
        // plain continue, and outside a conversation there is nothing to answer.
        if (world.Conversations.IsActive && world.Conversations.IsLineComplete)
        {
            world.Scene.Input.TapKey(Key.Space);
        }

        return false;
    }
}
