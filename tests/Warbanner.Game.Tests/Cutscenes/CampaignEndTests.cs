/*
 * Drives one battle to its victory panel through BattleKit, clicks the panel's button and reads
 * which scene follows; endsCampaign is the only thing that differs between the two cases.
 */
using Warbanner.Engine.UI;
using Warbanner.Game.Tests.Battle;

namespace Warbanner.Game.Tests.Cutscenes;

/// <summary>The campaign's last mission leads from its victory panel into the closing scene.</summary>
public sealed class CampaignEndTests
{
    [Theory]
    [InlineData(true, "Ending")]
    [InlineData(false, "Campaign Map")]
    public void The_victory_button_of_the_last_mission_opens_the_ending_and_of_any_other_the_map(bool endsCampaign, string next)
    {
        var kit = new BattleKit("17 Green");
        kit.Start();
        kit.Manager.endsCampaign = endsCampaign;
        kit.Manager.victory = true;
        kit.Look();

        kit.Find("Campaign Map Victory").GetComponent<Button>()!.Click();
        // The scene name is read after 1.1 simulated seconds, not straight after the click.
        kit.Seconds(1.1);

        Assert.Equal(next, kit.Scene.Name);
    }
}
