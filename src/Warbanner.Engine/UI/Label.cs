namespace Warbanner.Engine.UI;

/// <summary>
/// A line or block of text in its UI rectangle. With rich text on, colour tags split it into coloured runs
/// for the renderer; the runs are rebuilt only when the text or colour changes.
/// </summary>
public sealed class Label : Component, IColoured
{
    public string text = string.Empty;

    /// <summary>Letter height in canvas units.</summary>
    public float fontSize = 24f;

    public Colour color = Colour.White;

    public TextAlignment alignment = TextAlignment.MiddleCenter;

    public bool richText = true;

    /// <summary>Breaks lines at the rectangle's width; off, the text runs on in one line per line break.</summary>
    public bool wrap = true;

    /// <summary>Labels let the pointer through to what lies beneath unless set.</summary>
    public bool raycastTarget;

    private readonly List<TextRun> runs = new();
    private string? parsedText;
    private Colour parsedColour;
    private bool parsedRich;

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public Colour Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The text cut into runs of one colour, tags removed.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Refresh();
            return runs;
        }
    }

    /// <summary>The text as the player reads it, without tags.</summary>
    public string VisibleText
    {
        get
        {
            Refresh();
            return runs.Count switch
            {
                0 => string.Empty,
                1 => runs[0].Text,
                _ => string.Concat(RunTexts()),
            };
        }
    }

    internal List<TextRun> RunList
    {
        get
        {
            Refresh();
            return runs;
        }
    }

    private IEnumerable<string> RunTexts()
    {
        for (var i = 0; i < runs.Count; i++)
        {
            yield return runs[i].Text;
        }
    }

    private void Refresh()
    {
        var current = text ?? string.Empty;
        if (ReferenceEquals(current, parsedText) && parsedColour == color && parsedRich == richText)
        {
            return;
        }

        parsedText = current;
        parsedColour = color;
        parsedRich = richText;
        if (richText)
        {
            RichText.Parse(current, color, runs);
        }
        else
        {
            runs.Clear();
            if (current.Length > 0)
            {
                runs.Add(new TextRun(current, color));
            }
        }
    }
}
