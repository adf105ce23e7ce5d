using System.Globalization;
using System.Text.Json;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Platform;
using Warbanner.Game;
using Warbanner.Game.Sandbox;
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
    private const int Windows = 3;

    // The battle takes minutes to settle: while the fronts press together and the archers find foes in range,
    // its cost climbs (at 1,000 units by a quarter between the first and the third minute, mostly in the physics
    // of more arrows meeting denser crowds) and is flat only from about the third minute on. The windows are
    // measured after that, so the figures are those of the battle as it stays.
    private const int FillSeconds = 240;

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
        var battle = StressBattle.Build(scene, loader, count, replaceInFrame: false);

        // Fill the field, let the fronts meet and the battle settle.
        for (var i = 0; i < 60 * FillSeconds; i++)
        {
            battle.KeepAlive();
            scene.Step(Frame);
        }

        // As the game does at every scene load: collect once, then keep collections out of the battle.
        QuietHeap.Renew();
        var frames = (int)(measuredSeconds * 60);

        // Three windows one after the other; the times are those of the middle one (this machine's neighbours
        // can slow a whole window down), the bytes and collections those of all three together (the stricter).
        var windows = new (FrameFigures Figures, FrameProfile Profile)[Windows];
        var collectionsAtStart = GC.CollectionCount(0);
        var bytes = 0.0;
        var creations = 0.0;
        for (var w = 0; w < Windows; w++)
        {
            var meter = new FrameMeter(scene, frames);
            for (var i = 0; i < frames; i++)
            {
                battle.KeepAlive();
                meter.Step(Frame);
            }

            windows[w] = (meter.Finish(), meter.Profile);
            bytes += windows[w].Figures.BytesPerFrame * frames;
            creations += windows[w].Figures.CreationBytesPerFrame * frames;
        }

        var allFrames = frames * Windows;
        var allCollections = GC.CollectionCount(0) - collectionsAtStart;
        QuietHeap.End();
        Array.Sort(windows, static (a, b) => a.Figures.FrameMsMean.CompareTo(b.Figures.FrameMsMean));
        var (middle, profile) = windows[Windows / 2];
        var figures = middle with
        {
            BytesPerFrame = Math.Round(bytes / allFrames, 1),
            CreationBytesPerFrame = Math.Round(creations / allFrames, 1),
            CollectionsPerMinute = Math.Round(allCollections / (allFrames * Frame / 60.0), 2),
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

    private sealed record Result(int units, double frameMsMean, double frameMsP99, double bytesPerFrame, double gcPerMinute, double instantiationBytesPerFrame, Dictionary<string, double> shares)
    {
        public string Share(string part) => shares[part].ToString("P0", CultureInfo.InvariantCulture);
    }
}
