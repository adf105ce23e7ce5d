using System.Numerics;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.Tests.Audio;

public sealed class SpatialSoundTests
{
    private const float Frame = 1f / 60f;
    private const int Rate = 44100;

    private static readonly AudioClip Blow = Steady("sounds/blow", 0.5f, 0.3f);

    /// <summary>A field with the battle camera looking at the middle from <paramref name="yaw"/> degrees.</summary>
    private static Scene Field(float yaw, float distance = 55f)
    {
        var scene = new Scene { RethrowBehaviourExceptions = true };
        scene.Create("Main Camera").AddComponent(new CameraRig { target = Vector3.Zero, yaw = yaw, pitch = 50f, distance = distance, playerControl = false });
        scene.Step(Frame);
        return scene;
    }

    private static AudioSource Soldier(Scene scene, Vector3 place)
    {
        var source = scene.Create("Soldier").AddComponent<AudioSource>();
        source.spatial = true;
        source.playOnAwake = false;
        source.Transform.Position = place;
        return source;
    }

    /// <summary>Heard through the real mixer: how loud each ear is over one block.</summary>
    private static (float Left, float Right) Ears(SoftwareMixer mixer)
    {
        var buffer = new float[512 * SoftwareMixer.Channels];
        mixer.Mix(buffer);
        mixer.Mix(buffer);
        var (left, right) = (0f, 0f);
        for (var n = 0; n < buffer.Length; n += 2)
        {
            left = Math.Max(left, Math.Abs(buffer[n]));
            right = Math.Max(right, Math.Abs(buffer[n + 1]));
        }

        return (left, right);
    }

    [Theory]
    [InlineData(90f, 0f, 15f, 1)] // looking east, the south (+Z) is on the right
    [InlineData(90f, 0f, -15f, -1)]
    [InlineData(270f, 0f, 15f, -1)] // turned round, the same place is on the left
    [InlineData(0f, 15f, 0f, -1)] // looking along +Z, +X is on the left
    [InlineData(90f, 20f, 0f, 0)] // straight ahead: in the middle
    public void A_sound_of_the_field_is_heard_on_the_side_of_the_view_it_stands(float yaw, float x, float z, int side)
    {
        var scene = Field(yaw);
        var mixer = new SoftwareMixer();
        scene.GetSystem<AudioSystem>().Output = mixer;
        var source = Soldier(scene, new Vector3(x, 0f, z));

        source.PlayOneShot(Blow);
        var (left, right) = Ears(mixer);

        Assert.True(left > 0.05f || right > 0.05f, $"left {left}, right {right}");
        switch (side)
        {
            case > 0:
                Assert.True(right > 1.25f * left, $"left {left}, right {right}");
                break;
            case < 0:
                Assert.True(left > 1.25f * right, $"left {left}, right {right}");
                break;
            default:
                Assert.Equal(left, right, 3);
                break;
        }
    }

    [Fact]
    public void A_sound_fades_with_its_distance_from_the_view_and_follows_its_source_and_the_camera()
    {
        var scene = Field(90f);
        var recorder = scene.GetSystem<AudioSystem>().Recorder!;
        var near = Soldier(scene, new Vector3(5f, 0f, 0f));
        var far = Soldier(scene, new Vector3(0f, 0f, 150f));
        var ui = scene.Create("Button").AddComponent<AudioSource>();
        ui.Transform.Position = new Vector3(0f, 0f, 150f);

        near.PlayOneShot(Blow);
        far.PlayOneShot(Steady("sounds/clang", 0.5f, 0.3f));
        ui.PlayOneShot(Steady("sounds/click", 0.5f, 0.05f));

        var plays = recorder.Plays;
        Assert.Equal(1f, plays[0].DistanceGain);
        Assert.InRange(plays[1].DistanceGain, 0.01f, 0.3f);
        Assert.True(plays[1].Pan >= SoundListener.MaxPan - 1e-4f, $"pan {plays[1].Pan}");

        // A source that is not of the field (a button, the music) is heard in the middle at full loudness.
        Assert.Equal((0f, 1f), (plays[2].Pan, plays[2].DistanceGain));

        // The far soldier walks over to the left of the view while its blow rings: the sound goes with it.
        far.Transform.Position = new Vector3(0f, 0f, -20f);
        scene.Step(Frame);
        var heard = recorder.Sounding(plays[1].Voice)!.Value;
        Assert.True(heard.Pan < 0f, $"pan {heard.Pan}");
        Assert.Equal(1f, heard.DistanceGain);

        // The camera pans over to it: it is in the middle now.
        scene.FindObjectOfType<CameraRig>()!.target = new Vector3(0f, 0f, -20f);
        scene.Step(Frame);
        Assert.Equal(0f, recorder.Sounding(plays[1].Voice)!.Value.Pan, 3);
    }

    [Fact]
    public void A_storm_of_blows_is_a_clatter_of_the_nearest_few_under_the_ceiling()
    {
        var scene = Field(90f);
        var mixer = new SoftwareMixer();
        var audio = scene.GetSystem<AudioSystem>();
        audio.Output = mixer;
        var soldiers = new List<AudioSource>();
        for (var i = 0; i < 100; i++)
        {
            // A line running away beyond the camera's full-loudness reach, shuffled so the nearest does not strike first.
            var distance = 45f + (((i * 37) % 100) * 1.5f);
            soldiers.Add(Soldier(scene, new Vector3(0f, 0f, distance)));
        }

        var peak = 0f;
        var buffer = new float[735 * SoftwareMixer.Channels];
        for (var frame = 0; frame < 60; frame++)
        {
            foreach (var soldier in soldiers)
            {
                soldier.PlayOneShot(Blow);
            }

            Assert.InRange(audio.VoiceCount, 1, audio.MaxVoicesPerClip);
            scene.Step(Frame);
            mixer.Mix(buffer);
            foreach (var sample in buffer)
            {
                peak = Math.Max(peak, Math.Abs(sample));
            }
        }

        Assert.InRange(peak, 0.3f, SoftwareMixer.Ceiling);

        // The same second of storm on a recorder: a blow heard every few frames, each of the nearest soldier.
        var recorder = new RecordingAudioOutput();
        audio.Output = recorder;
        var heard = new HashSet<int>();
        for (var frame = 0; frame < 60; frame++)
        {
            foreach (var soldier in soldiers)
            {
                soldier.PlayOneShot(Blow);
            }

            heard.UnionWith(recorder.Plays.Where(p => recorder.IsSounding(p.Voice)).Select(p => p.Voice));
            scene.Step(Frame);
        }

        Assert.InRange(heard.Count, 10, (int)(1f / audio.RestrikeSeconds) + 1);
        var ear = audio.Listener!.Value;
        var nearest = soldiers.Max(s => ear.Hear(s.Transform.Position).DistanceGain);
        Assert.True(nearest < 1f);
        Assert.All(heard, voice => Assert.Equal(nearest, recorder.Plays.First(p => p.Voice == voice).DistanceGain));
    }

    private static AudioClip Steady(string name, float level, float seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var n = 0; n < samples.Length; n++)
        {
            samples[n] = level * MathF.Sin(n * 0.05f);
        }

        return new AudioClip(name, samples, Rate, loop: false);
    }
}
