using System.Numerics;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;

namespace Warbanner.Engine.Effects;

/// <summary>
/// Runs the world's feedback plays: steps due at once fire inside <see cref="FeedbackPlayer.Play()"/>, later ones
/// as game time reaches their delays. Owns the floating texts on screen and hands sounds to whoever plays them.
/// </summary>
public sealed class FeedbackSystem : SceneSystem
{
    private readonly List<FeedbackPlayback> playing = new();
    private readonly List<FeedbackPlayer> flashing = new();
    private FloatingTextInstance[] texts = new FloatingTextInstance[32];
    private int textCount;
    private ParticleSystem? particles;

    /// <summary>The audio side plays these; without it feedback sounds are silent.</summary>
    public Action<FeedbackSound>? SoundRequested { get; set; }

    /// <summary>Floating texts beyond this many at once are not shown.</summary>
    public int MaxFloatingTexts { get; set; } = 512;

    /// <summary>After the animators, whose events often play feedbacks.</summary>
    public override int Order => 150;

    /// <summary>Plays still waiting for a later step.</summary>
    public int PendingCount => playing.Count;

    public ReadOnlySpan<FloatingTextInstance> FloatingTexts => texts.AsSpan(0, textCount);

    /// <summary>Adds every player whose flash is showing now to <paramref name="into"/> (for the renderer).</summary>
    public void GetFlashing(List<FeedbackPlayer> into)
    {
        ForgetSpentFlashes();
        into.AddRange(flashing);
    }

    /// <summary>Players whose flash may still be showing (spent ones are forgotten every frame, drawn or not).</summary>
    public int FlashingCount => flashing.Count;

    // Forgotten every frame, not only when drawn: a headless battle would otherwise keep every unit ever hit.
    private void ForgetSpentFlashes()
    {
        var kept = 0;
        for (var i = 0; i < flashing.Count; i++)
        {
            var player = flashing[i];
            if (player.IsDestroyed || !player.IsFlashing)
            {
                player.InFlashList = false;
            }
            else
            {
                flashing[kept++] = player;
            }
        }

        flashing.RemoveRange(kept, flashing.Count - kept);
    }

    internal void Start(FeedbackPlayer player, IReadOnlyList<FeedbackStep> steps, Vector3 position, float intensity, string? text)
    {
        var playback = new FeedbackPlayback
        {
            Player = player,
            Steps = steps,
            StartedAt = Scene.Time.Now,
            Position = position,
            Intensity = intensity,
            Text = text,
        };
        RunDue(ref playback);
        if (playback.Next < steps.Count && player.IsActiveAndEnabled)
        {
            player.PendingPlays++;
            playing.Add(playback);
        }
    }

    internal void Stop(FeedbackPlayer player)
    {
        for (var i = 0; i < playing.Count; i++)
        {
            if (ReferenceEquals(playing[i].Player, player))
            {
                playing[i] = default;
            }
        }

        player.PendingPlays = 0;
    }

    protected internal override void OnAfterFrame(float delta)
    {
        AdvanceTexts(delta);
        ForgetSpentFlashes();
        if (delta <= 0f)
        {
            return;
        }

        var count = playing.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var playback = playing[i];
            var player = playback.Player;
            if (player is null)
            {
                anyDone = true;
                continue;
            }

            if (!player.IsActiveAndEnabled)
            {
                player.PendingPlays--;
                playing[i] = default;
                anyDone = true;
                continue;
            }

            RunDue(ref playback);

            // A sound handler may have stopped this very play meanwhile.
            if (playing[i].Player is null)
            {
                anyDone = true;
                continue;
            }

            if (playback.Next >= playback.Steps.Count)
            {
                player.PendingPlays--;
                playback = default;
                anyDone = true;
            }

            playing[i] = playback;
        }

