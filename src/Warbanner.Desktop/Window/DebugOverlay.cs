/*
 * Keeps the last 120 frame times in a ring and draws their average and worst, with the renderer's
 * counts, over the finished scene. The play loop calls Record whether or not the overlay is shown,
 * so the figures are ready when it is switched on. Draw must run between BeginDrawing and
 * EndDrawing; it repeats a stored text and refreshes it from Summary now and then.
 */
using System.Globalization;
using Raylib_cs;
using Warbanner.Desktop.Rendering;
using Warbanner.Engine;

namespace Warbanner.Desktop.Window;

/// <summary>F3 shows frame time, draw calls and object counts in the top-left corner.</summary>
internal sealed class DebugOverlay
{
    private readonly float[] frameTimes = new float[120];
    private int next;
    private string text = string.Empty;
    /// <summary>
    /// Counts visible draws only, so the text is built at the first and then at every 15th after
    /// it.
    /// </summary>
    private int framesSinceText;

    public bool Visible { get; set; }

    public void Record(float frameSeconds)
    {
        frameTimes[next] = frameSeconds;
        next = (next + 1) % frameTimes.Length;
    }

    public void Draw(RenderStats stats, double stepMilliseconds)
    {
        if (!Visible)
        {
            return;
        }

        // The text is rebuilt a few times a second so the overlay itself does not allocate every frame.
        if (framesSinceText++ % 15 == 0)
        {
            var (average, worst) = Summary();
            // The floor of 0.01 ms keeps an average of 0 from dividing by zero.
            text = string.Create(
                CultureInfo.InvariantCulture,
                $"frame {average:0.0} ms (worst {worst:0.0})  {1000f / MathF.Max(0.01f, average):0} fps\nstep {stepMilliseconds:0.00} ms\ndraw calls {stats.DrawCalls}\nmodels {stats.ModelsDrawn} (culled {stats.ModelsCulled})\ntriangles {stats.Triangles}\nobjects {stats.Objects}");
        }

        Raylib.DrawRectangle(8, 8, 300, 132, new Color(20, 16, 12, 180));
        Raylib.DrawText(text, 16, 16, 18, new Color(240, 236, 220, 255));
    }

    private (float Average, float Worst) Summary()
    {
        var sum = 0f;
        var worst = 0f;
        var count = 0;
        foreach (var t in frameTimes)
        {
            // Slots not yet filled hold 0 and would drag the average down: after 10, 20 and 30 ms
            // it is 20, not 0.5.
            if (t <= 0f)
            {
                continue;
            }

            sum += t;
            worst = MathF.Max(worst, t);
            count++;
        }

        return count == 0 ? (0f, 0f) : (sum / count * 1000f, worst * 1000f);
    }

    public static double Milliseconds(long startTicks) => CostClock.MillisecondsSince(startTicks);
}
