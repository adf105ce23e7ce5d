namespace Warbanner.Engine.Tests.Effects;

/// <summary>Runs a test's action inside the frame step, where the game's behaviours play their effects.</summary>
public sealed class FrameHook : Behaviour
{
    public Action? onFrame;

    protected internal override void OnFrame() => onFrame?.Invoke();
}
