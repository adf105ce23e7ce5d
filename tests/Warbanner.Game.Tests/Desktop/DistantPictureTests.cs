// This test is the window's own: it reads the screenshot back through the window's library.
#pragma warning disable RS0030
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Warbanner.Desktop.Rendering;
using Warbanner.Desktop.Window;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Rendering;

namespace Warbanner.Game.Tests.Desktop;

/// <summary>
/// Two swordsmen side by side at the same distance: one drawn just under the distant size, as a picture, the other
/// a little larger, just over it, as its far mesh. Under xvfb-run the real window draws them; without a display there
/// is nothing to look at.
/// </summary>
public class DistantPictureTests
{
    /// <summary>The smaller figure's height on screen, under <see cref="SceneRenderer.DistantMeshPixels"/>.</summary>
    private const float PicturePixels = 21f;

    /// <summary>The larger figure is this much bigger, over the distant size.</summary>
    private const float MeshScale = 1.25f;

    private const int Height = 720;

    private static readonly Color Background = new(0xE8, 0xF1, 0xF8, 255);

    private static Scene TwoSwordsmen()
    {
        var library = ModelLibrary.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "models"), new List<ContentError>());
        var full = ModelMeshBuilder.Build(library.Find("models/swordsman")!, ModelTeam.Player, ModelDetail.Full);
        var pixelsPerUnit = Height / (2f * MathF.Tan(45f * 0.5f * MathUtil.Deg2Rad));
        var fromEye = (full.Max.Y - full.Min.Y) * pixelsPerUnit / PicturePixels;

        var scene = new Scene();
        scene.Create("Sun").AddComponent(new Light());
        scene.Create("Main Camera").AddComponent(new CameraRig
        {
            target = Vector3.Zero,
            yaw = 0f,
            pitch = 50f,
            distance = MathF.Sqrt((fromEye * fromEye) - 9f),
            maxDistance = 1000f,
            playerControl = false,
        });

        // Looking along +Z, world -X is on the right of the screen. Both face the camera.
        Swordsman(scene, "Picture", new Vector3(-3f, 0f, 0f), 1f);
        Swordsman(scene, "Mesh", new Vector3(3f, 0f, 0f), MeshScale);
        return scene;
    }

    private static void Swordsman(Scene scene, string name, Vector3 at, float scale)
    {
        var figure = scene.Create(name);
        figure.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.8f));
        var renderer = figure.AddComponent<ModelRenderer>();
        renderer.model = "models/swordsman";
        renderer.team = "player";
        renderer.scale = scale;
    }

    private static WindowOptions Options(string folder) => new()
    {
        Width = 1280,
        Height = Height,
        ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        Output = new StringWriter(CultureInfo.InvariantCulture),
        ErrorOutput = new StringWriter(CultureInfo.InvariantCulture),
        ScreenshotFile = Path.Combine(folder, "two.png"),
        ScreenshotAfterSeconds = 0.2f,
    };

    [Fact]
    public void A_figure_shrinking_to_a_picture_keeps_its_size_and_its_side_colour()
    {
        var folder = Directory.CreateTempSubdirectory("warbanner-pictures-").FullName;
        try
        {
            var measure = Options(folder);
            measure.ScreenshotFile = null;
            measure.MeasureFrames = 3;
            var code = GameWindow.Run(measure, TwoSwordsmen);
            if (!GameWindow.HasDisplay(out _))
            {
                Assert.Equal(GameWindow.ExitNoDisplay, code);
                return;
            }

            Assert.Equal(GameWindow.ExitOk, code);
            Assert.Contains(" pictures=1 ", measure.Output.ToString(), StringComparison.Ordinal);

            var shot = Options(folder);
            Assert.Equal(GameWindow.ExitOk, GameWindow.Run(shot, TwoSwordsmen));
            var image = Raylib.LoadImage(shot.ScreenshotFile!);
            try
            {
                var (pictureCover, pictureBlue) = Count(image, 640, 1280);
                var (meshCover, meshBlue) = Count(image, 0, 640);

                // The mesh is 1.25 times as tall, so it covers about 1.56 times the pixels: a picture drawn
                // smaller, larger or elsewhere in its square would show here.
                var share = pictureCover / (float)meshCover;
                Assert.InRange(share, 0.5f, 0.8f);
                Assert.True(meshBlue >= 4, $"the mesh shows {meshBlue} pixels of the player's blue");
                Assert.True(pictureBlue >= meshBlue * 0.35f, $"the picture shows {pictureBlue} pixels of the player's blue, the mesh {meshBlue}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Pixels of a figure between two columns (any off the sky), and of them those in the player's blue.</summary>
    private static (int Cover, int Blue) Count(Image image, int fromX, int toX)
    {
        var cover = 0;
        var blue = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = fromX; x < toX; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                if (Math.Abs(c.R - Background.R) + Math.Abs(c.G - Background.G) + Math.Abs(c.B - Background.B) <= 30)
                {
                    continue;
                }

                cover++;
                if (c.B > c.R + 50 && c.B > c.G + 20)
                {
                    blue++;
                }
            }
        }

        return (cover, blue);
    }
}
