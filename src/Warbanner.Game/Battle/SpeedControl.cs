using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// The battle HUD's speed button: a click or Tab goes 1× to 2× to 3× and round. The battle starts at the speed
/// chosen last in the session and hands 1× back when it ends, so nothing outside a battle runs fast. A paused
/// battle stays paused: the speed only says how many frames run while it plays.
/// </summary>
public sealed class SpeedControl : Behaviour
{
    [ContentDoc("The label that shows the speed (1×, 2×, 3×).")]
    public Label? label;

    private Button? button;
    private Action? clickListener;
    private Manager? manager;

    protected override void OnStart()
    {
        manager = Manager.Of(Scene);
        button = Owner.GetComponent<Button>();
        clickListener = Cycle;
        button?.OnClick.AddListener(clickListener);
        Apply();
    }

    protected override void OnFrame()
    {
        if (manager is { victory: true } or { gameOver: true })
        {
            // The outcome panel and what follows it play at 1×; the choice waits for the next battle.
            Time.Speed = 1;
            return;
        }

        if (!Scene.Input.WasKeyPressed(KeyBindings.Of(Scene).Of(KeyBindings.Speed)) || manager is null || manager.victory || manager.gameOver || manager.IsPaused
            || Scene.Services.TryGet<IAdvertising>()?.Screen.IsShowing == true)
        {
            return;
        }

        Cycle();
    }

    protected override void OnDestroyed()
    {
        if (clickListener is not null)
        {
            button?.OnClick.RemoveListener(clickListener);
        }

        Time.Speed = 1;
    }

    private void Cycle()
    {
        GameSpeed.Of(Scene).Next();
        Apply();
    }

    private void Apply()
    {
        var speed = GameSpeed.Of(Scene);
        Time.Speed = speed.Factor;
        if (label is not null)
        {
            label.Text = speed.Caption;
        }
    }
}
