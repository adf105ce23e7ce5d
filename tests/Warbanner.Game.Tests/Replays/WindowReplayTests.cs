/*
 * Records a battle driven by synthetic pointer and key input, then replays the recorded commands
 * in a second scene and compares state fingerprints taken along the way. Load builds both scenes
 * alike, and the recorder or player is added only afterwards, so both start from the same frame.
 * PlayByHand holds the long input script, with Point pressing interface buttons and WorldTaps
 * handling the field; the speed test has a shorter script of its own. Each command carries the
 * phase of the frame at which it came, and has to be given back at that phase for the fingerprints
 * to match.
 */
using System.Numerics;
using Warbanner.Desktop.Rendering;
using Warbanner.Desktop.Window;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Physics;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Replays;

namespace Warbanner.Game.Tests.Replays;

/// <summary>
/// A battle played as the window plays it: the pointer and keys fed into the input each frame, taps on the field
/// looked at before the world steps, buttons pressed through the interface and hotkeys read by the battle.
/// </summary>
public sealed class WindowReplayTests
{
    private const string Mission = "1 Green";
    private const int Seed = 5;
    /// <summary>
    /// 2,400 world steps at 60 a second, which makes four passes of the 600-frame script in
    /// PlayByHand.
    /// </summary>
    private const int Frames = 40 * 60;
    private static readonly Vector2 Screen = new(1280f, 720f);
    private static readonly Vector3 FlagAt = new(0f, 0f, 0f);
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A banner on the field that deploys a gatherer when tapped: a command that arrives between frames.</summary>
    public sealed class DeployOnTap : Behaviour, ITapHandler
    {
        /// <summary>
        /// WorldTaps leads here from its Update, which PlayByHand runs before Scene.Step, so the
        /// deployment is recorded with ReplayPhase.BeforeFrame.
        /// </summary>
        public void OnTapped() => Scene.FindObjectOfType<Manager>()?.CreateUnitTap(0);
    }

