using Warbanner.Desktop.Interface;
using Warbanner.Engine.Rendering;

namespace Warbanner.Game.Tests.Desktop;

/// <summary>The content check accepts the pictures of one list; the window must draw every one of them.</summary>
public sealed class PictureNamesTests
{
    [Fact]
    public void Every_picture_the_check_accepts_is_one_the_window_draws()
    {
        var loader = GameContent.CreateLoader(Path.Combine(AppContext.BaseDirectory, "content"));

        Assert.All(PictureNames.Shapes, name => Assert.NotNull(PictureLibrary.MaskOf(name)));
        Assert.All(PictureNames.ModelPictures.Values, model => Assert.True(loader.HasFile(model), model));
        Assert.Null(PictureLibrary.MaskOf("ui/unknown"));
    }
}
