namespace Warbanner.Engine.Tweens;

/// <summary>What a shake jolts.</summary>
internal enum ShakeChannel
{
    Position,
    Rotation,
    Scale,
    Value,
}
