namespace Warbanner.Desktop.Interface;

/// <summary>How wide letters are, so text can be laid out without a window (tests) or with the loaded font.</summary>
public interface IGlyphMetrics
{
    /// <summary>The advance of one letter drawn one pixel tall; multiply by the font size.</summary>
    float Advance(int codepoint);
}
