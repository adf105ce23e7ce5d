using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>
/// The world's interface: canvases, world-space displays, layouts and value bars register here. Every frame,
/// after the behaviours' frame step, it lays out, refreshes the bars and routes the pointer (see
/// UISystem.Pointer.cs); the window asks it for the draw list after the frame (UISystem.Draw.cs).
/// </summary>
public sealed partial class UISystem : SceneSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sortedCanvases = new();
    private readonly SlotList<WorldUI> worldUIs = new(static w => ref w.ListSlot);
    private readonly SlotList<LayoutGroup> layouts = new(static l => ref l.ListSlot);
    private readonly List<LayoutGroup> woken = new();
    private readonly SlotList<ValueBar> valueBars = new(static b => ref b.ListSlot);

    /// <summary>Slots in the list of world displays, holes included (for tests: they must not pile up).</summary>
    internal int WorldUISlots => worldUIs.Count;

    /// <summary>The active world-space displays, in the order they appeared.</summary>
    public IReadOnlyList<WorldUI> WorldUIs => worldUIs.Packed();

    /// <summary>The root canvases in draw order: lowest sort order first, ties in the order they appeared.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return sortedCanvases;
        }
    }

    /// <summary>Lays out every active layout, outer ones first; those with nothing to place rest until their children change.</summary>
    public void RefreshLayouts()
    {
        for (var i = 0; i < woken.Count; i++)
        {
            if (woken[i] is { IsActiveAndEnabled: true, Resting: false } layout)
            {
                Register(layout);
            }
        }

        woken.Clear();
        layouts.Tidy();
        for (var i = 0; i < layouts.Count; i++)
        {
            var layout = layouts[i];
            if (layout is { IsActiveAndEnabled: true })
            {
                layout.Rebuild();
                if (layout.MayRest)
                {
                    layout.Resting = true;
                    layouts.Remove(layout);
                }
            }
        }
    }

    /// <summary>A resting layout's children changed: it goes back into the walk at the next layout pass.</summary>
    internal void Wake(LayoutGroup layout) => woken.Add(layout);

    /// <summary>Writes every bar's value into its fill image.</summary>
    public void RefreshValueBars()
    {
        valueBars.Tidy();
        for (var i = 0; i < valueBars.Count; i++)
        {
            if (valueBars[i] is { IsActiveAndEnabled: true } bar)
            {
                bar.Apply();
            }
        }
    }

    protected internal override void OnAfterFrame(float delta)
    {
        // Nobody may walk the world displays this frame (a headless world draws nothing): close their holes here.
        worldUIs.Tidy();
        RefreshLayouts();
        RefreshValueBars();
        RoutePointer();
        RouteKeys();
    }

    protected internal override void OnSceneUnloading()
    {
        ResetPointer();
        SetFocus(null, false);
        KeyboardNavigationSuspended = false;
    }

    internal void Register(Canvas canvas) => AddOnce(canvases, canvas);

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(WorldUI world) => worldUIs.Add(world);

    internal void Unregister(WorldUI world) => worldUIs.Remove(world);

    internal void Register(ValueBar bar) => valueBars.Add(bar);

    internal void Unregister(ValueBar bar) => valueBars.Remove(bar);

    internal void Register(LayoutGroup layout)
    {
        if (layouts.Contains(layout))
        {
            return;
        }

        // Outer layouts first: a newcomer goes after every layout no deeper than it (holes left by leavers are
        // stepped over, not closed: layouts come and go with every unit).
        var depth = layout.Depth;
        var index = layouts.Count;
        for (var j = layouts.Count - 1; j >= 0; j--)
        {
            if (layouts[j] is not { } other)
            {
                continue;
            }

            if (other.Depth <= depth)
            {
                break;
            }

            index = j;
        }

        layouts.Insert(index, layout);
    }

    internal void Unregister(LayoutGroup layout) => layouts.Remove(layout);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private void SortCanvases()
    {
        sortedCanvases.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || HasCanvasAbove(canvas.Owner))
            {
                continue;
            }

            // Insertion keeps canvases of equal order in the order they appeared.
            var index = sortedCanvases.Count;
            while (index > 0 && sortedCanvases[index - 1].sortOrder > canvas.sortOrder)
            {
                index--;
            }

            sortedCanvases.Insert(index, canvas);
        }
    }

    private static bool HasCanvasAbove(SceneObject obj)
    {
        for (var p = obj.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }

        return false;
    }
}
