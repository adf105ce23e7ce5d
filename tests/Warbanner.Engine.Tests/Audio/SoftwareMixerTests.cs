/*
 * Plays clips of known samples through a SoftwareMixer and compares the floats that Mix writes
 * with levels worked out by hand. Most tests start voices directly with StartVoice, while one goes
 * through a scene, its AudioSystem and an AudioSource. Buffers are interleaved stereo, so a buffer
 * of 2n floats holds n frames, and Ear picks one channel out of it. Time passes in the mixer only
 * as blocks are mixed, so fades, limiter recovery and music ducking are reached by mixing enough
 * frames, not by waiting.
 */
using Warbanner.Engine.Audio;

namespace Warbanner.Engine.Tests.Audio;

[Collection(MeasuredAlone.Name)]
public sealed class SoftwareMixerTests
{
    private const int Rate = 44100;

    /// <summary>
    /// The expected level is clip level times voice volume times master times the volume of the
    /// voice's own bus. The third row gives 0.5 * 1 * 0.5 * 0.5 = 0.125; the fifth is music, so
    /// effects at 0 do not touch it and 0.5 * 0.4 = 0.2 remains.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, false, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 1f, false, 0.25f)]
    [InlineData(1f, 0.5f, 0.5f, 1f, false, 0.125f)]
    [InlineData(1f, 1f, 0f, 1f, false, 0f)]
    [InlineData(1f, 1f, 0f, 0.4f, true, 0.2f)]
    [InlineData(1f, 0.5f, 1f, 0.4f, true, 0.1f)]
    public void A_voice_is_mixed_at_its_volume_under_the_master_and_its_bus(float volume, float master, float effects, float music, bool isMusic, float level)
    {
        var mixer = new SoftwareMixer { MasterVolume = master, EffectsVolume = effects, MusicVolume = music };
        // The 1000 samples outlast the 128 frames of the buffer, so the end of the clip cannot
        // disturb the level.
        mixer.StartVoice(Constant(0.5f, 1000), volume, 1f, false, isMusic);
        var buffer = new float[256];

        mixer.Mix(buffer);

        Assert.All(buffer, s => Assert.Equal(level, s, 5));
    }

