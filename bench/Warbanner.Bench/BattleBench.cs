using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Platform;
using Warbanner.Game;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Bench;

/// <summary>
/// A generated stress battle at a fixed 1/60 s frame: a wide field, both castles with shooting watchtowers, mixed
/// kinds of both sides (melee and ranged) marching, fighting, dying and being replaced so the count alive stays at
/// the target. Bytes per frame leave out what cloning new units and projectiles allocates (reported apart).
/// </summary>
public static class BattleBench
{
    private const float Frame = 1f / 60f;
    private const int SpawnsPerFrame = 24;

    private static readonly string[] PlayerKinds = ["units/player/swordsman", "units/player/spearman", "units/player/knight", "units/player/archer", "units/player/crossbowman"];
    private static readonly string[] EnemyKinds = ["units/green/swordsman", "units/green/spearman", "units/green/knight", "units/green/archer", "units/red/crossbowman"];

    public static void Run(TextWriter output, IReadOnlyList<int>? counts = null, double measuredSeconds = 20)
    {
        counts ??= [100, 400, 1000, 2000];
        var loader = GameContent.CreateLoader(Path.Combine(AppContext.BaseDirectory, "content"));
        var results = new List<Result>();
        output.WriteLine("units | frame ms mean | p99 | bytes/frame | GC/min | new objects bytes/frame | targeting | movement and paths | physics | animation | rest");
        foreach (var count in counts)
        {
            var result = Measure(loader, count, measuredSeconds);
            results.Add(result);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{result.units,5} | {result.frameMsMean,13:0.000} | {result.frameMsP99:0.000} | {result.bytesPerFrame,11:0} | {result.gcPerMinute,6:0.0} | {result.instantiationBytesPerFrame,23:0} | {result.Share("targeting")} | {result.Share("navigation")} | {result.Share("physics")} | {result.Share("animation")} | {result.Share("rest")}"));
        }

        output.WriteLine(JsonSerializer.Serialize(results.Select(r => new { r.units, r.frameMsMean, r.frameMsP99, r.bytesPerFrame, r.gcPerMinute, r.instantiationBytesPerFrame })));
    }

    private static Result Measure(Warbanner.Engine.Content.ContentLoader loader, int count, double measuredSeconds)
    {
        var scene = new Scene(seed: count);
        LocalServices.InstallInMemory(scene.Services);
        scene.GetSystem<AudioSystem>().Recorder!.RecordLimit = 0;
        var ground = scene.Create("Ground");
        ground.Tag = NavigationSystem.GroundTag;
        ground.AddComponent(new NavSurface { size = new Vector3(200, 0, 100) });
        Castle(scene, "Player Castle", new Vector3(-95, 0, 0));
        Castle(scene, "Enemy Castle", new Vector3(95, 0, 0));
        foreach (var z in new[] { -25f, 25f })
        {
            Watchtower(scene, loader.GetTemplate("fortifications/watchtower-player")!, new Vector3(-70, 0, z));
            Watchtower(scene, loader.GetTemplate("fortifications/watchtower-enemy")!, new Vector3(70, 0, z));
        }

        scene.GetSystem<NavigationSystem>().MarkDirty();
        var player = PlayerKinds.Select(k => loader.GetTemplate(k)!).ToArray();
        var enemy = EnemyKinds.Select(k => loader.GetTemplate(k)!).ToArray();
        var registry = Character.RegistryOf(scene);

        void KeepAlive()
        {
            var alivePlayer = 0;
            var aliveEnemy = 0;
            var units = registry.Units;
            for (var i = 0; i < units.Count; i++)
            {
                if (units[i].isDead)
                {
                    continue;
                }

                if (units[i].Owner.CompareTag("Enemy"))
                {
                    aliveEnemy++;
                }
                else
                {
                    alivePlayer++;
                }
            }

            for (var s = 0; s < SpawnsPerFrame && (alivePlayer < count / 2 || aliveEnemy < count / 2); s++)
            {
                if (alivePlayer < count / 2)
                {
                    Spawn(scene, player[scene.Random.Range(0, player.Length)], -80, alivePlayer++);
                }

                if (aliveEnemy < count / 2)
                {
                    Spawn(scene, enemy[scene.Random.Range(0, enemy.Length)], 80, aliveEnemy++);
                }
            }
        }

        // Fill the field and let the fronts meet.
        for (var i = 0; i < 60 * 45; i++)
        {
            KeepAlive();
            scene.Step(Frame);
        }

        // As the game does at every scene load: collect once, then keep collections out of the battle.
        QuietHeap.Renew();
        var profile = new FrameProfile();
        scene.Profile = profile;
        var frames = (int)(measuredSeconds * 60);
        var costs = new double[frames];
        var gcBefore = GC.CollectionCount(0);
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
       
        for (var i = 0; i < frames; i++)
        {
            KeepAlive();
            var start = Stopwatch.GetTimestamp();
            scene.Step(Frame);
            costs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;
        QuietHeap.End();
        scene.Profile = null;
        if (Environment.GetEnvironmentVariable("WARBANNER_BENCH_BYTES") is not null)
        {
            Console.Error.WriteLine(count + " units, bytes per frame by phase (creations included): " + string.Join(", ",
                Enum.GetValues<FramePhase>().Select(p => $"{p} {profile.Bytes(p) / (double)frames:0}")) + $", creations {profile.InstantiationBytes / (double)frames:0}");
        }

        Array.Sort(costs);
        var total = costs.Sum();
        var targeting = profile.SectionMilliseconds(TargetIndex.ProfileSection);
        var navigation = profile.SystemMilliseconds<NavigationSystem>();
        var physics = profile.Milliseconds(FramePhase.Physics);
        var animation = profile.SystemMilliseconds<AnimationSystem>();
        return new Result(
            count,
            Math.Round(costs.Average(), 4),
            Math.Round(costs[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)], 4),
            Math.Round((double)(bytes - profile.InstantiationBytes) / frames, 1),
            Math.Round(gcs / (measuredSeconds / 60.0), 2),
            Math.Round((double)profile.InstantiationBytes / frames, 1),
            new Dictionary<string, double>
            {
                ["targeting"] = targeting / total,
                ["navigation"] = navigation / total,
                ["physics"] = physics / total,
                ["animation"] = animation / total,
                ["rest"] = Math.Max(0, total - targeting - navigation - physics - animation) / total,
            });
    }

    private static void Spawn(Scene scene, Template template, float x, int index)
    {
        var z = -45f + ((index * 7.3f) % 90f);
        var obj = scene.Instantiate(template, new Vector3(x + scene.Random.Range(-6f, 6f), 0, z), Quaternion.Identity);
        obj.GetComponent<Character>()!.currentState = battleState.ATTACK;
    }

    private static void Castle(Scene scene, string tag, Vector3 position)
    {
        var obj = scene.Create(tag);
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.AddComponent(new Castle { lives = 1e9f, size = 6 });
        obj.AddComponent(new BoxCollider { size = new Vector3(12, 5, 12), center = new Vector3(0, 2.5f, 0), isObstacle = true, layer = PhysicsLayer.Building });
    }

    private static void Watchtower(Scene scene, Template template, Vector3 position)
    {
        var tower = scene.Instantiate(template, position, Quaternion.Identity);
        tower.GetComponent<Castle>()!.lives = 1e9f;
    }

    private sealed record Result(int units, double frameMsMean, double frameMsP99, double bytesPerFrame, double gcPerMinute, double instantiationBytesPerFrame, Dictionary<string, double> shares)
    {
        public string Share(string part) => shares[part].ToString("P0", CultureInfo.InvariantCulture);
    }
}
