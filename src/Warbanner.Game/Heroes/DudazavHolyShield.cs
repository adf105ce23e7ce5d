using Warbanner.Engine;
using Warbanner.Game.Units;

namespace Warbanner.Game.Heroes;

/// <summary>
/// The holy shield over a protected unit: it follows the unit and, when its time is up, takes the protection away
/// and vanishes. Should the unit get a second shield meanwhile, the first to end takes the protection with it.
/// </summary>
public sealed class DudazavHolyShield : Behaviour
{
    [ContentDoc("Seconds of protection; written by the prince when he casts the shield.")]
    public float activeTime;

    private float timer;

    /// <summary>Seconds of protection left.</summary>
    public float Timer => timer;

    protected override void OnStart() => timer = activeTime;

    protected override void OnFrame()
    {
        timer -= Time.Delta;
        if (timer > 0f)
        {
            return;
        }

        if (Owner.Parent?.GetComponent<Character>() is { } unit)
        {
            unit.isProtected = false;
        }

        Scene.Destroy(Owner);
    }
}