    [Theory]
    [InlineData(1f, 100)]
    [InlineData(2f, 50)]
    [InlineData(0.5f, 200)]
    public void Pitch_sets_how_fast_the_clip_plays_through(float pitch, int heardSamples)
    {
        var mixer = new SoftwareMixer();
        mixer.StartVoice(Constant(0.5f, 100), 1f, pitch, false, false);
        var buffer = new float[300 * 2];

        mixer.Mix(buffer);

        var left = Ear(buffer, 0);
        // The two frames around the end of the clip are left unchecked, since resampling may blur
        // it. At pitch 2 frames 0 to 48 must sound and those from 51 on must be silent.
        Assert.All(left[..(heardSamples - 1)], s => Assert.True(s > 0.2f));
        Assert.All(left[(heardSamples + 1)..], s => Assert.Equal(0f, s));
        Assert.Equal(left, Ear(buffer, 1));
        // A voice that does not loop is dropped in the same block in which its clip runs out.
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_loop_wraps_from_its_end_to_its_start_without_a_gap()
    {
        var ramp = new float[100];
        for (var i = 0; i < ramp.Length; i++)
        {
            // Neighbouring samples differ by 0.005, so a sample skipped or doubled at the seam
            // shows up as a wrong value.
            ramp[i] = i / 200f;
        }

        var mixer = new SoftwareMixer();
        mixer.StartVoice(new AudioClip("sounds/ramp", ramp, Rate, loop: true), 1f, 1f, true, true);
        // 130 frames is no multiple of the 100-sample loop, so the wraps fall inside the blocks
        // and the second block must carry on from clip position 30.
        var first = new float[130 * 2];
        var second = new float[130 * 2];

        mixer.Mix(first);
        mixer.Mix(second);

        var heard = Ear(first, 0).Concat(Ear(second, 0)).ToArray();
        for (var n = 0; n < heard.Length; n++)
        {
            Assert.Equal((n % 100) / 200f, heard[n], 5);
        }

        Assert.Equal(1, mixer.VoiceCount);
    }

    /// <summary>A stopped effect is gone within a few milliseconds; stopped music (a battle won) dies away over a breath.</summary>
    [Theory]
    [InlineData(false, 0.005)]
    [InlineData(true, 0.4)]
    public void A_stopped_voice_fades_out_steadily_and_leaves(bool isMusic, double fadeSeconds)
    {
        var mixer = new SoftwareMixer();
        var voice = mixer.StartVoice(Constant(0.5f, Rate), 1f, 1f, true, isMusic);
        var block = new float[1024 * 2];
        // One block is mixed before the stop, so the fade starts from a voice that is already
        // sounding at full level.
        mixer.Mix(block);

        mixer.StopVoice(voice);
        var heard = new List<float>();
        var fade = (int)(fadeSeconds * Rate);
        // Mixes on until at least 1024 frames past the fade are in hand, which leaves a stretch of
        // silence to check. The fades last 220 frames for an effect and 17640 for music.
        while (heard.Count < fade + 1024)
        {
            mixer.Mix(block);
            heard.AddRange(Ear(block, 1));
        }

        Assert.InRange(heard[0], 0.49f, 0.5f);
        // Halfway through a straight fade from 0.5 the level is about 0.25.
        Assert.InRange(heard[fade / 2], 0.2f, 0.3f);
        Assert.All(heard[fade..], s => Assert.Equal(0f, s));
        for (var n = 1; n < fade; n++)
        {
            Assert.True(heard[n] <= heard[n - 1]);
        }

        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void A_volume_change_glides_over_one_block_instead_of_jumping()
    {
        var mixer = new SoftwareMixer();
        var voice = mixer.StartVoice(Constant(0.5f, Rate), 1f, 1f, true, false);
        var buffer = new float[400 * 2];
        mixer.Mix(buffer);

        mixer.SetVoiceVolume(voice, 0f);
        mixer.Mix(buffer);

        Assert.InRange(buffer[0], 0.49f, 0.5f);
        // Index 400 is the left sample of frame 200, the middle of the 400-frame block, where a
        // glide from 0.5 to 0 has reached 0.25.
        Assert.InRange(buffer[400], 0.24f, 0.26f);
        Assert.Equal(0f, buffer[^1], 5);
        mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_pile_of_loud_voices_is_held_under_the_ceiling_and_the_mix_comes_back_up_after_it()
    {
        var mixer = new SoftwareMixer();
        for (var i = 0; i < 4; i++)
        {
            mixer.StartVoice(Constant(0.5f, 1000), 1f, 1f, false, false);
        }

        // Together the voices add up to 4 * 0.5 + 0.2 = 2.2, so the limiter has to cut by more
        // than half. This one lasts three seconds and outlives both blocks.
        var quiet = mixer.StartVoice(Constant(0.2f, Rate * 3), 1f, 1f, false, false);
        // The block is exactly as long as the loud clips, so the pile holds through its last frame
        // and is gone in the next block.
        var buffer = new float[1000 * 2];
        mixer.Mix(buffer);

        Assert.All(buffer, s => Assert.InRange(s, 0.8f * SoftwareMixer.Ceiling, SoftwareMixer.Ceiling));
        Assert.True(mixer.LimiterGain < 0.5f);

        // The pile has ended; within a second the quiet voice is heard at its own level again.
        buffer = new float[Rate * 2];
        mixer.Mix(buffer);
        Assert.InRange(buffer[^1], 0.198f, 0.2f);
        Assert.True(mixer.VoiceCount == 1 && quiet > 0);
    }

    [Fact]
    public void The_audio_system_drives_the_mixer_through_a_source_and_mixing_allocates_nothing()
    {
        var scene = new Scene();
        var mixer = new SoftwareMixer();
        scene.GetSystem<AudioSystem>().Output = mixer;
        var source = scene.Create("Game Music").AddComponent<AudioSource>();
        source.clip = Constant(0.5f, Rate, loop: true);
        source.volume = 0.5f;
        source.Play();
        source.PlayOneShot(Constant(0.2f, 2000), 0.5f);
        var buffer = new float[735];

        mixer.Mix(buffer);
        // The source's own volume applies to both sounds: the clip gives 0.5 * 0.5 = 0.25 and the
        // one-shot 0.2 * 0.5 * 0.5 = 0.05.
        Assert.Equal(0.25f + 0.05f, buffer[10], 5);

        // Counting starts after a first Mix, so anything set up on first use is left out. The
        // 2000-sample one-shot ends during the hundred blocks, so dropping a voice must not
        // allocate either.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            mixer.Mix(buffer);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        source.Stop();
        mixer.Mix(buffer);
        // The first block after Stop still holds the fade-out; the second overwrites the buffer
        // and must be silent.
        mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.Equal(0, mixer.VoiceCount);
    }

    [Fact]
    public void The_music_steps_back_while_the_effects_are_busy_and_comes_back_after_them()
    {
        var mixer = new SoftwareMixer();
        mixer.StartVoice(Constant(0.4f, Rate * 4, loop: true), 1f, 1f, true, isMusic: true);
        var buffer = new float[(Rate / 10) * 2];
        mixer.Mix(buffer);
        Assert.Equal(0.4f, buffer[^1], 4);

        // A quiet effect leaves the music alone; a loud one (a near blow) has it give way by about 5 dB.
        mixer.StartVoice(Constant(0.05f, Rate / 10), 1f, 1f, false, false);
        // The quiet clip lasts exactly this one block, so it is over before the loud one starts.
        mixer.Mix(buffer);
        Assert.Equal(0.45f, buffer[^1], 3);
        // The blow lasts five blocks and four are mixed, so it still sounds at the sample read
        // below.
        mixer.StartVoice(Constant(0.5f, Rate / 2), 1f, 1f, false, false);
        for (var i = 0; i < 4; i++)
        {
            // The limiter caught the blow's first instant, before the music had given way; it lets go again.
            mixer.Mix(buffer);
        }

        // Taking off the blow's 0.5 leaves the music alone, at 0.4 times the duck. A cut of 5 dB
        // is a factor of about 0.56.
        Assert.InRange(buffer[^1] - 0.5f, 0.4f * 0.5f, 0.4f * 0.6f);
        Assert.InRange(mixer.MusicDuck, 0.5f, 0.6f);

        // Once the blow is over the music swells back within a second or two.
        for (var i = 0; i < 20; i++)
        {
            mixer.Mix(buffer);
        }

        Assert.InRange(buffer[^1], 0.39f, 0.4f);
    }

    /// <summary>One ear of an interleaved stereo buffer: 0 the left, 1 the right.</summary>
    private static float[] Ear(float[] stereo, int ear)
    {
        var samples = new float[stereo.Length / 2];
        for (var n = 0; n < samples.Length; n++)
        {
            samples[n] = stereo[(n * 2) + ear];
        }

        return samples;
    }

    private static AudioClip Constant(float level, int samples, bool loop = false)
    {
        var data = new float[samples];
        Array.Fill(data, level);
        return new AudioClip("sounds/constant", data, Rate, loop);
    }
}
