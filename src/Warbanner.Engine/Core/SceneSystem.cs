namespace Warbanner.Engine;

/// <summary>
/// An engine part that runs at fixed points of the frame (physics, navigation, animation, tweens, UI).
/// One instance per world, created on first use through <see cref="Scene.GetSystem{T}"/>.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Order among systems in the same phase (navigation before animation).</summary>
    public virtual int Order => 0;

    /// <summary>After the behaviours' physics step: integration and trigger events.</summary>
    protected internal virtual void OnFixedStep(float fixedDelta)
    {
    }

    /// <summary>After every behaviour's frame step: agents move, animators advance.</summary>
    protected internal virtual void OnAfterFrame(float delta)
    {
    }

    /// <summary>After routines resumed: tweens advance.</summary>
    protected internal virtual void OnLateFrame(float delta, float unscaledDelta)
    {
    }

    /// <summary>A new scene has been built and woken.</summary>
    protected internal virtual void OnSceneLoaded()
    {
    }

    /// <summary>The current scene's objects are about to be discarded.</summary>
    protected internal virtual void OnSceneUnloading()
    {
    }
}
