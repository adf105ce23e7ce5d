using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// The battle's keys: 1 to 9 press the battle-bar buttons in the order shown, E orders the attack and Q the
/// defence. Keys act only while the battle runs: a paused battle, an advert or an outcome panel takes none.
/// </summary>
public sealed class BattleHotkeys : Behaviour
{
    public const Key AttackKey = Key.E;
    public const Key DefendKey = Key.Q;

    [ContentDoc("The Attack button the attack key presses.")]
    public Button? attackButton;

    [ContentDoc("The Defend button the defence key presses.")]
    public Button? defendButton;

    private Manager? manager;

    protected override void OnStart() => manager = Scene.FindObjectOfType<Manager>();

    protected override void OnFrame()
    {
        if (manager is null || Time.Scale <= 0f || manager.victory || manager.gameOver || manager.IsPaused
            || Scene.Services.TryGet<IAdvertising>()?.Screen.IsShowing == true)
        {
            return;
        }

        var input = Scene.Input;
        if (input.WasKeyPressed(AttackKey) && !manager.isAttackMode)
        {
            attackButton?.Click();
        }
        else if (input.WasKeyPressed(DefendKey) && manager.isAttackMode)
        {
            defendButton?.Click();
        }

        var bar = manager.characterList;
        if (bar is null)
        {
            return;
        }

        var count = Math.Min(bar.ChildCount, Manager.MaxHotkey);
        for (var i = 0; i < count; i++)
        {
            if (input.WasKeyPressed(Key.Digit1 + i) && bar.GetChild(i)?.GetComponent<buttonStats>() is { } button)
            {
                button.Press();
            }
        }
    }
}
