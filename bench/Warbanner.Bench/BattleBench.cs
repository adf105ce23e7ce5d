using System.Globalization;
using System.Text.Json;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Services;
using Warbanner.Game;
using Warbanner.Game.Sandbox;
using Warbanner.Game.Units;

namespace Warbanner.Bench;

/// <summary>
/// A generated stress battle at a fixed 1/60 s frame: a wide field, both castles with shooting watchtowers, mixed
/// kinds of both sides (melee and ranged) marching, fighting, dying and being replaced so the count alive stays at
/// the target. Bytes per frame leave out what cloning new units and projectiles allocates (reported apart). Above
/// 1,000 units the field grows with the army, so every size is fought as densely, and the growth of the frame with
/// the army is printed as an exponent (frame time ~ units^k), with and without the choosing of targets.
/// </summary>
public static class BattleBench
{
    private const float Frame = 1f / 60f;
    private const int Windows = 3;

    // The battle takes minutes to settle: while the fronts press together and the archers find foes in range,
    // its cost climbs (at 1,000 units by a quarter between the first and the third minute, mostly in the physics
    // of more arrows meeting denser crowds) and is flat only from about the third minute on. The windows are
    // measured after that, so the figures are those of the battle as it stays.
    private const int FillSeconds = 240;

    public static void Run(TextWriter output, IReadOnlyList<int>? counts = null, double measuredSeconds = 20)
    {
        counts ??= [100, 400, 1000, 2000, 4000, 8000];
        var loader = GameContent.CreateLoader(Path.Combine(AppContext.BaseDirectory, "content"));
        var results = new List<Result>();
        output.WriteLine("units | frame ms mean | p99 | bytes/frame | GC/min | new objects bytes/frame | targeting | movement and paths | physics | animation | rest");

        // Every battle is filled first; then the windows are taken in rounds of one window per size, so that a slow
        // spell of this machine's neighbours falls on every size alike instead of on one of them (the sizes are
        // compared with each other).
        var battles = counts.Select(count => Fill(loader, count)).ToList();
        var frames = (int)(measuredSeconds * 60);

        // As the game does at every scene load: collect once, then keep collections out of the battle.
        QuietHeap.Renew();
        for (var w = 0; w < Windows; w++)
        {
            foreach (var battle in battles)
            {
                battle.MeasureWindow(w, frames);
            }
        }

        QuietHeap.End();
        foreach (var battle in battles)
        {
            var result = battle.Result(frames);
            results.Add(result);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{result.units,5} | {result.frameMsMean,13:0.000} | {result.frameMsP99:0.000} | {result.bytesPerFrame,11:0} | {result.gcPerMinute,6:0.0} | {result.instantiationBytesPerFrame,23:0} | {result.Share("targeting")} | {result.Share("navigation")} | {result.Share("physics")} | {result.Share("animation")} | {result.Share("rest")}"));
        }

        PrintGrowth(output, results);
        output.WriteLine(JsonSerializer.Serialize(results.Select(r => new { r.units, r.frameMsMean, r.frameMsP99, r.bytesPerFrame, r.gcPerMinute, r.instantiationBytesPerFrame })));
    }

