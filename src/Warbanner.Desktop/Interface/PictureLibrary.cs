using Raylib_cs;
using Warbanner.Desktop.Rendering;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Interface;

/// <summary>
/// The textures behind image pictures, made on first use and kept: "portrait:models/NAME" is that model
/// rendered once in the player's colours ("portrait:models/NAME@red" in another side's), as are the adverts' pictures; "ui/star", "ui/circle", "ui/ring" and
/// the barracks' icons ("ui/gem", "ui/padlock", "ui/heart", "ui/sword", "ui/chevron") are drawn shapes. A name
/// it does not know has no texture, and the image draws as its plain colour.
/// </summary>
public sealed class PictureLibrary : IDisposable
{
    public const string PortraitPrefix = PictureNames.PortraitPrefix;
    public const int PortraitSize = 256;
    private const int ShapeSize = 128;

    private static readonly Color ButtonCard = new(0xE9, 0xDC, 0xC0, 255);

    private readonly SceneRenderer? renderer;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly List<RenderTexture2D> portraits = new();
    private readonly List<Texture2D> shapes = new();

    public PictureLibrary(SceneRenderer? renderer)
    {
        this.renderer = renderer;
        if (renderer is not null)
        {
            renderer.PaletteChanged += ForgetPortraits;
        }
    }

    /// <summary>Render textures are stored upside down; their pictures are drawn flipped back.</summary>
    public bool IsFlipped(string name) => name.StartsWith(PortraitPrefix, StringComparison.Ordinal) || PictureNames.ModelPictures.ContainsKey(name);

    public bool TryGet(string name, out Texture2D texture)
    {
        texture = default;
        if (name.Length == 0)
        {
            return false;
        }

        if (!textures.TryGetValue(name, out var known))
        {
            known = Make(name);
            textures[name] = known;
        }

        if (known is not { } found)
        {
            return false;
        }

        texture = found;
        return true;
    }

    private Texture2D? Make(string name)
    {
        // Buttons show their figure on a parchment card; advert pictures sit straight on the advert's parchment.
        Color? card = ButtonCard;
        if (PictureNames.ModelPictures.TryGetValue(name, out var model))
        {
            name = PortraitPrefix + model;
            card = null;
        }

        if (name.StartsWith(PortraitPrefix, StringComparison.Ordinal))
        {
            if (renderer is null || !renderer.TryRenderPortrait(name[PortraitPrefix.Length..], PortraitSize, card, out var portrait))
            {
                return null;
            }

            portraits.Add(portrait);
            return portrait.Texture;
        }

        var inside = MaskOf(name);
        if (inside is null)
        {
            return null;
        }

        var texture = ShapeMasks.Bake(ShapeSize, inside);
        shapes.Add(texture);
        return texture;
    }

    /// <summary>Portraits wear the side colours of the palette they were made in; after a change each is made again when next shown.</summary>
    private void ForgetPortraits()
    {
        foreach (var portrait in portraits)
        {
            Raylib.UnloadRenderTexture(portrait);
        }

        portraits.Clear();
        var names = new List<string>();
        foreach (var name in textures.Keys)
        {
            if (IsFlipped(name))
            {
                names.Add(name);
            }
        }

        foreach (var name in names)
        {
            textures.Remove(name);
        }
    }

    /// <summary>The shape a drawn picture fills; null for a name that is not one of <see cref="PictureNames.Shapes"/>.</summary>
    internal static Func<float, float, bool>? MaskOf(string name) =>
        name switch
        {
            "ui/star" => ShapeMasks.Star,
            "ui/circle" => ShapeMasks.Circle,
            "ui/ring" => ShapeMasks.Ring,
            "ui/gem" => ShapeMasks.Gem,
            "ui/padlock" => ShapeMasks.Padlock,
            "ui/heart" => ShapeMasks.Heart,
            "ui/sword" => ShapeMasks.Sword,
            "ui/chevron" => ShapeMasks.Chevron,
            _ => null,
        };

    public void Dispose()
    {
        if (renderer is not null)
        {
            renderer.PaletteChanged -= ForgetPortraits;
        }

        foreach (var portrait in portraits)
        {
            Raylib.UnloadRenderTexture(portrait);
        }

        foreach (var shape in shapes)
        {
            Raylib.UnloadTexture(shape);
        }

        textures.Clear();
    }
}