    [Fact]
    public void A_battle_played_with_button_taps_hotkeys_and_field_taps_replays_with_the_same_fingerprints()
    {
        var recording = new Replay(Mission, Seed, Replay.CurrentGameVersion);
        var played = Load();
        played.Create("Replay recorder").AddComponent(new ReplayRecorder(recording));
        PlayByHand(played);
        Assert.Equal(0, played.Log.ErrorCount);

        // Every way in gave commands: the bar's buttons, the attack and resume buttons, hotkeys (a deployment, defend
        // and pause), the banner on the field, and the heroes by key and by button.
        Assert.Contains(recording.Inputs, i => i.Phase == ReplayPhase.Interface && i.Command == ReplayCommand.Deploy);
        Assert.Contains(recording.Inputs, i => i.Phase == ReplayPhase.Interface && i.Command == ReplayCommand.AttackMode);
        Assert.Contains(recording.Inputs, i => i.Phase == ReplayPhase.Frame && i.Command == ReplayCommand.DefendMode);
        Assert.Contains(recording.Inputs, i => i.Phase == ReplayPhase.Frame && i.Command == ReplayCommand.Pause);
        Assert.Contains(recording.Inputs, i => i.Phase == ReplayPhase.Interface && i.Command == ReplayCommand.Resume);
        Assert.Contains(recording.Inputs, i => i.Phase == ReplayPhase.BeforeFrame && i.Command == ReplayCommand.Deploy);
        Assert.Contains(recording.Inputs, i => i.Phase == ReplayPhase.Frame && i.Command == ReplayCommand.Hero && i.Unit == 0);
        Assert.Contains(recording.Inputs, i => i.Phase == ReplayPhase.Interface && i.Command == ReplayCommand.Hero && i.Unit == 1);
        Assert.Contains(recording.Inputs, i => i.Phase == ReplayPhase.Frame && i.Command == ReplayCommand.Deploy);
        // One fingerprint for every HashEveryFrames frames played; the step inside Load runs
        // before the recorder exists and adds none.
        Assert.Equal(Frames / Replay.HashEveryFrames, recording.Hashes.Count);

        // The replay goes through its written form, so an input field lost in Write or Parse shows
        // here and not as a puzzling difference later.
        var replay = Replay.Parse(recording.Write());
        Assert.Equal(recording.Inputs, replay.Inputs);
        var scene = Load();
        var player = new ReplayPlayer(replay);
        scene.Create("Replay player").AddComponent(player);
        for (var i = 0; i < Frames; i++)
        {
            scene.Step(1f / 60f);
        }

        Assert.True(player.Finished);
        // Without this count, a player that compared nothing would also report no different frame.
        Assert.Equal(recording.Hashes.Count, player.Compared);
        Assert.Null(player.FirstDifferentFrame);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void Taps_given_back_at_another_point_of_their_frame_than_they_came_at_are_caught_by_the_fingerprints()
    {
        var recording = new Replay(Mission, Seed, Replay.CurrentGameVersion);
        var played = Load();
        played.Create("Replay recorder").AddComponent(new ReplayRecorder(recording));
        PlayByHand(played);

        // The same commands with their point of the frame lost: button and field taps come back among the behaviours.
        var moved = new Replay(Mission, Seed, Replay.CurrentGameVersion);
        // The copies change Phase alone and the fingerprints stay those of the real battle, so a
        // mismatch comes from when in its frame a command is applied.
        moved.Inputs.AddRange(recording.Inputs.Select(i => i with { Phase = ReplayPhase.Frame }));
        moved.Hashes.AddRange(recording.Hashes);
        var scene = Load();
        var player = new ReplayPlayer(moved);
        scene.Create("Replay player").AddComponent(player);
        for (var i = 0; i < Frames; i++)
        {
            scene.Step(1f / 60f);
        }

        Assert.NotNull(player.FirstDifferentFrame);
    }

    /// <summary>
    /// The speed key and button are not kept: a faster game runs more frames of the same length in each real frame,
    /// so a battle sped up and slowed again while recording replays at 1x with every fingerprint equal.
    /// </summary>
    [Fact]
    public void A_battle_sped_up_and_slowed_while_recording_replays_alike_at_one_speed()
    {
        var recording = new Replay(Mission, Seed, Replay.CurrentGameVersion);
        var played = Load();
        played.Create("Replay recorder").AddComponent(new ReplayRecorder(recording));
        var keys = KeyBindings.Of(played);
        // These are real frames, not world frames: above speed 1 a single Step runs several, so
        // FrameCount grows faster than step.
        for (var step = 0; step < Frames / 2; step++)
        {
            switch (step)
            {
                case 100:
                    played.Input.TapKey(keys.Of(KeyBindings.Speed));
                    break;
                case 300:
                    Point(played, Named(played, "Speed Button"), true);
                    break;
                case 302:
                    Point(played, Named(played, "Speed Button"), false);
                    break;
                case 400:
                    played.Input.TapKey(keys.Bar(0));
                    break;
                case 600:
                    played.Input.TapKey(keys.Of(KeyBindings.Speed));
                    break;
            }

            played.Step(1f / 60f);
            if (step == 350)
            {
                // Two changes, the key at 100 and the button released at 302, bring the speed to
                // 3; the key at 600 takes it back to 1.
                Assert.Equal(3, played.Time.Speed);
            }
        }

        Assert.Equal(1, played.Time.Speed);
        Assert.Contains(recording.Inputs, i => i.Command == ReplayCommand.Deploy);
        var scene = Load();
        var player = new ReplayPlayer(Replay.Parse(recording.Write()));
        scene.Create("Replay player").AddComponent(player);
        // The recorded scene's frame count bounds the loop, so a player that never finishes fails
        // the assertion below instead of hanging the test.
        while (!player.Finished && scene.Time.FrameCount < played.Time.FrameCount)
        {
            scene.Step(1f / 60f);
        }

        Assert.True(player.Finished);
        Assert.Equal(recording.Hashes.Count, player.Compared);
        Assert.Null(player.FirstDifferentFrame);
    }

    /// <summary>Taps and keys fed as the window feeds them, frame by frame, for <see cref="Frames"/> frames.</summary>
    private static void PlayByHand(Scene scene)
    {
        var taps = new WorldTaps(new ViewCamera());
        var keys = KeyBindings.Of(scene);
        var flag = Vector2.Zero;
        for (var frame = 0; frame < Frames; frame++)
        {
            var input = scene.Input;
            input.ScreenSize = Screen;
            // Position within a 600-frame pass, not a second: frames 60, 660, 1260 and 1860 all
            // reach case 60.
            var second = frame % 600;
            switch (second)
            {
                // Press and release are two frames apart, so the button is down for the steps of
                // frames 60 and 61 and up for that of frame 62.
                case 60:
                    Point(scene, BarButton(scene, 0), true);
                    break;
                case 62:
                    Point(scene, BarButton(scene, 0), false);
                    break;
                case 120:
                    input.TapKey(keys.Bar(1));
                    break;
                case 200:
                    Point(scene, Named(scene, "Attack Button"), true);
                    break;
                case 202:
                    Point(scene, Named(scene, "Attack Button"), false);
                    break;
                case 250:
                    input.TapKey(keys.Of(KeyBindings.Hero1));
                    break;
                case 300:
                    input.TapKey(keys.Of(KeyBindings.Defend));
                    break;
                case 350:
                    Point(scene, Named(scene, "General Button"), true);
                    break;
                case 352:
                    Point(scene, Named(scene, "General Button"), false);
                    break;
                case 400:
                    // Aims 2 units above the banner's foot, at the height of its Body. The point
                    // is projected afresh in each pass, since it depends on the camera, and kept
                    // for the release at 402.
                    Assert.True(new ViewCamera().For(scene).WorldToScreen(FlagAt + new Vector3(0f, 2f, 0f), Screen, out flag));
                    input.PointerPosition = flag;
                    input.SetButton(PointerButton.Left, true);
                    break;
                case 402:
                    input.PointerPosition = flag;
                    input.SetButton(PointerButton.Left, false);
                    break;
                case 450:
                    input.TapKey(Key.Escape);
                    break;
                case 500:
                    Point(scene, Named(scene, "Resume Button"), true);
                    break;
                case 502:
                    Point(scene, Named(scene, "Resume Button"), false);
                    break;
            }

            // Must come before Step: this order is what makes a field tap a command from between
            // frames, while hotkeys are read inside the step.
            taps.Update(scene);
            scene.Step(1f / 60f);
            // Checked in the first pass only, once the hero key at 250 and the hero button
            // released at 352 have both had steps to act.
            if (frame == 360)
            {
                // Both heroes took the field: the key and the button were obeyed, not refused.
                Assert.All(scene.FindObjectsOfType<HeroButton>(), hero => Assert.NotNull(hero.Fielded));
            }
        }
    }

    private static void Point(Scene scene, SceneObject element, bool down)
    {
        // Layout is brought up to date first, since a stale rectangle could put the pointer beside
        // the element.
        scene.GetSystem<UISystem>().RefreshLayouts();
        var rect = UIRect.RectOf(element);
        var canvas = element.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{element.Name}' is on no canvas");
        // The rectangle is in canvas units and the pointer in screen pixels. A rectangle at (100,
        // 50) sized 40 by 20 gives the canvas point (120, 60), which the scaler then converts.
        var pixel = canvas.Scaler.CanvasToScreen(new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f)));
        // Fails on the spot if something covers the element, instead of clicking the wrong thing
        // and failing much later.
        var hit = scene.GetSystem<UISystem>().HitTest(pixel);
        Assert.True(Within(hit, element), $"the pointer at {pixel} is not on '{element.Name}'");
        scene.Input.PointerPosition = pixel;
        scene.Input.SetButton(PointerButton.Left, down);
    }

    /// <summary>
    /// Climbs from the object hit towards the root, so hitting a child of a button counts as
    /// hitting the button. A null hit gives false.
    /// </summary>
    private static bool Within(SceneObject? hit, SceneObject element)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o == element)
            {
                return true;
            }
        }

        return false;
    }

    private static SceneObject Named(Scene scene, string name) =>
        scene.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no '{name}'");

    private static SceneObject BarButton(Scene scene, int index) =>
        scene.FindObjectOfType<Manager>()?.characterList?.GetChild(index) ?? throw new InvalidOperationException($"no bar button {index}");

    /// <summary>
    /// Builds the starting world for recording and replay alike. Anything here that differed
    /// between two calls would show up as a fingerprint mismatch.
    /// </summary>
    private static Scene Load()
    {
        var loader = GameContent.CreateLoader(Content);
        var scene = new Scene(Seed, new ContentCatalog(loader)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        // Written before the scene loads, so that unit 1 is already unlocked when the battle
        // starts and the key for bar slot 1 has a kind to deploy.
        scene.Services.Get<IPreferenceStore>().SetInt(ProgressKeys.Unit(1), 1);
        scene.LoadSceneNow(Mission);
        scene.Input.ScreenSize = Screen;

        // The first mission shows no heroes yet: both buttons come out, with gold to field them, alike in both worlds.
        scene.Step(1f / 60f);
        var heroes = Named(scene, "Heroes");
        for (var i = 0; i < heroes.ChildCount; i++)
        {
            heroes.GetChild(i)!.SetActive(true);
        }

        BattleLedger.Of(scene).gold += 2000f;

        // The banner stands in both worlds, so the two fields are alike.
        var flag = scene.Create("Deploy Banner");
        flag.Transform.Position = FlagAt;
        flag.AddComponent<DeployOnTap>();
        // The collider sits on a child while DeployOnTap is on the parent, so a tap has to reach
        // its handler from the object it hit.
        var body = scene.Create("Body", flag);
        body.AddComponent<BoxCollider>().size = new Vector3(3f, 4f, 3f);
        // Raised by half the box's height of 4, the same 2 units PlayByHand adds to FlagAt when it
        // aims.
        body.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        return scene;
    }
}
