namespace Warbanner.Engine.Tweens;

/// <summary>Something a tween animates; a tween whose target is gone ends silently.</summary>
public interface ITweenTarget
{
    bool IsTweenTargetAlive { get; }
}
