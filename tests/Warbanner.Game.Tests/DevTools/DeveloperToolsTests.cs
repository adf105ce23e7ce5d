/*
 * Tests two developer tools: TakeScreenshot, which asks a capture queue for pictures, and
 * SoundPitchTest, which plays a clip at a chosen pitch. World builds the scene for the key and
 * file name tests, with services in memory and a ScreenCaptureQueue on a temporary folder. Keys
 * are set on the scene's input and take effect when the driver runs a frame, so each press needs a
 * frame after it. The sound test builds its own scene with an output that records what is played.
 */
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;
using Warbanner.Engine.Testing;
using Warbanner.Game.DevTools;

namespace Warbanner.Game.Tests.DevTools;

/// <summary>The screenshot key and the pitch test in a small world of their own.</summary>
public sealed class DeveloperToolsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder name of its own. The
    /// folder itself is not created here.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "warbanner-shots-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only a test that wrote files has a folder to remove.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The services, the developer setting and the screen size are in place before TakeScreenshot
    /// is added. The scene gets no name, which is why the file names expected from it have two
    /// underscores in a row.
    /// </summary>
    private (Scene Scene, SceneDriver Driver, ScreenCaptureQueue Queue) World(bool developer, int seed = 3)
    {
        var scene = new Scene(seed) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        var queue = new ScreenCaptureQueue(folder);
        scene.Services.Set<IScreenCapture>(queue);
        scene.Services.Get<Settings>().DeveloperRun = developer;
        scene.Input.ScreenSize = new System.Numerics.Vector2(2400, 1080);
        scene.Create("Tools").AddComponent(new TakeScreenshot());
        return (scene, new SceneDriver(scene), queue);
    }

    [Fact]
    public void The_name_carries_the_scene_the_window_size_and_the_number()
    {
        Assert.Equal("Screenshot_3 Green_2400x1080_517.png", TakeScreenshot.FileName("3 Green", 2400, 1080, 517));
    }

    /// <summary>
    /// F12 works for everyone, while the left Shift takes pictures only in a developer run.
    /// </summary>
    [Theory]
    [InlineData(false, Key.F12, 1)]
    [InlineData(false, Key.LeftShift, 0)] // a player's Shift is an ordinary key
    [InlineData(true, Key.LeftShift, 1)]
    [InlineData(true, Key.F12, 1)]
    public void A_key_takes_one_picture_per_press_however_long_it_is_held(bool developer, Key key, int perPress)
    {
        var (scene, driver, queue) = World(developer);
        var taken = new List<ScreenCaptureRequest>();

        scene.Input.SetKey(key, true);
        driver.Frames(30);
        queue.DrainPending(taken);
        Assert.Equal(perPress, taken.Count);

        scene.Input.SetKey(key, false);
        // A frame with the key up is needed, or the next press would look like the same long hold.
        driver.Frames(1);
        scene.Input.SetKey(key, true);
        driver.Frames(1);
        queue.DrainPending(taken);
        // Draining adds to the list without emptying it, so both presses are counted together.
        Assert.Equal(2 * perPress, taken.Count);
        Assert.All(taken, shot => Assert.Matches(@"^Screenshot__2400x1080_\d+\.png$", shot.FileName));
    }

    [Fact]
    public void A_number_already_taken_is_drawn_again_so_no_earlier_picture_is_overwritten()
    {
        var (scene, _, queue) = World(developer: false);
        Directory.CreateDirectory(folder);
        // Every number of the range is already a picture on disk, but one.
        for (var n = 0; n < TakeScreenshot.NumberRange; n++)
        {
            if (n != 1234)
                File.WriteAllBytes(Path.Combine(folder, TakeScreenshot.FileName("Menu", 640, 360, n)), []);
        }

        var names = new HashSet<string>();
        for (var i = 0; i < 3; i++)
        {
            var name = TakeScreenshot.FreeName(queue, "Menu", 640, 360, scene.Random);
            Assert.True(names.Add(name), "two captures share " + name);
            // The request writes no file in this test, so the next name must differ from names
            // merely asked for as well as from files on disk. Number 1234 can therefore be given
            // out only once.
            Assert.True(queue.RequestCapture(name));
            Assert.False(File.Exists(Path.Combine(folder, name)));
        }

        // The one free drawn number when the draws find it, else the first numbers past the range; never a taken one.
        Assert.All(names, name => Assert.Matches(@"^Screenshot_Menu_640x360_(1234|20\d\d)\.png$", name));
    }

    [Fact]
    public void Space_plays_the_clip_from_the_start_at_the_pitch_set_at_that_moment_only_with_the_developer_tools_on()
    {
        var scene = new Scene(1) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        var output = new RecordingAudioOutput(scene.Time);
        scene.GetSystem<AudioSystem>().Output = output;
        var driver = new SceneDriver(scene);
        var obj = scene.Create("Pitch Test");
        obj.AddComponent(new AudioSource { playOnAwake = false });
        var clip = new AudioClip("sounds/test-tone", new float[44100], 44100, false);
        var test = obj.AddComponent(new SoundPitchTest { clip = clip, pitch = 1.5f });
        driver.Frames(1);

        // The developer setting has not been turned on yet, so this press must stay silent.
        scene.Input.TapKey(Key.Space);
        driver.Frames(1);
        Assert.Equal(0, output.CountPlays("sounds/test-tone"));

        scene.Services.Get<Settings>().DeveloperRun = true;
        scene.Input.TapKey(Key.Space);
        driver.Frames(1);
        // The pitch changes between two presses; the recorded 1.5 and 0.5 show that it is read at
        // the press.
        test.pitch = 0.5f;
        scene.Input.TapKey(Key.Space);
        driver.Frames(1);

        Assert.Equal([1.5f, 0.5f], output.Plays.Where(p => p.Clip == "sounds/test-tone").Select(p => p.Pitch));
        Assert.Equal(1, output.SoundingCount); // the second play cut the first off
    }
}
