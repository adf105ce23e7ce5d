using System.Numerics;

namespace Warbanner.Engine.Tweens;

/// <summary>
/// Runs the world's tweens after the routines of every frame: scaled ones by game time, unscaled ones by real
/// time. Reach it with <c>scene.Tweens()</c>. Every maker returns a running tween that reads its start values at
/// its first update; configure it with <see cref="TweenExtensions"/> or put it into a <see cref="Sequence"/>
/// in the same frame.
/// </summary>
public sealed class TweenSystem : SceneSystem
{
    private readonly List<Tween> running = new();
    private bool updating;

    /// <summary>Free-standing tweens still playing (tweens inside sequences are counted with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < running.Count; i++)
            {
                if (IsLive(running[i]))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Moves an object to a world position.</summary>
    public Tween Move(SceneObject obj, Vector3 to, float duration) =>
        Register(new TransformTween(obj, TransformChannel.Position, to, duration));

    /// <summary>Moves an object's world x only.</summary>
    public Tween MoveX(SceneObject obj, float to, float duration) =>
        Register(new TransformTween(obj, TransformChannel.PositionX, new Vector3(to, 0f, 0f), duration));

    /// <summary>Moves an object's world height only (sinking bodies and castles).</summary>
    public Tween MoveY(SceneObject obj, float to, float duration) =>
        Register(new TransformTween(obj, TransformChannel.PositionY, new Vector3(0f, to, 0f), duration));

    /// <summary>Moves an object's world z only.</summary>
    public Tween MoveZ(SceneObject obj, float to, float duration) =>
        Register(new TransformTween(obj, TransformChannel.PositionZ, new Vector3(0f, 0f, to), duration));

    /// <summary>Moves an object to a position relative to its parent.</summary>
    public Tween LocalMove(SceneObject obj, Vector3 to, float duration) =>
        Register(new TransformTween(obj, TransformChannel.LocalPosition, to, duration));

    public Tween Scale(SceneObject obj, Vector3 to, float duration) =>
        Register(new TransformTween(obj, TransformChannel.LocalScale, to, duration));

    /// <summary>Scales an object evenly on all three axes.</summary>
    public Tween Scale(SceneObject obj, float to, float duration) => Scale(obj, new Vector3(to), duration);

    /// <summary>Turns an object to a world rotation along the shortest way.</summary>
    public Tween Rotate(SceneObject obj, Quaternion to, float duration) =>
        Register(new TransformTween(obj, to, duration));

    /// <summary>Turns an object to world angles in degrees (x pitch, y yaw, z roll).</summary>
    public Tween Rotate(SceneObject obj, Vector3 eulerDegrees, float duration) =>
        Rotate(obj, MathUtil.Euler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z), duration);

