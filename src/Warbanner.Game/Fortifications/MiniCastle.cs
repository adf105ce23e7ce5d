using Warbanner.Engine;

namespace Warbanner.Game.Fortifications;

/// <summary>A capturable fortification; its side is its tag ("Player Mini Castle" or "Enemy Mini Castle").</summary>
public class MiniCastle : Behaviour
{
    [ContentDoc("Remaining strength.")]
    public float lives;

    [ContentDoc("Radius, added to an attacker's reach.")]
    public float size;
}
