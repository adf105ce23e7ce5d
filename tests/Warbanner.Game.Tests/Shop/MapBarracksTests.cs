using System.Numerics;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Shop;

/// <summary>The barracks panel placed on the campaign map.</summary>
public sealed class MapBarracksTests
{
    [Fact]
    public void The_map_slides_the_barracks_in_from_its_button_and_out_from_the_panels_back_control()
    {
        var kit = new BarracksKit(progress: s => s.SetInt(ProgressKeys.Gems, 120), sceneName: "Campaign Map");
        var panel = kit.Shop.Owner.GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(0f, 1400f), panel.anchoredPosition);
        Assert.False(panel.Owner.ActiveSelf); // resting switched off while away, so it costs nothing

        kit.Click("Barracks Button");
        kit.Seconds(1f);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        Assert.Equal("120", kit.Shop.gemsLabel!.Text);
        Assert.Equal(10, kit.Shop.buttonPanel!.ChildCount); // every kind of the battles' roster and both heroes

        kit.Click(kit.RecruitCard("2"));
        kit.Click(kit.Shop.unlockButton!);
        Assert.Equal(1, kit.Store.GetInt(ProgressKeys.Unit(2)));

        kit.Click(kit.Shop.Owner.FindChild("Back Button")!);
        kit.Seconds(1f);
        Assert.Equal(new Vector2(0f, 1400f), panel.anchoredPosition);

        // The army page stays out of the window while the panel waits above it.
        var army = kit.Army.armyPanel!.CanvasRect;
        Assert.True(army.Y + army.Height < 0f || army.Y > 1080f);
    }
}
