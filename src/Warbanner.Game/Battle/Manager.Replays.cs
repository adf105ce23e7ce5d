using Warbanner.Game.Replays;

namespace Warbanner.Game.Battle;

public sealed partial class Manager
{
    /// <summary>Raised as each player command arrives, before it is carried out (or refused): a replay keeps these.</summary>
    public event Action<ReplayCommand, int>? Commanded;

    private void OnCommanded(ReplayCommand command, int unit = 0) => Commanded?.Invoke(command, unit);

    /// <summary>A hero's button is about to field its hero (or be refused for want of gold).</summary>
    internal void OnHeroCommanded(HeroButton button)
    {
        var place = HeroPlace(button);
        if (place >= 0)
        {
            OnCommanded(ReplayCommand.Hero, place);
        }
    }

    /// <summary>A replay fields the hero of the button at that place among the heroes, as its press would.</summary>
    internal void FieldHero(int place)
    {
        if (heroes?.GetChild(place)?.GetComponent<HeroButton>() is { } button)
        {
            button.Deploy();
        }
    }

    private int HeroPlace(HeroButton button)
    {
        for (var i = 0; heroes is not null && i < heroes.ChildCount; i++)
        {
            if (ReferenceEquals(heroes.GetChild(i), button.Owner))
            {
                return i;
            }
        }

        return -1;
    }
}
