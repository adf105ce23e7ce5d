/*
 * Checks the audio source and the audio system behind it without a sound device. A scene's system
 * starts with a recording output that logs each started voice and knows which ones still sound.
 * Tests start sounds through a source or the system, advance the scene by fixed frames and then
 * ask the recorder. A source has one main clip, started by Play, while one-shots are voices of
 * their own that IsPlaying does not count.
 */
using System.Numerics;
using Warbanner.Engine.Audio;

namespace Warbanner.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Clip lengths below are reckoned in these frames: 0.1 s is 6 of them at normal pitch.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static readonly AudioClip Blow = Clip("sounds/blow", 0.1f);
    private static readonly AudioClip Music = Clip("sounds/music", 0.5f, loop: true);

    /// <summary>
    /// The heard volume is source volume times scale, limited to 1: 0.5 * 0.3 gives 0.15, while 0.8
    /// * 2 = 1.6 is heard at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0.3f, 1.05f, 0.15f)]
    [InlineData(1f, 1f, 0.95f, 1f)]
    [InlineData(0.8f, 2f, 1f, 1f)]
    public void A_one_shot_is_heard_at_the_source_volume_times_its_scale_and_at_the_source_pitch(float volume, float scale, float pitch, float heard)
    {
        var (scene, source) = SceneWithSource();
        source.volume = volume;
        source.pitch = pitch;
        scene.Step(Frame);

        source.PlayOneShot(Blow, scale);

        var play = Assert.Single(Recorder(scene).Plays);
        Assert.Equal("sounds/blow", play.Clip);
        Assert.Equal(heard, play.Volume, 4);
        Assert.Equal(pitch, play.Pitch, 4);
        Assert.False(play.Loop);
        Assert.False(play.IsMusic);
        // IsPlaying speaks for the main clip alone, so a sounding one-shot leaves it false.
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_recorder_stamps_each_play_with_the_game_time_it_started_at()
    {
        var (scene, source) = SceneWithSource();
        for (var i = 0; i < 30; i++)
        {
            scene.Step(Frame);
        }

        source.PlayOneShot(Blow);

        // 30 frames of 1/60 s make 0.5 s of game time.
        Assert.Equal(0.5, Recorder(scene).Plays[0].Time, 3);
    }

    [Fact]
    public void A_one_shot_ends_when_its_clip_has_played_out_at_its_pitch()
    {
        var (scene, source) = SceneWithSource();
        source.pitch = 2f;
        source.PlayOneShot(Blow);
        var audio = scene.GetSystem<AudioSystem>();

        // 0.1 s of clip at double speed lasts 3 frames.
        StepFrames(scene, 2);
        // Looking after 2 and after 4 frames keeps clear of frame 3, where rounding could decide
        // either way.
        Assert.Equal(1, audio.VoiceCount);
        StepFrames(scene, 2);
        Assert.Equal(0, audio.VoiceCount);
        Assert.Equal(0, Recorder(scene).SoundingCount);
    }

    [Fact]
    public void Stop_ends_a_looping_voice_that_would_otherwise_play_on()
    {
        var (scene, source) = SceneWithSource();
        source.clip = Music;
        source.isMusic = true;
        source.Play();
        // An entry in Plays records a start and stays after the voice ends. Its voice number is
        // what tells whether it still sounds.
        var voice = Recorder(scene).Plays[0];

        // 120 frames are 2 s, four passes of the 0.5 s clip, so only looping can keep it going.
        StepFrames(scene, 120);
        Assert.True(source.IsPlaying);
        Assert.True(Recorder(scene).IsSounding(voice.Voice));
        Assert.True(voice.Loop);
        Assert.True(voice.IsMusic);

        source.Stop();

        // Stopping takes effect at once, with no step in between.
        Assert.False(source.IsPlaying);
        Assert.False(Recorder(scene).IsSounding(voice.Voice));
        Assert.Equal(0, scene.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void Music_and_sounds_keep_real_time_while_the_battle_is_paused()
    {
        var (scene, source) = SceneWithSource();
        source.clip = Music;
        source.Play();
        source.PlayOneShot(Blow);
        // Game time stands still from here on, but 10 frames are still about 0.17 s of real time,
        // enough to end the 0.1 s blow. The looping music is the one voice left.
        scene.Time.Scale = 0f;

        StepFrames(scene, 10);

        Assert.True(source.IsPlaying);
        Assert.Equal(1, scene.GetSystem<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void Play_starts_the_clip_again_and_cuts_off_the_one_still_playing()
    {
        var (scene, source) = SceneWithSource();
        source.clip = Blow;
        // At half speed the blow lasts 0.2 s or 12 frames, so it is still sounding when Play is
        // called again after 2.
        source.pitch = 0.5f;
        source.Play();
        StepFrames(scene, 2);

        source.pitch = 1.5f;
        source.Play();

        var recorder = Recorder(scene);
        Assert.Equal(2, recorder.Plays.Count);
        // Starting again ends the old voice and opens a new one, which takes the pitch set just
        // before.
        Assert.False(recorder.IsSounding(recorder.Plays[0].Voice));
        Assert.True(recorder.IsSounding(recorder.Plays[1].Voice));
        Assert.Equal(1.5f, recorder.Plays[1].Pitch);
        Assert.True(source.IsPlaying);
        // At a pitch of 1.5 the blow lasts 0.1 / 1.5 s, about 4 frames, so 6 are enough to end it.
        StepFrames(scene, 6);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_mute_and_pitch_changes_reach_a_sounding_voice()
    {
        var (scene, source) = SceneWithSource();
        source.clip = Music;
        source.Play();
        var voice = Recorder(scene).Plays[0].Voice;

        source.volume = 0.25f;
        source.pitch = 1.2f;
        // The source's settings are carried over to the running voice by the step.
        scene.Step(Frame);
        Assert.Equal(0.25f, Recorder(scene).Sounding(voice)!.Value.Volume);
        Assert.Equal(1.2f, Recorder(scene).Sounding(voice)!.Value.Pitch);

        source.mute = true;
        scene.Step(Frame);
        // Muting turns the voice down to 0 but does not stop it, so the source still counts as
        // playing.
        Assert.Equal(0f, Recorder(scene).Sounding(voice)!.Value.Volume);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_source_playing_on_awake_starts_its_clip_when_it_enters_the_scene()
    {
        var scene = new Scene();
        var prototype = new SceneObject("Game Music");
        var music = prototype.AddComponent<AudioSource>();
        music.clip = Music;
        music.isMusic = true;

        // Nothing above asks for playing on awake, so this rests on its being the default. The
        // prototype stays outside the scene and must remain silent; only the copy plays, sharing
        // the same clip object.
        var copy = scene.Instantiate(new Template("test/music", prototype), Vector3.Zero, Quaternion.Identity);

        var source = copy.GetComponent<AudioSource>()!;
        Assert.Same(Music, source.clip);
        Assert.True(source.IsPlaying);
        Assert.False(music.IsPlaying);
        var play = Assert.Single(Recorder(scene).Plays);
        Assert.True(play.IsMusic);
        Assert.True(play.Loop);
    }

    [Fact]
    public void When_its_object_goes_the_main_clip_stops_and_one_shots_ring_out()
    {
        var (scene, source) = SceneWithSource();
        source.clip = Music;
        source.Play();
        source.PlayOneShot(Blow);
        var recorder = Recorder(scene);

        // The blow is 0.1 s long and only one frame passes before the checks, so its sounding on
        // is not cut short by its own end.
        scene.Destroy(source.Owner);
        scene.Step(Frame);

        Assert.False(recorder.IsSounding("sounds/music"));
        Assert.True(recorder.IsSounding("sounds/blow"));
        // With the step above this makes 8 frames, about 0.13 s, by which time the blow has run
        // out.
        StepFrames(scene, 7);
        Assert.Equal(0, recorder.SoundingCount);
    }

    [Fact]
    public void Nothing_plays_from_a_switched_off_source_or_without_a_clip()
    {
        var (scene, source) = SceneWithSource();
        // The first two calls lack a clip while the source is on; the later two have one but the
        // source is off. Each cause is thus tried alone.
        source.Play();
        source.PlayOneShot(null);
        source.Enabled = false;
        source.clip = Music;
        source.Play();
        source.PlayOneShot(Blow);

        Assert.Empty(Recorder(scene).Plays);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_new_output_takes_over_the_music_and_lets_short_sounds_go()
    {
        var (scene, source) = SceneWithSource();
        source.clip = Music;
        source.isMusic = true;
        source.Play();
        source.PlayOneShot(Blow);
        var audio = scene.GetSystem<AudioSystem>();
        // Taken before the swap, so that the old output can still be asked what it plays.
        var first = audio.Recorder!;
        var device = new RecordingAudioOutput();

        audio.Output = device;

        Assert.Equal(0, first.SoundingCount);
        // Only the music is started again on the new output; the blow is dropped.
        var play = Assert.Single(device.Plays);
        Assert.Equal("sounds/music", play.Clip);
        Assert.True(play.IsMusic);
        Assert.True(source.IsPlaying);
        // The source must now hold the voice of the new output, or this stop would not reach the
        // music there.
        source.Stop();
        Assert.Equal(0, device.SoundingCount);
    }

    [Fact]
    public void A_scene_change_stops_the_old_scene_music_but_not_a_free_one_shot()
    {
        var catalog = new SceneCatalog();
        // The scene's objects are built by this function when the scene is loaded, so the music
        // source belongs to that scene.
        catalog.Add("Battle", () =>
        {
            var music = new SceneObject("Game Music");
            var source = music.AddComponent<AudioSource>();
            source.clip = Music;
            source.isMusic = true;
            return [music];
        });
        catalog.Add("Main Menu", () => []);
        var scene = new Scene(catalog: catalog);
        scene.LoadSceneNow("Battle");
        var audio = scene.GetSystem<AudioSystem>();
        Assert.True(audio.Recorder!.IsSounding("sounds/music"));

        // Played through the system rather than a source, so no object owns this voice and none
        // can take it along when the scene goes.
        var click = audio.PlayOneShot(Blow, 0.4f, 1.1f);
        scene.LoadScene("Main Menu");
        // LoadScene only takes effect with a step, unlike LoadSceneNow above.
        scene.Step(Frame);

        Assert.False(audio.Recorder.IsSounding("sounds/music"));
        Assert.True(audio.IsPlaying(click));
        // Entry 0 is the music, so the click is entry 1.
        Assert.Equal(0.4f, audio.Recorder.Plays[1].Volume);
        Assert.Equal(1.1f, audio.Recorder.Plays[1].Pitch);
        StepFrames(scene, 7);
        Assert.False(audio.IsPlaying(click));
        Assert.Equal(0, audio.Recorder.SoundingCount);
    }

    [Fact]
    public void A_flood_of_one_blow_ends_its_own_oldest_voices_and_leaves_the_music_and_the_fanfare()
    {
        var (scene, source) = SceneWithSource();
        var audio = scene.GetSystem<AudioSystem>();
        // Allows three voices of the same clip at a time.
        audio.MaxVoicesPerClip = 3;
        var fanfare = Clip("sounds/fanfare", 2f);
        source.clip = Music;
        source.Play();
        source.PlayOneShot(fanfare);

        for (var i = 0; i < 6; i++)
        {
            source.PlayOneShot(Blow, 0.5f);
        }

        var recorder = Recorder(scene);
        // Ended voices stay in the log: music, fanfare and six blows make 8 entries.
        Assert.Equal(8, recorder.Plays.Count);
        Assert.Equal(
            ["sounds/music", "sounds/fanfare", "sounds/blow", "sounds/blow", "sounds/blow"],
            recorder.Plays.Where(p => recorder.IsSounding(p.Voice)).Select(p => p.Clip));
        // Voices are numbered from 1 in starting order, so the blows are 3 to 8. With three
        // allowed, 3, 4 and 5 were ended to make room.
        Assert.Equal([6, 7, 8], recorder.Plays.Where(p => recorder.IsSounding(p.Voice) && p.Clip == "sounds/blow").Select(p => p.Voice));
    }

    [Fact]
    public void Past_the_voice_limit_a_new_sound_ends_the_oldest_short_one_but_never_a_loop()
    {
        var (scene, source) = SceneWithSource();
        var audio = scene.GetSystem<AudioSystem>();
        // The music and the first two sounds fill the limit. The third then ends 'sounds/a', the
        // oldest short one, although the music is older still.
        audio.MaxVoices = 3;
        source.clip = Music;
        source.Play();

        // No frame is stepped in this test, so a voice can only end by being pushed out.
        source.PlayOneShot(Clip("sounds/a", 1f));
        source.PlayOneShot(Clip("sounds/b", 1f));
        source.PlayOneShot(Clip("sounds/c", 1f));

        var recorder = Recorder(scene);
        Assert.Equal(3, audio.VoiceCount);
        Assert.Equal(["sounds/music", "sounds/b", "sounds/c"], recorder.Plays.Where(p => recorder.IsSounding(p.Voice)).Select(p => p.Clip));
    }

    [Fact]
    public void A_new_output_keeps_the_player_volume_settings()
    {
        var scene = new Scene();
        var audio = scene.GetSystem<AudioSystem>();
        audio.Output.MusicVolume = 0.3f;
        audio.Output.EffectsVolume = 0.6f;
        audio.Output.MasterVolume = 0.9f;

        var device = new RecordingAudioOutput();
        audio.Output = device;

        // Three different values are used, so that settings copied to the wrong place would show.
        Assert.Equal((0.9f, 0.3f, 0.6f), (device.MasterVolume, device.MusicVolume, device.EffectsVolume));
    }

    [Fact]
    public void Playing_blows_every_frame_allocates_nothing_once_warm()
    {
        var scene = new Scene();
        var sources = new List<AudioSource>();
        for (var i = 0; i < 100; i++)
        {
            sources.Add(scene.Create("Unit " + i).AddComponent<AudioSource>());
        }

        void Battle(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                // Each frame a tenth of the units strike: frame 3 takes units 3, 13 and so on up
                // to 93. Every unit thus strikes once in 10 frames, with 10 new voices a frame.
                for (var i = f % 10; i < sources.Count; i += 10)
                {
                    sources[i].pitch = 0.95f + (0.001f * i);
                    sources[i].PlayOneShot(Blow, 0.5f);
                }

                scene.Step(Frame);
            }
        }

        // The warm-up lets lists and pools reach their working size, so that their growth is not
        // measured.
        Battle(600);
        // Empties the log of the 6000 warm-up entries, so the 3000 that follow need no more room
        // than was already used.
        scene.GetSystem<AudioSystem>().Recorder!.ClearPlays();
        // The counter covers this thread only, so tests running alongside do not disturb it.
        // Nothing but the battle may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Battle(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private static (Scene Scene, AudioSource Source) SceneWithSource()
    {
        // An exception thrown in a behaviour then fails the test instead of passing unnoticed.
        var scene = new Scene { RethrowBehaviourExceptions = true };
        var source = scene.Create("Unit").AddComponent<AudioSource>();
        return (scene, source);
    }

    /// <summary>
    /// Holds while the scene's output is a recording one, as it is in a new scene.
    /// </summary>
    private static RecordingAudioOutput Recorder(Scene scene) => scene.GetSystem<AudioSystem>().Recorder!;

    private static void StepFrames(Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }
    }

    /// <summary>
    /// The samples are all zero, since only the length matters here: 0.1 s gives 4410 samples at
    /// 44100 per second.
    /// </summary>
    private static AudioClip Clip(string name, float seconds, bool loop = false) =>
        new(name, new float[(int)(seconds * 44100)], 44100, loop);
}
