namespace Warbanner.Engine.Tests.Animation;

/// <summary>Counts the blows its animation lands, without keeping anything.</summary>
public sealed class BlowCounter : Behaviour
{
    public int Blows;

    public void SoundAndEffects() => Blows++;
}