        if (anyDone)
        {
            playing.RemoveAll(static p => p.Player is null);
        }
    }

    protected internal override void OnSceneUnloading()
    {
        // A player kept across the change must not think it is still playing.
        for (var i = 0; i < playing.Count; i++)
        {
            if (playing[i].Player is { } player)
            {
                player.PendingPlays = 0;
            }
        }

        playing.Clear();
        Array.Clear(texts, 0, textCount);
        textCount = 0;
    }

    /// <summary>
    /// Fires the steps whose delay has passed since the play. Measured on the clock rather than summed from frame
    /// times, a play started in a frame step waits its full delay whichever system runs first.
    /// </summary>
    private void RunDue(ref FeedbackPlayback playback)
    {
        var steps = playback.Steps;
        var elapsed = Scene.Time.Now - playback.StartedAt;
        while (playback.Next < steps.Count && steps[playback.Next].delay <= elapsed + 1e-6)
        {
            Fire(steps[playback.Next], ref playback);
            playback.Next++;
        }
    }

    private void Fire(FeedbackStep step, ref FeedbackPlayback playback)
    {
        switch (step.kind)
        {
            case FeedbackStepKind.Particles when step.particles is not null:
                particles ??= Scene.GetSystem<ParticleSystem>();
                particles.Emit(step.particles, playback.Position, playback.Intensity);
                break;
            case FeedbackStepKind.Flash:
                playback.Player!.StartFlash(step.flashColor, step.flashDuration);
                if (!playback.Player.InFlashList)
                {
                    playback.Player.InFlashList = true;
                    flashing.Add(playback.Player);
                }

                break;
            case FeedbackStepKind.FloatingText when step.text is not null:
                ShowText(step.text, playback.Text ?? step.text.text, playback.Position);
                break;
            case FeedbackStepKind.Sound when !string.IsNullOrEmpty(step.sound):
                if (SoundRequested is { } listener)
                {
                    listener(new FeedbackSound(step.sound, playback.Position, step.volume, playback.Intensity));
                }
                else if (ClipOf(step) is { } clip)
                {
                    Scene.GetSystem<AudioSystem>().PlayOneShotAt(clip, playback.Position, step.volume);
                }

                break;
        }
    }

    /// <summary>Looks up (and so makes) the clips of a sequence's sound steps now, so playing them later costs nothing.</summary>
    internal void PrepareSounds(IReadOnlyList<FeedbackStep> steps)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            if (steps[i].kind == FeedbackStepKind.Sound && !string.IsNullOrEmpty(steps[i].sound))
            {
                ClipOf(steps[i]);
            }
        }
    }

    // A sound step names a clip of the shipped sounds; it is looked up once, when its player is enabled or at its first play.
    private AudioClip? ClipOf(FeedbackStep step)
    {
        // A world built without the shipped content (a test's) has no sounds to look in; nothing is remembered then.
        if (!step.ClipLookedUp && Scene.Catalog is ContentCatalog catalog)
        {
            step.ClipLookedUp = true;
            step.Clip = catalog.Loader.GetAsset<AudioClip>("sounds/" + step.sound);
            if (step.Clip is null)
            {
                Scene.Log.Warning($"feedback sound '{step.sound}' is not among the shipped sounds");
            }
        }

        return step.Clip;
    }

    /// <summary>Shows <paramref name="text"/> rising from <paramref name="position"/> as <paramref name="description"/> says (kept in a pool: nothing is allocated once it has grown).</summary>
    public void ShowText(FloatingText description, string text, Vector3 position)
    {
        if (textCount >= MaxFloatingTexts)
        {
            return;
        }

        if (textCount == texts.Length)
        {
            Array.Resize(ref texts, texts.Length * 2);
        }

        texts[textCount++] = new FloatingTextInstance
        {
            BornInFrame = Scene.Time.FrameCount,
            Text = text,
            Position = position + description.offset,
            Lifetime = description.lifetime,
            RiseSpeed = description.riseSpeed,
            Fade = description.fade,
            Size = description.size,
            BaseColor = description.color,
        };
    }

    private void AdvanceTexts(float delta)
    {
        if (delta <= 0f)
        {
            return;
        }

        var frame = Scene.Time.FrameCount;
        var write = 0;
        for (var read = 0; read < textCount; read++)
        {
            ref var t = ref texts[read];

            // A text shown during this frame has not lived through any of it yet.
            if (t.BornInFrame != frame)
            {
                t.Age += delta;
                if (t.Age >= t.Lifetime)
                {
                    continue;
                }

                t.Position.Y += t.RiseSpeed * delta;
            }

            if (write != read)
            {
                texts[write] = t;
            }

            write++;
        }

        // Drop the text references of the gone, so old strings are not kept alive by the array.
        Array.Clear(texts, write, textCount - write);
        textCount = write;
    }
}