    /// <summary>
    /// Shakes an object's world position by up to <paramref name="strength"/> per axis, <paramref name="vibrato"/>
    /// jolts a second, each straying up to <paramref name="randomness"/> degrees from straight back; with
    /// <paramref name="fadeOut"/> the jolts die down towards the end of each run.
    /// </summary>
    public Tween ShakePosition(SceneObject obj, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Register(new ShakeTween(obj, ShakeChannel.Position, Path(duration, strength, vibrato, randomness, fadeOut), duration));

    /// <summary>Shakes an object's rotation; <paramref name="strength"/> is in degrees per axis.</summary>
    public Tween ShakeRotation(SceneObject obj, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Register(new ShakeTween(obj, ShakeChannel.Rotation, Path(duration, strength, vibrato, randomness, fadeOut), duration));

    public Tween ShakeScale(SceneObject obj, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Register(new ShakeTween(obj, ShakeChannel.Scale, Path(duration, strength, vibrato, randomness, fadeOut), duration));

    /// <summary>Shakes any vector value, such as a UI element's anchored position.</summary>
    public Tween Shake(ITweenTarget target, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Register(new ShakeTween(target, getter, setter, Path(duration, strength, vibrato, randomness, fadeOut), duration));

    public Tween Shake(ITweenTarget target, Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Shake(
            target,
            () => new Vector3(getter(), 0f),
            v => setter(new Vector2(v.X, v.Y)),
            duration,
            new Vector3(strength, 0f),
            vibrato,
            randomness,
            fadeOut);
    }

    /// <summary>Tweens any float (an alpha, a fill amount, one axis of an anchored position).</summary>
    public Tween To(ITweenTarget target, Func<float> getter, Action<float> setter, float to, float duration) =>
        Register(new FloatTween(target, getter, setter, to, duration));

    public Tween To(ITweenTarget target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Register(new Vector2Tween(target, getter, setter, to, duration));

    public Tween To(ITweenTarget target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Register(new Vector3Tween(target, getter, setter, to, duration));

    /// <summary>Tweens a colour (red, green, blue, alpha as x, y, z, w).</summary>
    public Tween To(ITweenTarget target, Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration) =>
        Register(new Vector4Tween(target, getter, setter, to, duration));

    /// <summary>
    /// Types <paramref name="text"/> into a label through <paramref name="setter"/> over the duration. With
    /// <paramref name="richText"/> its tags are never cut; with <paramref name="scramble"/> the part still to come
    /// shows as random capital letters.
    /// </summary>
    public Tween Text(ITweenTarget target, Action<string> setter, string text, float duration, bool richText = true, bool scramble = false)
    {
        // A scrambling reveal draws every frame; its own source, seeded once from the world's, keeps the battle's
        // draws independent of how many frames a menu animation lasts.
        var scrambler = scramble ? new GameRandom((int)Scene.Random.NextUInt()) : null;
        return Register(new TextTween(target, setter, text, duration, richText, scrambler));
    }

    /// <summary>An empty sequence, ready for <see cref="Sequence.Append"/> and the rest.</summary>
    public Sequence Sequence() => Register(new Sequence());

    /// <summary>Stops every free-standing tween with this id; with <paramref name="complete"/> they jump to their end and run their callbacks.</summary>
    public int Kill(object id, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (IsLive(tween) && Equals(tween.Id, id))
            {
                Kill(tween, complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Stops every free-standing tween of this target.</summary>
    public int KillTarget(ITweenTarget target, bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (IsLive(tween) && ReferenceEquals(tween.Target, target))
            {
                Kill(tween, complete);
                killed++;
            }
        }

        return killed;
    }

    public int KillAll(bool complete = false)
    {
        var killed = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (IsLive(tween))
            {
                Kill(tween, complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>True while a free-standing tween with this id is playing or waiting for its delay.</summary>
    public bool IsActive(object id)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (IsLive(tween) && Equals(tween.Id, id))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many free-standing tweens with this id are playing or waiting for their delay.</summary>
    public int CountActive(object id)
    {
        var count = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (IsLive(tween) && Equals(tween.Id, id))
            {
                count++;
            }
        }

        return count;
    }

    internal void Kill(Tween tween, bool complete)
    {
        if (!tween.IsActive)
        {
            return;
        }

        if (!complete || tween.IsTargetGone)
        {
            tween.MarkKilled();
            return;
        }

        // Marked first, so a callback that kills by the same id does not run this one twice.
        tween.MarkComplete();
        Guard(tween, static t => t.JumpToEnd());
        tween.InvokeComplete(Scene);
    }

    /// <summary>Runs game code called back by a tween; a failure is logged like a failing behaviour.</summary>
    internal static void RunCallback(Scene? scene, Action callback)
    {
        if (scene is null || scene.RethrowBehaviourExceptions)
        {
            callback();
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            scene.Log.Error($"tween callback failed: {e}");
        }
    }

    protected internal override void OnLateFrame(float delta, float unscaledDelta)
    {
        // Tweens made by callbacks during this pass wait for the next frame.
        updating = true;
        try
        {
            AdvanceAll(delta, unscaledDelta);
        }
        finally
        {
            updating = false;
        }

        RemoveFinished();
    }

    private void AdvanceAll(float delta, float unscaledDelta)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = running[i];
            if (!IsLive(tween))
            {
                continue;
            }

            if (tween.IsTargetGone)
            {
                tween.MarkKilled();
                continue;
            }

            var finished = false;
            var step = tween.IsUnscaled ? unscaledDelta : delta;
            if (Scene.RethrowBehaviourExceptions)
            {
                finished = tween.Advance(step);
            }
            else
            {
                try
                {
                    finished = tween.Advance(step);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Scene.Log.Error($"tween {tween.Id ?? tween.GetType().Name} failed and was stopped: {e}");
                    tween.MarkKilled();
                    continue;
                }
            }

            if (finished && tween.IsActive)
            {
                tween.MarkComplete();
                tween.InvokeComplete(Scene);
            }
        }
    }

    /// <summary>
    /// Tweens tied to no target belong to the scene that made them and end with it; tweens of objects end at
    /// their next update once their objects are gone, so those of objects kept across the change play on.
    /// </summary>
    protected internal override void OnSceneUnloading()
    {
        for (var i = 0; i < running.Count; i++)
        {
            var tween = running[i];
            if (IsLive(tween) && tween.Target is null)
            {
                tween.MarkKilled();
            }
        }

        if (!updating)
        {
            RemoveFinished();
        }
    }

    private static bool IsLive(Tween tween) => tween.IsActive && tween.Parent is null;

    private T Register<T>(T tween)
        where T : Tween
    {
        tween.System = this;
        running.Add(tween);
        return tween;
    }

    private Vector3[] Path(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        ShakePath.Build(Scene.Random, duration, strength, vibrato, randomness, fadeOut);

    private void Guard(Tween tween, Action<Tween> action)
    {
        if (Scene.RethrowBehaviourExceptions)
        {
            action(tween);
            return;
        }

        try
        {
            action(tween);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Scene.Log.Error($"tween {tween.Id ?? tween.GetType().Name} failed: {e}");
        }
    }

    /// <summary>Drops finished, killed and sequence-held tweens, keeping the order of the rest (later tweens win).</summary>
    private void RemoveFinished()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            var tween = running[read];
            if (IsLive(tween))
            {
                running[write++] = tween;
            }
        }

        running.RemoveRange(write, running.Count - write);
    }
}
