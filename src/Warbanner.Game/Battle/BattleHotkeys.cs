using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// The battle's keys, as the settings bind them (<see cref="KeyBindings"/>): 1 to 9 press the battle-bar buttons in
/// the order shown, E orders the attack and Q the defence, Z and X send the heroes, F centres the camera on the
/// front (<see cref="BattleFront"/>). Keys act only while the battle
/// runs: a paused battle, an advert or an outcome panel takes none. Each button shows its key.
/// </summary>
public sealed class BattleHotkeys : Behaviour
{
    private const string HotkeyText = "Hotkey/Hotkey Text";

    [ContentDoc("The Attack button the attack key presses.")]
    public Button? attackButton;

    [ContentDoc("The Defend button the defence key presses.")]
    public Button? defendButton;

    [ContentDoc("The first hero's button.")]
    public HeroButton? firstHero;

    [ContentDoc("The second hero's button.")]
    public HeroButton? secondHero;

    [ContentDoc("The speed button, whose key label follows the binding.")]
    public SceneObject? speedButton;

    private Manager? manager;
    private KeyBindings? keys;

    protected override void OnStart()
    {
        manager = Scene.FindObjectOfType<Manager>();
        keys = KeyBindings.Of(Scene);
        ShowKey(attackButton?.Owner, KeyBindings.Attack);
        ShowKey(defendButton?.Owner, KeyBindings.Defend);
        ShowKey(firstHero?.Owner, KeyBindings.Hero1);
        ShowKey(secondHero?.Owner, KeyBindings.Hero2);
        ShowKey(speedButton, KeyBindings.Speed);
    }

    protected override void OnFrame()
    {
        if (manager is null || keys is null || Time.Scale <= 0f || manager.victory || manager.gameOver || manager.IsPaused
            || Scene.Services.TryGet<IAdvertising>()?.Screen.IsShowing == true)
        {
            return;
        }

        var input = Scene.Input;
        if (input.WasKeyPressed(keys.Of(KeyBindings.Attack)) && !manager.isAttackMode)
        {
            attackButton?.Click();
        }
        else if (input.WasKeyPressed(keys.Of(KeyBindings.Defend)) && manager.isAttackMode)
        {
            defendButton?.Click();
        }

        if (input.WasKeyPressed(keys.Of(KeyBindings.Front)) && BattleFront.TryFind(Scene, out var front)
            && Scene.FindObjectOfType<CameraRig>() is { } camera)
        {
            camera.StopFollowing();
            camera.target = new System.Numerics.Vector3(front.X, camera.target.Y, front.Z);
            camera.Clamp();
        }

        PressHero(firstHero, KeyBindings.Hero1);
        PressHero(secondHero, KeyBindings.Hero2);
        var bar = manager.characterList;
        if (bar is null)
        {
            return;
        }

        var count = Math.Min(bar.ChildCount, Manager.MaxHotkey);
        for (var i = 0; i < count; i++)
        {
            if (input.WasKeyPressed(keys.Bar(i)) && bar.GetChild(i)?.GetComponent<buttonStats>() is { } button)
            {
                button.Press();
            }
        }
    }

    private void PressHero(HeroButton? hero, int action)
    {
        if (hero is not null && hero.Owner.ActiveInHierarchy && Scene.Input.WasKeyPressed(keys!.Of(action)))
        {
            hero.Press();
        }
    }

    private void ShowKey(SceneObject? button, int action)
    {
        if (button?.FindChild(HotkeyText)?.GetComponent<Label>() is { } label)
        {
            label.Text = KeyBindings.Name(keys!.Of(action));
        }
    }
}
