/*
 * Times target searches on a field of two sides and prints single rounds rather than averages.
 * Each of the 400 rounds takes four timings in a fixed order, and each timing starts from the
 * state the one before it left. Only the last five rounds are printed, once the code has run many
 * times.
 */
using System.Diagnostics;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units;

namespace Warbanner.Bench;

internal static class StormProbe
{
    public static void Run(TextWriter output, int count)
    {
        var scene = new Scene(3);
        var random = new GameRandom(5);
        var units = new List<Character>();
        for (var i = 0; i < count; i++)
        {
            var enemy = i % 2 == 0;
            var obj = scene.Create("U" + i);
            obj.Tag = enemy ? "Enemy" : "Player";
            obj.Transform.Position = new Vector3(random.Range(-30f, 30f) + (enemy ? 20 : -20), 0, random.Range(-45f, 45f));
            var c = obj.AddComponent(new Character { attackTag = enemy ? "Player" : "Enemy", isRanged = random.Chance(0.3f) });
            c.Enabled = false;
            units.Add(c);
        }

        var registry = Character.RegistryOf(scene);
        void Storm() { foreach (var u in units) u.FindCurrentTarget(); }
        Storm();
        for (var round = 0; round < 400; round++)
        {
            foreach (var u in units) u.Transform.Position += new Vector3(0.01f, 0, 0);
            var t = Stopwatch.GetTimestamp();
            // Units 0 and 1 are on opposite sides, so this times one search from each side
            // straight after the move. It needs a count of at least two.
            units[0].FindCurrentTarget(); units[1].FindCurrentTarget();
            var build = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            t = Stopwatch.GetTimestamp();
            // Nothing moved since those two searches, so their cost as the first after the move
            // stays out of this figure.
            Storm();
            var first = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            // In rounds 49, 99 and so on the sides are restored from attackTag, since a unit's own
            // tag may be gone by then.
            units[round % units.Count].Owner.Tag = SceneObject.Untagged; if (round % 50 == 49) foreach (var u in units) u.Owner.Tag = u.attackTag == "Player" ? "Enemy" : "Player";
            t = Stopwatch.GetTimestamp();
            Storm();
            var second = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            foreach (var u in units) u.currentTarget = null;
            foreach (var u in units) u.Transform.Position += new Vector3(0.01f, 0, 0);
            t = Stopwatch.GetTimestamp();
            Storm();
            var fresh = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (round >= 395) output.WriteLine($"{count}: two rebuilds {build:0.000} ms, moved storm {first:0.000} ms, after a death {second:0.000} ms, no current {fresh:0.000} ms");
        }
    }
}
