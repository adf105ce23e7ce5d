using System.Numerics;
using Raylib_cs;

namespace Warbanner.Desktop.Interface;

/// <summary>
/// The one font every text is drawn with, loaded once with exactly the letters the game uses. Letters are
/// drawn one by one from a table of advances, so drawing text allocates nothing.
/// </summary>
public sealed class UiFont : IGlyphMetrics, IDisposable
{
    /// <summary>Letters are rasterised this tall and scaled down; mipmaps keep the small ones clean.</summary>
    public const int LoadSize = 48;

    private readonly Dictionary<int, float> advances = new();
    private readonly bool owned;

    private UiFont(Font font, bool owned, string description)
    {
        Font = font;
        this.owned = owned;
        Description = description;
        unsafe
        {
            for (var i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                var width = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
                advances[glyph.Value] = width / font.BaseSize;
            }
        }

        FallbackAdvance = advances.TryGetValue('?', out var q) ? q : 0.5f;
        Spacing = owned ? 0f : 0.1f;
    }

    public Font Font { get; }

    /// <summary>Which font was loaded, for the log.</summary>
    public string Description { get; }

    /// <summary>Extra space after each letter, as a share of the size (the built-in font needs some).</summary>
    public float Spacing { get; }

    private float FallbackAdvance { get; }

    public float Advance(int codepoint) => (advances.TryGetValue(codepoint, out var a) ? a : FallbackAdvance) + Spacing;

    /// <summary>
    /// Finds and loads the font for <paramref name="codepoints"/>; without one it keeps the built-in font
    /// and writes one warning line.
    /// </summary>
    public static UiFont Load(int[] codepoints, Action<string> warn)
    {
        var choice = FontLocator.Find(codepoints) ?? FontLocator.FindKnown(codepoints);
        if (choice is { } c && TryLoad(c, codepoints, out var font))
        {
            return new UiFont(font, true, $"{Path.GetFileName(c.File)} face {c.FaceIndex}, {codepoints.Length} letters");
        }

        warn(choice is null
            ? "no system font found (on Linux install fontconfig, fonts-dejavu-core and fonts-noto-cjk); using the built-in font"
            : $"the font {choice.Value.File} could not be loaded; using the built-in font");
        return new UiFont(Raylib.GetFontDefault(), false, "built-in");
    }

    private static bool TryLoad(FontChoice choice, int[] codepoints, out Font font)
    {
        var bytes = File.ReadAllBytes(choice.File);
        var face = FontLocator.ExtractFace(bytes, choice.FaceIndex);
        var extension = Path.GetExtension(choice.File).ToLowerInvariant() switch
        {
            ".ttc" or ".otc" or ".otf" => ".otf",
            _ => ".ttf",
        };
        font = Raylib.LoadFontFromMemory(extension, face, LoadSize, codepoints, codepoints.Length);

        var builtIn = Raylib.GetFontDefault();
        if (font.Texture.Id == 0 || font.Texture.Id == builtIn.Texture.Id || font.GlyphCount == 0)
        {
            return false;
        }

        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    /// <summary>Draws <paramref name="length"/> letters of <paramref name="text"/> from the top left; returns the pen's X after them.</summary>
    public float Draw(string text, int start, int length, Vector2 position, float size, Color colour)
    {
        var x = position.X;
        var end = Math.Min(text.Length, start + length);
        for (var i = start; i < end; i++)
        {
            var c = text[i];
            if (char.IsLowSurrogate(c))
            {
                continue;
            }

            var codepoint = TextLayout.Codepoint(text, i);
            if (c != ' ')
            {
                Raylib.DrawTextCodepoint(Font, codepoint, new Vector2(x, position.Y), size, colour);
            }

            x += Advance(codepoint) * size;
        }

        return x;
    }

    public void Dispose()
    {
        if (owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
