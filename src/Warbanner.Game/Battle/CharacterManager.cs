using Warbanner.Engine;

namespace Warbanner.Game.Battle;

/// <summary>An ordered roster of unit kinds. The index of an entry is the kind's identity everywhere.</summary>
public sealed class CharacterManager : Behaviour
{
    [ContentDoc("The roster, in the order every scene must share; entry 0 is the gatherer.")]
    public List<Troop> troops = new();
}
