/*
 * Builds a field of two opposing sides and prints the mean milliseconds that one FindCurrentTarget
 * call on each unit takes in three situations. Run sets the situation up and the local Storm times
 * it, so the order of steps within a round decides what each figure means. The setup work between
 * storms stays outside the timed spans.
 */
using System.Globalization;
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units;

namespace Warbanner.Bench;

/// <summary>
/// Re-targeting storms alone: every unit of a field re-choosing its target, after the whole field took a step (the
/// first storm of a frame), after one more death (the next ones), and with no target remembered at all.
/// </summary>
public static class StormBench
{
    public static void Run(TextWriter output, int count)
    {
        // Fixed seeds give the same field for the same count, so runs can be compared.
        var scene = new Scene(3);
        var random = new GameRandom(5);
        var units = new List<Character>();
        for (var i = 0; i < count; i++)
        {
            var enemy = i % 2 == 0;
            var obj = scene.Create("Unit " + i);
            obj.Tag = enemy ? "Enemy" : "Player";
            // Enemies stand between x -10 and 50 and players between -50 and 10, so the sides
            // overlap around the middle.
            obj.Transform.Position = new Vector3(random.Range(-30f, 30f) + (enemy ? 20 : -20), 0, random.Range(-45f, 45f));
            var unit = obj.AddComponent(new Character { attackTag = enemy ? "Player" : "Enemy", isRanged = random.Chance(0.3f) });
            unit.Enabled = false;
            units.Add(unit);
        }

        double Storm()
        {
            var start = CostClock.Now();
            for (var i = 0; i < units.Count; i++)
            {
                units[i].FindCurrentTarget();
            }

            return CostClock.MillisecondsSince(start);
        }

        // This result is dropped: it takes the first-call costs out of the averages.
        Storm();
        double stepped = 0, death = 0, fresh = 0;
        const int Rounds = 300;
        var fallen = 0;
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var unit in units)
            {
                unit.Transform.Position += new Vector3(0.01f, 0, 0);
            }

            stepped += Storm();
            // The tag is not given back, so after ten rounds a field of ten or more units has ten
            // untagged.
            units[fallen++ % units.Count].Owner.Tag = SceneObject.Untagged;
            death += Storm();
            foreach (var unit in units)
            {
                unit.currentTarget = null;
            }

            fresh += Storm();
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"storm.units_{count} after_a_step_ms={stepped / Rounds:0.000} after_a_death_ms={death / Rounds:0.000} nothing_remembered_ms={fresh / Rounds:0.000}"));
    }
}
