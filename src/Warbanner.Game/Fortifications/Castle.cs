using Warbanner.Engine;

namespace Warbanner.Game.Fortifications;

/// <summary>A castle: a pool of lives that attackers wear down; it sinks and is removed when they run out.</summary>
public class Castle : Behaviour
{
    [ContentDoc("Remaining strength; the castle falls at 0 or below.")]
    public float lives;

    [ContentDoc("The castle's radius, added to an attacker's reach.")]
    public float size;
}
