namespace Warbanner.Engine.Tweens;

/// <summary>Which part of a transform a transform tween drives.</summary>
internal enum TransformChannel
{
    Position,
    PositionX,
    PositionY,
    PositionZ,
    LocalPosition,
    LocalScale,
    Rotation,
}
