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
        var random = new GameRandom(2024);
        for (var layout = 0; layout < 3000; layout++)
        {
            var scene = new Scene(layout);
            var count = random.Range(0, 40);
            var spread = random.Chance(0.3f) ? 6 : 40;
            var candidates = new List<SceneObject>();
            for (var i = 0; i < count; i++)
            {
                var obj = scene.Create("Enemy " + i);
                obj.Tag = "Enemy";
                obj.Transform.Position = new Vector3(random.Range(-spread, spread), random.Chance(0.15f) ? 5 : 0, random.Range(-spread / 2, spread / 2));
                obj.AddComponent(new Character { isOnWall = random.Chance(0.15f) });
                if (random.Chance(0.1f))
                {
                    obj.SetActive(false);
                }

                candidates.Add(obj);
            }

            var searcher = scene.Create("Searcher").AddComponent(new Character { attackTag = "Enemy", isRanged = random.Chance(0.5f) });
            searcher.Transform.Position = new Vector3(random.Range(-spread, spread), random.Chance(0.2f) ? 5 : 0, random.Range(-spread / 2, spread / 2));
            SceneObject? current = null;
            var pick = random.Range(0, 4);
            if (pick == 1 && candidates.Count > 0)
            {
                current = candidates[random.Range(0, candidates.Count)];
            }
            else if (pick == 2)
            {
                current = scene.Create("Fallen");
                current.Transform.Position = searcher.Transform.Position + new Vector3(random.Range(-3f, 3f), 0, random.Range(-3f, 3f));
            }
            else if (pick == 3 && candidates.Count > 0)
            {
                current = candidates[random.Range(0, candidates.Count)];
                scene.Destroy(current);
            }

            searcher.currentTarget = current;
            searcher.FindCurrentTargetByPlainPass();
            var expected = searcher.currentTarget;
            searcher.currentTarget = current;
            searcher.FindCurrentTarget();

            Assert.True(ReferenceEquals(expected, searcher.currentTarget),
                $"layout {layout}: plain pass chose {expected?.Name ?? "none"}, grid chose {searcher.currentTarget?.Name ?? "none"}");
        }
    }
}
