/*
 * Measures that a busy battle of 200 units, once warmed up, allocates no managed memory while it
 * runs. FeedbackDriver components replay a hit and a money feedback on timers, and Run steps the
 * scene. The load is checked as well as the allocation, so a rain that had dried up could not
 * pass.
 */
using Warbanner.Engine.Effects;
using static Warbanner.Engine.Tests.Effects.EffectsKit;

namespace Warbanner.Engine.Tests.Effects;

[Collection(MeasuredAlone.Name)]
public class EffectsAllocationTests
{
    [Fact]
    public void A_steady_rain_of_sparks_texts_and_sounds_allocates_nothing_per_frame()
    {
        var scene = NewScene();
        // The shipped sparks with a clang added, so the rain has sounds as well.
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "feedbacks", "hit-sparks.yaml"));
        // The added line is one more item of the steps list, so the shipped file has to end inside
        // that list, indented by two spaces.
        var sparks = FeedbackAssetParser.Parse("content/feedbacks/clang.yaml", shipped.TrimEnd() + "\n  - { sound: sword-blow, volume: 0.8 }\n");
        var gold = Shipped("gold-delivery");
        var sounds = 0;
        scene.GetSystem<FeedbackSystem>().SoundRequested = _ => sounds++;
        for (var i = 0; i < 200; i++)
        {
            var unit = scene.Create("Unit " + i);
            var driver = unit.AddComponent<FeedbackDriver>();
            driver.hit = Player(scene, "Hit Feedback", sparks);
            driver.money = Player(scene, "Money Feedback", gold);
            driver.money.SetText("+5");
            // Start times spread over 0 to 0.29 s keep the units from all playing in the same
            // frame.
            driver.timer = (i % 30) * 0.01f;
        }

        Run(scene, 4f);
        var particles = scene.GetSystem<ParticleSystem>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var soundsBefore = sounds;
        Run(scene, 6f);
        // Read before the assertions, because their interpolated messages allocate on this same
        // thread.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(particles.LiveCount > 1000, $"{particles.LiveCount} live particles");
        Assert.True(scene.GetSystem<FeedbackSystem>().FloatingTexts.Length > 100);
        // 200 units playing about every 0.3 s for 6 s make nearly 4000 clangs, so 2000 leaves wide
        // room.
        Assert.True(sounds - soundsBefore > 2000);
        Assert.Equal(0, allocated);
    }
}
