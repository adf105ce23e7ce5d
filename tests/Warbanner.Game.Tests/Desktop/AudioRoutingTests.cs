/*
 * Checks that AudioDevice.Route makes a SoftwareMixer the output of a scene's AudioSystem, with
 * the right volumes and with music that was already playing. Loudness is measured from mixed
 * samples: Tone makes a wave of known height and Peak finds the loudest sample. The expected peak
 * is therefore the wave's height times the master volume times the music or effects volume.
 */
using Warbanner.Desktop.Window;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;

namespace Warbanner.Game.Tests.Desktop;

public class AudioRoutingTests
{
    private static AudioClip Tone(string name, bool loop)
    {
        var samples = new float[4410];
        for (var i = 0; i < samples.Length; i++)
        {
            // The wave peaks at 0.5 and repeats about every 63 samples, so a buffer of 1024 holds
            // several full waves and Peak comes close to the true height.
            samples[i] = 0.5f * MathF.Sin(i * 0.1f);
        }

        return new AudioClip(name, samples, SoundSynth.SampleRate, loop);
    }

    /// <summary>The loudest sample once a volume change has ramped in (the mixer glides over one buffer to avoid clicks).</summary>
    private static float Peak(SoftwareMixer mixer)
    {
        var buffer = new float[1024];
        mixer.Mix(buffer);
        mixer.Mix(buffer);
        return buffer.Max(MathF.Abs);
    }

    [Fact]
    public void The_world_plays_through_the_mixer_at_the_players_volumes_and_its_music_carries_over()
    {
        var scene = new Scene { RethrowBehaviourExceptions = true };
        var settings = new Settings { MasterVolume = 0.5f, MusicVolume = 0.8f, EffectsVolume = 0.25f };
        scene.Services.Set(settings);
        var music = scene.Create("Music").AddComponent<AudioSource>();
        music.clip = Tone("music", true);
        music.loop = true;
        music.isMusic = true;
        music.Play();
        scene.Step(1f / 60f);
        // The music starts before the mixer exists, so the single voice found in it below must
        // have been carried over by Route.
        Assert.True(music.IsPlaying);

        var mixer = new SoftwareMixer();
        AudioDevice.Route(scene, mixer);

        var audio = scene.GetSystem<AudioSystem>();
        Assert.Same(mixer, audio.Output);
        Assert.Equal((0.5f, 0.8f, 0.25f), (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume));
        Assert.Equal(1, mixer.VoiceCount);
        // 0.5 x 0.5 x 0.8 is 0.2; the peak may lie between 0.18 and 0.202, as the samples need not
        // hit the very top of the wave.
        Assert.InRange(Peak(mixer), 0.5f * 0.5f * 0.8f * 0.9f, 0.5f * 0.5f * 0.8f * 1.01f);

        // Turning the music down in the settings is heard on the next frame; routing again changes nothing else.
        settings.MusicVolume = 0f;
        AudioDevice.Route(scene, mixer);
        Assert.Equal(0f, Peak(mixer));
        Assert.Equal(1, mixer.VoiceCount);

        audio.PlayOneShot(Tone("click", false));
        // The music is silent by now, so only the click is heard: 0.5 x 0.5 x 0.25 gives about
        // 0.0625.
        Assert.InRange(Peak(mixer), 0.5f * 0.5f * 0.25f * 0.9f, 0.5f * 0.5f * 0.25f * 1.01f);
    }

    [Fact]
    public void Without_settings_the_mixer_keeps_the_volumes_it_was_given()
    {
        var scene = new Scene();
        var audio = scene.GetSystem<AudioSystem>();
        audio.Output.MasterVolume = 0.4f;

        var mixer = new SoftwareMixer();
        AudioDevice.Route(scene, mixer);

        Assert.Same(mixer, audio.Output);
        // With no Settings in the scene, the value comes from the output that was replaced.
        Assert.Equal(0.4f, mixer.MasterVolume);
    }
}
