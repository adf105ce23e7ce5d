using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;
using Warbanner.Game.Replays;
using Warbanner.Game.Sandbox;

namespace Warbanner.Game.Tests.Sandbox;

/// <summary>
/// A dense battle must play the same from one build to the next unless a change means it to. "1 Green" is too
/// sparse to notice, say, a change in the order the crowd sums its pushes or in how a target is chosen among
/// many; a thousand units packed on the stress field notice within seconds. When a change is meant to alter
/// battles, take the new figures from the failure message.
/// </summary>
public sealed class StressBattleFingerprintTests
{
    [Fact]
    public void A_thousand_units_stand_where_they_always_have_after_fifteen_seconds()
    {
        var loader = GameContent.CreateLoader(Path.Combine(AppContext.BaseDirectory, "content"));
        var scene = new Scene(seed: 1000);
        LocalServices.InstallInMemory(scene.Services);
        scene.GetSystem<AudioSystem>().Recorder!.RecordLimit = 0;
        var stress = StressBattle.Build(scene, loader, 1000, replaceInFrame: false);
        var marks = new List<string>();
        for (var frame = 1; frame <= 15 * 60; frame++)
        {
            stress.KeepAlive();
            scene.Step(1f / 60f);
            if (frame % (5 * 60) == 0)
            {
                marks.Add(BattleStateHash.Of(scene).ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal(0, scene.Log.ErrorCount);
        Assert.True(Expected == string.Join(" ", marks), "the battle now stands at: " + string.Join(" ", marks));
    }

    private const string Expected = "d99480d251f09d4b 9d835348700d24fd fe685581b1ccd9d6";
}
