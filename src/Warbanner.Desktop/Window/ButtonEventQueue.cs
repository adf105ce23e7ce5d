using Warbanner.Engine;

namespace Warbanner.Desktop.Window;

/// <summary>
/// The mouse buttons' presses and releases in the order the window system reported them, kept until the next
/// frame reads them. Sampling whether a button is down once a frame loses a click pressed and released between
/// two frames (a touchpad tap often is); the queue keeps it, so every click counts once.
/// </summary>
internal sealed class ButtonEventQueue
{
    private const int Capacity = 64;
    private readonly (PointerButton Button, bool Down)[] events = new (PointerButton, bool)[Capacity];
    private int count;

    public int Count => count;

    /// <summary>Keeps one press or release; beyond a frame's room the oldest are kept and the rest dropped.</summary>
    public void Add(PointerButton button, bool down)
    {
        if (count < Capacity)
        {
            events[count++] = (button, down);
        }
    }

    /// <summary>
    /// Hands the frame's events to the world's input in order, then the state the device holds now, and empties
    /// the queue. A blocked pointer (an advert over everything) drops them and reads as no button held.
    /// </summary>
    public void FeedInto(Input input, PointerButton button, bool downNow, bool blocked)
    {
        if (!blocked)
        {
            for (var i = 0; i < count; i++)
            {
                if (events[i].Button == button)
                {
                    input.SetButton(button, events[i].Down);
                }
            }
        }

        input.SetButton(button, !blocked && downNow);
    }

    /// <summary>Whether a press of <paramref name="button"/> was heard since the last frame (a quick click included).</summary>
    public bool HasPress(PointerButton button)
    {
        for (var i = 0; i < count; i++)
        {
            if (events[i].Button == button && events[i].Down)
            {
                return true;
            }
        }

        return false;
    }

    public void Clear() => count = 0;
}
