/*
 * Checks that a Character's quick target choice, FindCurrentTarget, picks the very object that
 * FindCurrentTargetByPlainPass picks. Two tests build random battlefields from a fixed seed, run
 * both methods from the same starting target and compare the results by reference. The first asks
 * once per fresh field, while the second keeps one field and its searchers through a run of
 * changes, so answers remembered from earlier choices are put to the test. The third sets out by
 * hand one case where a remembered answer has to be dropped.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Units;

public sealed class TargetIndexPropertyTests
{
    /// <summary>
    /// On thousands of random battlefields (whole-number positions so distances tie often, units on walls, switched-off
    /// units, current targets near, far, dead or missing) the grid's choice equals the plain pass over the tag.
    /// </summary>
    [Fact]
    public void The_fast_target_choice_equals_the_plain_pass_in_engine_order()
    {
        // One seeded generator feeds all layouts in turn, so a failing layout number comes up
        // again on the next run. Adding, removing or reordering a draw changes every layout after
        // it.
        var random = new GameRandom(2024);
        for (var layout = 0; layout < 3000; layout++)
        {
            var scene = new Scene(layout);
            // The upper bound is exclusive, so a field holds 0 to 39 enemies, or 0 to 399 in the
            // crowded case. Zero matters too: both methods must then agree with no enemy to find.
            var count = random.Range(0, random.Chance(0.2f) ? 400 : 40);
            // A spread of 6 gives x from -6 to 5 and z from -3 to 2, only 72 ground spots. A crowd
            // of up to 399 must share them, which forces equal distances and tests the order in
            // which ties are settled.
            var spread = random.Chance(0.3f) ? 6 : 40;
            var candidates = new List<SceneObject>();
            for (var i = 0; i < count; i++)
            {
                var obj = scene.Create("Enemy " + i);
                obj.Tag = "Enemy";
                obj.Transform.Position = new Vector3(random.Range(-spread, spread), random.Chance(0.15f) ? 5 : 0, random.Range(-spread / 2, spread / 2));
                // The wall flag is drawn apart from the height, so units flagged as on a wall may
                // stand at 0 and unflagged ones at 5.
                obj.AddComponent(new Character { isOnWall = random.Chance(0.15f) });
                if (random.Chance(0.1f))
                {
                    obj.SetActive(false);
                }

                // Switched-off enemies are listed as well, so one of them can be drawn below as
                // the current target.
                candidates.Add(obj);
            }

            var searcher = scene.Create("Searcher").AddComponent(new Character { attackTag = "Enemy", isRanged = random.Chance(0.5f) });
            searcher.Transform.Position = new Vector3(random.Range(-spread, spread), random.Chance(0.2f) ? 5 : 0, random.Range(-spread / 2, spread / 2));
            SceneObject? current = null;
            // A draw of 0 leaves the searcher without a target, and so do 1 and 3 when the field
            // is empty.
            var pick = random.Range(0, 4);
            if (pick == 1 && candidates.Count > 0)
            {
                current = candidates[random.Range(0, candidates.Count)];
            }
            else if (pick == 2)
            {
                // This target is never given the Enemy tag or a Character, yet lies within 3 units
                // of the searcher on each axis, so a held target need not be among the candidates.
                current = scene.Create("Fallen");
                current.Transform.Position = searcher.Transform.Position + new Vector3(random.Range(-3f, 3f), 0, random.Range(-3f, 3f));
            }
            else if (pick == 3 && candidates.Count > 0)
            {
                current = candidates[random.Range(0, candidates.Count)];
                // The searcher keeps its reference to the destroyed object, so both methods start
                // from a dead target.
                scene.Destroy(current);
            }

            searcher.currentTarget = current;
            searcher.FindCurrentTargetByPlainPass();
            var expected = searcher.currentTarget;
            // The plain pass has overwritten currentTarget. Without putting the starting target
            // back, the second method would begin from the first one's answer and the comparison
            // would prove little.
            searcher.currentTarget = current;
            searcher.FindCurrentTarget();

            // Identity is compared, not distance: choosing another enemy equally far away counts
            // as a failure.
            Assert.True(ReferenceEquals(expected, searcher.currentTarget),
                $"layout {layout}: plain pass chose {expected?.Name ?? "none"}, grid chose {searcher.currentTarget?.Name ?? "none"}");
        }
    }

    /// <summary>
    /// Searchers re-choosing after every change of a living field (deaths, bodies removed, units switched off and
    /// on, arrivals, jumps and small steps of enemies and searchers, new frames, wall flags changing between frames)
    /// always get what the plain pass gives, so remembering answers between re-choices never keeps a stale target.
    /// </summary>
    [Fact]
    public void Re_choosing_through_a_changing_field_equals_the_plain_pass()
    {
        var random = new GameRandom(77);
        for (var layout = 0; layout < 600; layout++)
        {
            var scene = new Scene(layout);
            var spread = random.Chance(0.4f) ? 6 : 30;
            var enemies = new List<SceneObject>();

            Vector3 RandomPlace() => new(random.Range(-spread, spread), random.Chance(0.1f) ? 5 : 0, random.Range(-spread / 2, spread / 2));

            SceneObject AddEnemy()
            {
                var obj = scene.Create("Enemy " + enemies.Count);
                obj.Tag = "Enemy";
                obj.Transform.Position = RandomPlace();
                obj.AddComponent(new Character { isOnWall = random.Chance(0.15f) }).Enabled = false;
                // Enemies are never taken off this list, even when destroyed, so the count gives
                // each new one a unique name and later draws can land on a dead one.
                enemies.Add(obj);
                return obj;
            }

            // The count is drawn once, in the initialiser. Drawn in the condition instead, it
            // would change on every pass.
            for (var i = random.Range(0, random.Chance(0.2f) ? 200 : 30); i > 0; i--)
            {
                AddEnemy();
            }

            // A few ride on a carrier (a siege tower, say) and move only with it.
            var carrier = scene.Create("Carrier");
            for (var i = random.Range(0, 4); i > 0 && enemies.Count > 0; i--)
            {
                enemies[random.Range(0, enemies.Count)].SetParent(carrier);
            }

            var searchers = new List<Character>();
            for (var i = 0; i < 8; i++)
            {
                var searcher = scene.Create("Searcher " + i).AddComponent(new Character { attackTag = "Enemy", isRanged = random.Chance(0.5f) });
                searcher.Enabled = false;
                searcher.Transform.Position = RandomPlace();
                searchers.Add(searcher);
            }

            for (var step = 0; step < 60; step++)
            {
                var some = enemies.Count > 0 ? enemies[random.Range(0, enemies.Count)] : null;
                // All twelve values have a case, but a case whose guard fails does nothing. The
                // searchers then choose again on an unchanged field, which is also worth checking.
                switch (random.Range(0, 12))
                {
                    case 0 when some is not null:
                        // The enemy stops being a candidate while its object stays where it was;
                        // case 8 can give the tag back.
                        some.Tag = SceneObject.Untagged;
                        break;
                    case 1 when some is not null:
                        scene.Destroy(some);
                        break;
                    case 2 when some is not null:
                        some.SetActive(!some.ActiveSelf);
                        break;
                    case 3:
                        AddEnemy();
                        break;
                    case 4 when some is not null:
                        some.Transform.Position += new Vector3(random.Range(-2, 3), 0, random.Range(-2, 3));
                        break;
                    case 5:
                        searchers[random.Range(0, searchers.Count)].Transform.Position = RandomPlace();
                        break;
                    case 6:
                        scene.Step(1f / 60f);
                        break;
                    case 7 when some?.GetComponent<Character>() is { } unit:
                        unit.isOnWall = !unit.isOnWall;
                        // A new frame begins before anyone chooses again, so the two methods are
                        // not compared within the frame in which a wall flag changed.
                        scene.Step(1f / 60f);
                        break;
                    case 8 when some is not null && some.IsAlive:
                        some.Tag = "Enemy";
                        break;
                    case 9:
                        // The whole field walks a little, as it does every frame.
                        foreach (var enemy in enemies)
                        {
                            if (enemy.IsAlive)
                            {
                                enemy.Transform.Position += new Vector3(random.Range(-0.3f, 0.3f), 0, random.Range(-0.3f, 0.3f));
                            }
                        }

                        break;
                    case 11:
                        // Riders change place here without their own Transform being written, so a
                        // remembered answer must also take account of a parent's movement. The
                        // turn can carry a rider far from the carrier much further than the shift
                        // does.
                        carrier.Transform.Position += new Vector3(random.Range(-0.5f, 0.5f), 0, random.Range(-0.5f, 0.5f));
                        carrier.Transform.Rotate(new Vector3(0, random.Range(-20f, 20f), 0));
                        break;
                    case 10:
                        foreach (var walker in searchers)
                        {
                            walker.Transform.Position += new Vector3(random.Range(-0.3f, 0.3f), 0, random.Range(-0.3f, 0.3f));
                        }

                        break;
                }

                for (var i = 0; i < searchers.Count; i++)
                {
                    var searcher = searchers[i];
                    // This is the answer from the previous step, or null at first. Both methods
                    // start from it, and the grid's answer is left in place as the start of the
                    // next step.
                    var current = searcher.currentTarget;
                    searcher.FindCurrentTargetByPlainPass();
                    var expected = searcher.currentTarget;
                    searcher.currentTarget = current;
                    searcher.FindCurrentTarget();
                    Assert.True(ReferenceEquals(expected, searcher.currentTarget),
                        $"layout {layout} step {step} searcher {i}: plain pass chose {expected?.Name ?? "none"}, grid chose {searcher.currentTarget?.Name ?? "none"}");
                }
            }
        }
    }

    /// <summary>
    /// A remembered nearest target gives way to another that first drew back and then walked up nearer: between the
    /// two choices that one moved twice as far as it strayed from where the field was indexed.
    /// </summary>
    [Fact]
    public void A_remembered_nearest_target_gives_way_to_one_that_walked_up_nearer()
    {
        var scene = new Scene(1);
        SceneObject Enemy(string name, float x)
        {
            var obj = scene.Create(name);
            obj.Tag = "Enemy";
            obj.Transform.Position = new Vector3(x, 0, 0);
            return obj;
        }

        // Near is 9.8 from a searcher at the origin and the walker 10, so a gap of only 0.2
        // decides the first choice.
        var near = Enemy("Near", 9.8f);
        var walker = Enemy("Walker", -10f);
        var searcher = scene.Create("Searcher").AddComponent(new Character { attackTag = "Enemy" });
        searcher.Enabled = false;

        searcher.FindCurrentTarget();
        Assert.Same(near, searcher.currentTarget);
        walker.Transform.Position = new Vector3(-10.5f, 0, 0);
        // This middle choice is needed: it gives the searcher an answer made while the walker
        // stood at 10.5, half a unit from where it was first seen.
        searcher.FindCurrentTarget();
        Assert.Same(near, searcher.currentTarget);
        // The walker is again only 0.5 from its first place, but has come 1.0 nearer since the
        // last choice. Allowing for just 0.5 would put it no nearer than 10.0 and wrongly keep
        // Near at 9.8; it really stands at 9.5.
        walker.Transform.Position = new Vector3(-9.5f, 0, 0);
        searcher.FindCurrentTarget();
        Assert.Same(walker, searcher.currentTarget);
    }
}
