namespace Warbanner.Engine;

/// <summary>
/// The clock of one world. Game time is real time stretched by the speed factor; 0 freezes the battle while
/// menus and unscaled tweens keep running on real time.
/// </summary>
public sealed class GameTime
{
    /// <summary>Game seconds between two physics steps.</summary>
    public const float FixedDelta = 0.02f;

    private float scale = 1f;

    /// <summary>The game speed factor: 1 normal, 0 paused.</summary>
    public float Scale
    {
        get => scale;
        set => scale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>The fastest game speed a player can choose.</summary>
    public const int MaxSpeed = 3;

    private int speed = 1;

    /// <summary>
    /// How many frames of game time run in each real frame (1 to <see cref="MaxSpeed"/>). A faster game runs more
    /// frames of the same length, never longer ones, so a battle plays out alike at every speed.
    /// </summary>
    public int Speed
    {
        get => speed;
        set => speed = Math.Clamp(value, 1, MaxSpeed);
    }

    private float frameDelta;

    /// <summary>
    /// Game seconds this frame (real frame time times the speed factor); inside a physics step, the fixed step.
    /// </summary>
    public float Delta => InPhysicsStep ? FixedDelta : frameDelta;

    /// <summary>Real seconds this frame.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public double Now { get; private set; }

    /// <summary>Game seconds since the world started, as a float for game code.</summary>
    public float Seconds => (float)Now;

    public double UnscaledNow { get; private set; }

    /// <summary>Game seconds since the current scene was loaded.</summary>
    public double SinceSceneLoad => Now - SceneLoadedAt;

    public long FrameCount { get; private set; }

    /// <summary>True while the physics steps of this frame run.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal double SceneLoadedAt { get; set; }

    /// <summary>
    /// Starts one game frame of <paramref name="realDelta"/> real seconds stretched by the speed factor, of which
    /// <paramref name="unscaledDelta"/> real seconds pass for menus (a part of the real frame when it runs several).
    /// </summary>
    internal void BeginFrame(float realDelta, float unscaledDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
        {
            realDelta = 0f;
            unscaledDelta = 0f;
        }

        UnscaledDelta = unscaledDelta;
        frameDelta = realDelta * scale;
        Now += frameDelta;
        UnscaledNow += unscaledDelta;
        FrameCount++;
    }
}
