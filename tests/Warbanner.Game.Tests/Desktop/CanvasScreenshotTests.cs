// This test is the window's own: it reads the screenshot back through the window's library.
#pragma warning disable RS0030
using System.Numerics;
using Raylib_cs;
using Warbanner.Desktop.Interface;
using Warbanner.Desktop.Window;
using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Tests.Desktop;

/// <summary>
/// The interface drawn by the real window into a screenshot and read back pixel by pixel. Without a display
/// (a plain test run) the window refuses and there is nothing to look at; under xvfb-run it checks the picture.
/// </summary>
public class CanvasScreenshotTests
{
    private static readonly Colour Wood = Colour.FromBytes(0x3B, 0x2A, 0x1E);
    private static readonly Colour Gold = Colour.FromBytes(0xE8, 0xB9, 0x23);

    /// <summary>
    /// Positions count from the centre of a 1920 x 1080 canvas with Y upwards, and each panel is
    /// centred on its position. The pixel checks below rely on these numbers, so a panel moved here
    /// needs its sample points moved too.
    /// </summary>
    private static Scene Hud()
    {
        var scene = new Scene();
        var hud = scene.Create("HUD");
        hud.AddComponent<Canvas>();
        Panel(scene, hud, "Panel", new Vector2(-400f, 0f), new Vector2(400f, 300f), Wood, FillMethod.None, 1f, 0);
        // A cooldown dial filled half way, clockwise from the top: its right half is gold, its left half empty.
        Panel(scene, hud, "Dial", new Vector2(400f, 0f), new Vector2(300f, 300f), Gold, FillMethod.Radial360, 0.5f, 2);
        // A bar filled a quarter from the left.
        Panel(scene, hud, "Bar", new Vector2(0f, -350f), new Vector2(800f, 60f), Gold, FillMethod.Horizontal, 0.25f, 0);
        return scene;
    }

    private static void Panel(Scene scene, SceneObject parent, string name, Vector2 at, Vector2 size, Colour colour, FillMethod fill, float amount, int origin)
    {
        var panel = scene.Create(name, parent);
        var rect = panel.AddComponent<UIRect>();
        rect.anchoredPosition = at;
        rect.sizeDelta = size;
        var image = panel.AddComponent<Warbanner.Engine.UI.Image>();
        image.color = colour;
        image.fillMethod = fill;
        image.fillAmount = amount;
        image.fillOrigin = origin;
    }

    [Fact]
    public void Panels_fills_and_letterbox_bars_land_where_the_canvas_puts_them()
    {
        var folder = Directory.CreateTempSubdirectory("warbanner-canvas-").FullName;
        var file = Path.Combine(folder, "hud.png");
        var options = new WindowOptions
        {
            Width = 1024,
            Height = 768,
            ScreenshotFile = file,
            ScreenshotAfterSeconds = 0.1f,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            Output = new StringWriter(),
            ErrorOutput = new StringWriter(),
        };

        // The scene is handed over as a function, so GameWindow.Run decides when it is built.
        var code = GameWindow.Run(options, Hud);
        // Run is called even without a display, so that the refusal itself is tested through its
        // exit code before the picture checks are left out.
        if (!GameWindow.HasDisplay(out _))
        {
            Assert.Equal(GameWindow.ExitNoDisplay, code);
            return;
        }

        Assert.Equal(GameWindow.ExitOk, code);
        var image = Raylib.LoadImage(file);
        try
        {
            // 1920 x 1080 in 1024 x 768: scale 0.5333, the canvas 576 tall between bars of 96.
            const float scale = 1024f / 1920f;
            // 512 and 384 are the middle of the window. Y is subtracted because image rows run
            // downwards: canvas (-400, 0) becomes about pixel (298, 384).
            Vector2 Screen(float x, float y) => new(512f + (x * scale), 384f - (y * scale));
            Color At(Vector2 p) => Raylib.GetImageColor(image, (int)p.X, (int)p.Y);

            // Rows 40 and 740 lie in the bars, which cover rows 0 to 95 and 672 to 767.
            AssertNear(CanvasDrawer.BarColour, At(new Vector2(500f, 40f)));
            AssertNear(CanvasDrawer.BarColour, At(new Vector2(500f, 740f)));
            AssertNear(UiPainter.ToColor(Wood), At(Screen(-400f, 0f)));
            // The dial reaches from X 250 to 550 around its centre at 400, so 460 is in the filled
            // right half and 340 in the empty left one.
            AssertNear(UiPainter.ToColor(Gold), At(Screen(460f, 0f)));
            AssertFar(UiPainter.ToColor(Gold), At(Screen(340f, 0f)));
            // The bar reaches from X -400 to 400, and a quarter of its 800 units ends at -200:
            // -300 is filled and -100 is not.
            AssertNear(UiPainter.ToColor(Gold), At(Screen(-300f, -350f)));
            AssertFar(UiPainter.ToColor(Gold), At(Screen(-100f, -350f)));
        }
        finally
        {
            // The image lives in the library's own memory, which the garbage collector does not
            // free, so it is released even when a check fails.
            Raylib.UnloadImage(image);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_capture_the_game_asks_for_is_written_with_its_full_path()
    {
        var folder = Directory.CreateTempSubdirectory("warbanner-capture-").FullName;
        var queue = new ScreenCaptureQueue(Path.Combine(folder, "screenshots"));
        var options = new WindowOptions
        {
            ScreenshotFile = Path.Combine(folder, "frame.png"),
            ScreenshotAfterSeconds = 0.1f,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            Output = new StringWriter(),
            ErrorOutput = new StringWriter(),
        };

        var code = GameWindow.Run(options, () =>
        {
            var scene = Hud();
            scene.Services.Set<IScreenCapture>(queue);
            // Asked for before the first frame and by bare name; the queue supplies the folder and
            // the extension that the path below expects.
            Assert.True(queue.RequestCapture("victory"));
            return scene;
        });
        // The try also covers the early return without a display, so the folder is removed on that
        // path too.
        try
        {
            if (!GameWindow.HasDisplay(out _))
            {
                Assert.Equal(GameWindow.ExitNoDisplay, code);
                return;
            }

            Assert.Equal(GameWindow.ExitOk, code);
            // An empty queue shows that the window took the request; the file check after it shows
            // that the picture was written.
            Assert.Empty(queue.PendingCaptures);
            var shot = Path.Combine(folder, "screenshots", "victory" + ScreenCaptureQueue.Extension);
            Assert.True(File.Exists(shot), $"no {shot}");
            // Only the file sizes are compared, not the pixels. The scene does not move, so the
            // capture and the window's own screenshot should come out equally long.
            Assert.Equal(new FileInfo(options.ScreenshotFile).Length, new FileInfo(shot).Length);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Adds up the differences of the three channels, from 0 to 765, and ignores alpha. Wood and
    /// Gold, for example, are 173 + 143 + 5 = 321 apart.
    /// </summary>
    private static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static void AssertNear(Color expected, Color actual) =>
        Assert.True(Distance(expected, actual) <= 12, $"expected about {expected}, found {actual}");

    /// <summary>
    /// The limit is well above the 12 allowed by AssertNear, so a colour between 13 and 60 away
    /// counts neither as a match nor as clearly different.
    /// </summary>
    private static void AssertFar(Color unexpected, Color actual) =>
        Assert.True(Distance(unexpected, actual) > 60, $"did not expect {unexpected} here");
}
