namespace Warbanner.Engine.Audio;

/// <summary>
/// The silent output: it remembers every voice it was asked to start and which are still sounding, so tests
/// and headless runs can tell what a player would have heard.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<RecordedPlay> plays = new();
    private readonly Dictionary<int, RecordedPlay> sounding = new();
    private int nextVoice = 1;

    /// <summary>The voice just started, until it is placed or another starts.</summary>
    private int placeable;

    public RecordingAudioOutput(GameTime? clock = null)
    {
        Clock = clock;
    }

    /// <summary>Stamps each recorded play; null stamps 0.</summary>
    public GameTime? Clock { get; set; }

    public float MasterVolume { get; set; } = 1f;

    public float MusicVolume { get; set; } = 1f;

    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Every voice started, in order, with the volume and pitch it started at (up to <see cref="RecordLimit"/>).</summary>
    public IReadOnlyList<RecordedPlay> Plays => plays;

    /// <summary>How many plays are kept in <see cref="Plays"/>; a long headless battle may keep only a count.</summary>
    public int RecordLimit { get; set; } = int.MaxValue;

    /// <summary>How many voices were started, whether kept in <see cref="Plays"/> or not.</summary>
    public long TotalPlays { get; private set; }

    /// <summary>How many voices are sounding now.</summary>
    public int SoundingCount => sounding.Count;

    /// <summary>How many times a sounding voice was stopped, by its source or because its clip ended.</summary>
    public int StopCount { get; private set; }

    public int StartVoice(AudioClip clip, float volume, float pitch, bool loop, bool isMusic)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = nextVoice++;
        var play = new RecordedPlay(voice, clip.Name, volume, pitch, loop, isMusic, Clock?.Now ?? 0, Clock?.UnscaledNow ?? 0);
        TotalPlays++;
        if (plays.Count < RecordLimit)
        {
            plays.Add(play);
        }

        sounding[voice] = play;
        placeable = voice;
        return voice;
    }

    public void StopVoice(int voice)
    {
        if (sounding.Remove(voice))
        {
            StopCount++;
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (sounding.TryGetValue(voice, out var play))
        {
            sounding[voice] = play with { Volume = volume };
        }
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (sounding.TryGetValue(voice, out var play))
        {
            sounding[voice] = play with { Pitch = pitch };
        }
    }

    public void SetVoicePlace(int voice, float pan, float distanceGain)
    {
        if (sounding.TryGetValue(voice, out var play))
        {
            sounding[voice] = play with { Pan = pan, DistanceGain = distanceGain };
            if (voice == placeable && plays.Count > 0 && plays[^1].Voice == voice)
            {
                // A voice placed as it starts: the play remembers where it started.
                plays[^1] = plays[^1] with { Pan = pan, DistanceGain = distanceGain };
            }

            placeable = 0;
        }
    }

    public bool IsSounding(int voice) => sounding.ContainsKey(voice);

    /// <summary>A sounding voice as it is now (volume and pitch changes included).</summary>
    public RecordedPlay? Sounding(int voice) => sounding.TryGetValue(voice, out var play) ? play : null;

    /// <summary>Whether a voice of the named clip is sounding now.</summary>
    public bool IsSounding(string clipName)
    {
        foreach (var play in sounding.Values)
        {
            if (play.Clip == clipName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many voices of the named clip were started.</summary>
    public int CountPlays(string clipName)
    {
        var count = 0;
        for (var i = 0; i < plays.Count; i++)
        {
            if (plays[i].Clip == clipName)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Forgets what was played so far; voices still sounding keep sounding.</summary>
    public void ClearPlays() => plays.Clear();
}
