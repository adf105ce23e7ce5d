namespace Warbanner.Engine.Tweens;

/// <summary>
/// Types a text into a label over the duration. With rich text every tag is written whole from the first
/// update, so a half-typed line never shows a cut tag and its colours already apply to the typed part.
/// Scrambling fills the part still to come with random capital letters (spaces stay spaces).
/// </summary>
internal sealed class TextTween : Tween
{
    private readonly Action<string> setter;
    private readonly string text;
    private readonly bool[] isTag;
    private readonly int visibleCount;
    private readonly GameRandom? scrambler;
    private readonly char[] buffer;
    private int shownCount;

    public TextTween(ITweenTarget target, Action<string> setter, string text, float duration, bool richText, GameRandom? scrambler)
        : base(duration, target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(setter);
        this.setter = setter;
        this.text = text ?? string.Empty;
        isTag = new bool[this.text.Length];
        visibleCount = richText ? RichText.MarkTags(this.text, isTag) : this.text.Length;
        this.scrambler = scrambler;
        buffer = new char[this.text.Length];
    }

    private protected override void Begin() => shownCount = -1;

    private protected override void Apply(float eased, int loop)
    {
        var count = eased >= 1f ? visibleCount : Math.Min(visibleCount, (int)(eased * visibleCount));

        // Plain typing changes the label only when another character appears; scrambling churns every update.
        var scrambling = scrambler is not null && count < visibleCount;
        if (count == shownCount && !scrambling)
        {
            return;
        }

        shownCount = count;
        setter(Compose(count));
    }

    private string Compose(int revealed)
    {
        var length = 0;
        var seen = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (isTag[i])
            {
                buffer[length++] = c;
                continue;
            }

            if (seen++ < revealed)
            {
                buffer[length++] = c;
            }
            else if (scrambler is not null)
            {
                buffer[length++] = char.IsWhiteSpace(c) ? c : (char)('A' + scrambler.Range(0, 26));
            }
        }

        return new string(buffer, 0, length);
    }
}
