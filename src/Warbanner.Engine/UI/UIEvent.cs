namespace Warbanner.Engine.UI;

/// <summary>
/// Listeners of a button's click. Listeners added or removed while the event runs take effect from the next
/// call; each listener runs once per call, in the order added.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private readonly List<Action> calling = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the latest registration of <paramref name="listener"/>; a listener never added is ignored.</summary>
    public void RemoveListener(Action listener)
    {
        var index = listeners.LastIndexOf(listener);
        if (index >= 0)
        {
            listeners.RemoveAt(index);
        }
    }

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0)
        {
            return;
        }

        // A listener may change the list (a panel closing removes its own handlers); run the ones present now.
        var nested = calling.Count > 0;
        var list = nested ? new List<Action>(listeners) : calling;
        if (!nested)
        {
            calling.AddRange(listeners);
        }

        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                list[i]();
            }
        }
        finally
        {
            if (!nested)
            {
                calling.Clear();
            }
        }
    }
}
