using Warbanner.Engine;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Replays;

namespace Warbanner.Game.Sandbox;

/// <summary>
/// Runs the specials test field as a demonstration: the hero buttons show whatever the scene's mission number,
/// and, when asked, the heroes are fielded from their buttons and the attack is ordered after a few seconds, so a
/// headless run or a screenshot sees every special at work without a hand on the mouse.
/// </summary>
public sealed class SpecialsShowcase : Behaviour
{
    [ContentDoc("Seconds after the start at which each hero button is pressed in turn (0: left to the player).")]
    public float heroesAfter;

    [ContentDoc("Seconds after the start at which the attack is ordered (0: left to the player).")]
    public float attackAfter;

    [ContentDoc("Heroes the hero buttons field here instead of their own, in button order (a variant showing its radii).")]
    public List<Template> heroes = new();

    private readonly List<HeroButton> buttons = new();
    private Manager? manager;
    private float clock;
    private bool attackOrdered;
    private bool replayed;

    protected override void OnStart()
    {
        manager = Manager.Of(Scene);
        // A replay gives back the presses and the order this showcase made while the battle was recorded (they
        // reached the controller as commands); making them again would field every hero twice.
        replayed = Scene.FindObjectOfType<ReplayPlayer>() is not null;
        if (Scene.Find("Heroes", includeInactive: true) is not { } bar)
        {
            return;
        }

        for (var i = 0; i < bar.ChildCount; i++)
        {
            var button = bar.GetChild(i)!;
            button.SetActive(true);
            if (button.GetComponent<HeroButton>() is { } hero)
            {
                if (buttons.Count < heroes.Count)
                {
                    hero.heroPrefab = heroes[buttons.Count];
                }

                buttons.Add(hero);
            }
        }
    }

    protected override void OnFrame()
    {
        if (manager is null || replayed)
        {
            return;
        }

        clock += Time.Delta;
        if (attackAfter > 0f && !attackOrdered && clock >= attackAfter)
        {
            attackOrdered = true;
            manager.AttackMode();
        }

        if (heroesAfter <= 0f)
        {
            return;
        }

        // Each button is pressed once its turn has come and again whenever its hero has fallen and its cooldown run out.
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (clock >= heroesAfter * (i + 1) && !button.startTimer && !manager.victory && !manager.gameOver
                && manager.Ledger.gold >= button.heroCost)
            {
                button.OnPointerDown(new PointerEventData());
            }
        }
    }
}
