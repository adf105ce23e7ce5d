/*
 * Feeds clicks that begin and end within one frame through a ButtonEventQueue into a running
 * battle and checks what the battle makes of them. QuickClick plays one window frame: point, queue
 * both events, feed them, clear the queue, step the battle. Each test starts its own battle with
 * 2000 gold and one queue, so the queue has to be emptied after a feeding or old events would be
 * fed again.
 */
using Warbanner.Desktop.Window;
using Warbanner.Engine;
using Warbanner.Game.Battle;
using Warbanner.Game.Tests.Battle;

namespace Warbanner.Game.Tests.Desktop;

/// <summary>Clicks pressed and released between two frames, fed to the battle the way the window feeds them.</summary>
public sealed class QuickClickTests
{
    /// <summary>One frame in which the window heard a whole click: the button is up again when the frame reads it.</summary>
    private static void QuickClick(BattleKit kit, ButtonEventQueue queue, SceneObject on)
    {
        kit.Scene.Input.PointerPosition = kit.ScreenPointOf(on);
        queue.Add(PointerButton.Left, down: true);
        queue.Add(PointerButton.Left, down: false);
        // The button is already up when the frame reads it, so only the queued events can tell the
        // battle of the press.
        queue.FeedInto(kit.Scene.Input, PointerButton.Left, downNow: false, blocked: false);
        queue.Clear();
        kit.Step();
    }

    [Fact]
    public void Every_quick_click_on_a_battle_bar_button_deploys_once()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 2000 }.Start();
        var queue = new ButtonEventQueue();

        for (var i = 0; i < 8; i++)
        {
            QuickClick(kit, queue, kit.Roster[0].button!);
            // A frame without events separates one click from the next.
            kit.Step();
        }

        Assert.Equal(8, kit.Manager.gathererCount);
        // Eight gatherers at 150 cost 1200, so 800 must be left; a click paid for twice would show
        // here.
        Assert.Equal(2000f - (8 * 150f), kit.Ledger.gold);
    }

    [Fact]
    public void A_quick_click_pauses_and_the_dimmed_field_behind_the_panel_takes_none()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 2000 }.Start();
        var queue = new ButtonEventQueue();

        QuickClick(kit, queue, kit.Find("Pause Button"));
        // The veil needs time to reach its full amount before the covered buttons are tried.
        kit.Seconds(0.6);
        Assert.True(kit.Manager.IsPaused);
        Assert.Equal(1f, kit.Find("Screen Blocker").GetComponent<ScreenBlocker>()!.Amount, 2);

        // The battle bar, the mode switches and the pause button itself lie under the veil now.
        QuickClick(kit, queue, kit.Roster[0].button!);
        QuickClick(kit, queue, kit.Find("Attack Button"));
        QuickClick(kit, queue, kit.Find("Pause Button"));
        Assert.Equal(0, kit.Manager.gathererCount);
        Assert.False(kit.Manager.isAttackMode);
        Assert.True(kit.Manager.IsPaused);

        QuickClick(kit, queue, kit.Find("Resume Button"));
        kit.Seconds(0.6);
        Assert.Equal(0f, kit.Find("Screen Blocker").GetComponent<ScreenBlocker>()!.Amount, 2);
        QuickClick(kit, queue, kit.Roster[0].button!);
        Assert.Equal(1, kit.Manager.gathererCount);
    }

    [Fact]
    public void A_blocked_pointer_drops_the_clicks_heard_meanwhile()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 2000 }.Start();
        var queue = new ButtonEventQueue();
        kit.Scene.Input.PointerPosition = kit.ScreenPointOf(kit.Roster[0].button!);
        queue.Add(PointerButton.Left, down: true);
        queue.Add(PointerButton.Left, down: false);

        queue.FeedInto(kit.Scene.Input, PointerButton.Left, downNow: false, blocked: true);
        queue.Clear();
        kit.Step();
        // The second step would catch a click that arrives a frame late.
        kit.Step();

        Assert.Equal(0, kit.Manager.gathererCount);
    }
}
