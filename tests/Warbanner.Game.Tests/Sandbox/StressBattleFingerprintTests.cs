using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Services;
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
                marks.Add(Fingerprint(scene).ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Assert.Equal(0, scene.Log.ErrorCount);
        Assert.True(Expected == string.Join(" ", marks), "the battle now stands at: " + string.Join(" ", marks));
    }

    private const string Expected = "35fdac8ff2467cf4 71cf4ca401c277d5 a9af678dab0e1b50";

    /// <summary>Every live object's place and turn, bit for bit, in creation order.</summary>
    private static ulong Fingerprint(Scene scene)
    {
        var hash = 1469598103934665603UL;
        void Mix(float value)
        {
            hash ^= BitConverter.SingleToUInt32Bits(value);
            hash *= 1099511628211UL;
        }

        var all = scene.AllObjects;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is { IsAlive: true } obj)
            {
                var p = obj.Transform.Position;
                var r = obj.Transform.Rotation;
                Mix(p.X);
                Mix(p.Y);
                Mix(p.Z);
                Mix(r.X);
                Mix(r.Y);
                Mix(r.Z);
                Mix(r.W);
            }
        }

        return hash;
    }
}
