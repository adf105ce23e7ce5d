using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;
using Warbanner.Engine.Effects;
using Warbanner.Engine.Services;

namespace Warbanner.Game.Tests.Units;

[Collection(MeasuredAlone.Name)]
public sealed class FeedbackSoundTests
{
    /// <summary>The sound steps of feedbacks are heard: an arrow's click where it strikes, a rock's thud.</summary>
    [Theory]
    [InlineData("projectiles/arrow-hit", "sounds/arrow-hit")]
    [InlineData("projectiles/rock-thud", "sounds/catapult-thud")]
    public void Feedback_sound_steps_play_their_shipped_sounds(string template, string sound)
    {
        // Played first in a world without the shipped content (no sounds to look in), which must not spoil it.
        var bare = new Scene(2);
        bare.Instantiate(BattleWorld.Template(template), Vector3.Zero, Quaternion.Identity);
        bare.Step(1f / 60f);

        var scene = new Scene(1, new ContentCatalog(BattleWorld.Loader));
        LocalServices.InstallInMemory(scene.Services);
        var recorder = scene.GetSystem<AudioSystem>().Recorder!;
        scene.Instantiate(BattleWorld.Template(template), Vector3.Zero, Quaternion.Identity);
        scene.Step(1f / 60f);

        Assert.Equal(1, recorder.CountPlays(sound));
        Assert.Equal(0, scene.Log.WarningCount);
    }

    /// <summary>Every sound a shipped feedback names is a shipped sound (a misspelt one would play nothing).</summary>
    [Fact]
    public void Every_sound_a_shipped_feedback_names_is_shipped()
    {
        var loader = BattleWorld.Loader;
        var named = 0;
        foreach (var (name, _) in loader.FilesIn("feedbacks"))
        {
            foreach (var step in loader.GetAsset<FeedbackAsset>(name)!.Steps)
            {
                if (step.kind == FeedbackStepKind.Sound)
                {
                    named++;
                    Assert.True(loader.GetAsset<AudioClip>("sounds/" + step.sound) is not null, $"{name} names the sound '{step.sound}'");
                }
            }
        }

        Assert.True(named > 0);
    }

    /// <summary>
    /// The clips a feedback names are made when its player comes into play, not at the first play: a castle's
    /// fall does not stop the battle to make its rumble.
    /// </summary>
    [Fact]
    public void A_feedbacks_sound_is_made_with_its_player_not_at_its_first_play()
    {
        var loader = GameContent.CreateLoader(Path.Combine(AppContext.BaseDirectory, "content"));
        var scene = new Scene(1, new ContentCatalog(loader));
        LocalServices.InstallInMemory(scene.Services);
        scene.Step(1f / 60f);
        scene.Instantiate(loader.GetTemplate("fortifications/castle-smoke")!, Vector3.Zero, Quaternion.Identity);

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(1f / 60f);
        scene.Step(2.5f);
        var played = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, scene.GetSystem<AudioSystem>().Recorder!.CountPlays("sounds/castle-fall"));
        Assert.True(played < 64 * 1024, $"{played} bytes while playing");
    }
}