    // The slope of log(frame time) against log(units) over the sizes from 1,000 up, fitted by least squares: 1 is
    // work growing as the army does. Targeting is shown apart, as it holds the one rule whose work grows faster (every
    // death sends every unit of the other side to choose again).
    private static void PrintGrowth(TextWriter output, List<Result> results)
    {
        var big = results.Where(r => r.units >= StressBattle.PlainFieldUnits).ToList();
        if (big.Count < 2)
        {
            return;
        }

        var whole = Slope(big, r => r.frameMsMean);
        var withoutTargeting = Slope(big, r => r.frameMsMean * (1 - r.shares["targeting"]));
        var targeting = Slope(big, r => Math.Max(1e-6, r.frameMsMean * r.shares["targeting"]));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"growth: from {big[0].units} to {big[^1].units} units: frame ~ units^{whole:0.00}, without targeting ^{withoutTargeting:0.00}, targeting alone ^{targeting:0.00}"));
    }

    private static double Slope(List<Result> results, Func<Result, double> cost)
    {
        var xs = results.Select(r => Math.Log(r.units)).ToArray();
        var ys = results.Select(r => Math.Log(cost(r))).ToArray();
        var mx = xs.Average();
        var my = ys.Average();
        var num = 0.0;
        var den = 0.0;
        for (var i = 0; i < xs.Length; i++)
        {
            num += (xs[i] - mx) * (ys[i] - my);
            den += (xs[i] - mx) * (xs[i] - mx);
        }

        return num / den;
    }

    private static Battle Fill(Warbanner.Engine.Content.ContentLoader loader, int count)
    {
        var scene = new Scene(seed: count);
        LocalServices.InstallInMemory(scene.Services);
        scene.GetSystem<AudioSystem>().Recorder!.RecordLimit = 0;
        var stress = StressBattle.Build(scene, loader, count, replaceInFrame: false, growField: true);

        // Fill the field, let the fronts meet and the battle settle.
        for (var i = 0; i < 60 * FillSeconds; i++)
        {
            stress.KeepAlive();
            scene.Step(Frame);
        }

        return new Battle(count, scene, stress);
    }

    /// <summary>
    /// One settled battle and its measured windows; the times are those of the middle window (a slow neighbour can
    /// spoil a whole window), the bytes and collections those of all the windows together (the stricter).
    /// </summary>
    private sealed class Battle(int count, Scene scene, StressBattle stress)
    {
        private readonly (FrameFigures Figures, FrameProfile Profile)[] windows = new (FrameFigures, FrameProfile)[Windows];
        private double bytes;
        private double creations;
        private int collections;

        public void MeasureWindow(int w, int frames)
        {
            var collectionsAtStart = GC.CollectionCount(0);
            var meter = new FrameMeter(scene, frames);
            for (var i = 0; i < frames; i++)
            {
                stress.KeepAlive();
                meter.Step(Frame);
            }

            windows[w] = (meter.Finish(), meter.Profile);
            collections += GC.CollectionCount(0) - collectionsAtStart;
            bytes += windows[w].Figures.BytesPerFrame * frames;
            creations += windows[w].Figures.CreationBytesPerFrame * frames;
        }

        public Result Result(int frames)
        {
            var allFrames = frames * Windows;
            Array.Sort(windows, static (a, b) => a.Figures.FrameMsMean.CompareTo(b.Figures.FrameMsMean));
            var (middle, profile) = windows[Windows / 2];
            var figures = middle with
            {
                BytesPerFrame = Math.Round(bytes / allFrames, 1),
                CreationBytesPerFrame = Math.Round(creations / allFrames, 1),
                CollectionsPerMinute = Math.Round(collections / (allFrames * Frame / 60.0), 2),
            };
            if (Environment.GetEnvironmentVariable("WARBANNER_BENCH_BYTES") is not null)
            {
                Console.Error.WriteLine(count + " units, bytes per frame by phase in the middle window, creations apart: " + string.Join(", ",
                    Enum.GetValues<FramePhase>().Select(p => $"{p} {(profile.Bytes(p) - profile.CreationBytes(p)) / (double)frames:0.0}")));
            }

            var total = figures.FrameMsMean * frames;
            var targeting = profile.SectionMilliseconds(TargetIndex.ProfileSection);
            var navigation = profile.SystemMilliseconds<NavigationSystem>();
            var physics = profile.Milliseconds(FramePhase.Physics);
            var animation = profile.SystemMilliseconds<AnimationSystem>();
            return new Result(
                count,
                figures.FrameMsMean,
                figures.FrameMsP99,
                figures.BytesPerFrame,
                figures.CollectionsPerMinute,
                figures.CreationBytesPerFrame,
                new Dictionary<string, double>
                {
                    ["targeting"] = targeting / total,
                    ["navigation"] = navigation / total,
                    ["physics"] = physics / total,
                    ["animation"] = animation / total,
                    ["rest"] = Math.Max(0, total - targeting - navigation - physics - animation) / total,
                });
        }
    }

    private sealed record Result(int units, double frameMsMean, double frameMsP99, double bytesPerFrame, double gcPerMinute, double instantiationBytesPerFrame, Dictionary<string, double> shares)
    {
        public string Share(string part) => shares[part].ToString("P0", CultureInfo.InvariantCulture);
    }
}
