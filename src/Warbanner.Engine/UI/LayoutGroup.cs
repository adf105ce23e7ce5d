using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>
/// Places the UI rectangles of its active children (in child order) inside its own rectangle. Children are
/// anchored to the top left corner and moved by their anchored positions; inactive children and children
/// without a rectangle are left alone. The UI system lays out every frame, and before each pointer pass; a layout
/// with no child shown rests out of that walk until its children change (a unit's hidden level stars, by the
/// thousand in a battle, cost nothing frame after frame).
/// </summary>
public abstract class LayoutGroup : Component, IChildrenWatcher
{
    /// <summary>Place in the interface's list of these, -1 in none.</summary>
    internal int ListSlot = -1;

    public Padding padding = new();

    public TextAlignment childAlignment = TextAlignment.UpperLeft;

    /// <summary>Depth in the hierarchy; outer layouts run first so inner ones see their final size.</summary>
    internal int Depth
    {
        get
        {
            var depth = 0;
            for (var p = Owner.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            return depth;
        }
    }

    /// <summary>Lays out the children now.</summary>
    public void Rebuild()
    {
        if (Owner.ChildrenVersion != seenChildren)
        {
            seenChildren = Owner.ChildrenVersion;
            anyChildShown = AnyChildShown();
        }

        if (!anyChildShown)
        {
            return;
        }

        var own = UIRect.RectOf(Owner);
        var area = new RectF(
            padding.left,
            padding.top,
            MathF.Max(0f, own.Width - padding.left - padding.right),
            MathF.Max(0f, own.Height - padding.top - padding.bottom));
        Arrange(area);
    }

    private int seenChildren = -1;
    private bool anyChildShown;

    /// <summary>Out of the UI system's walk until the children change.</summary>
    internal bool Resting { get; set; }

    /// <summary>Nothing to place until the children change, and their owner will say when they do.</summary>
    internal bool MayRest => !anyChildShown && seenChildren == Owner.ChildrenVersion && ReferenceEquals(Owner.ChildrenWatcher, this);

    void IChildrenWatcher.ChildrenChanged()
    {
        if (Resting)
        {
            Resting = false;
            SceneOrNull?.TryGetSystem<UISystem>()?.Wake(this);
        }
    }

    // A unit's level stars are hidden until it is promoted: nothing to place, nothing to measure (and, while the
    // children stay as they are, nothing to look at).
    private bool AnyChildShown()
    {
        var children = Owner.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsAlive && children[i].ActiveSelf)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Places the children inside <paramref name="area"/>, measured from the top left of this rectangle, Y down.</summary>
    protected abstract void Arrange(RectF area);

    /// <summary>Puts a child's rectangle with its top left corner at <paramref name="topLeft"/> (Y down from this rectangle's top).</summary>
    protected static void Place(UIRect child, Vector2 topLeft, Vector2 size)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = size;
        child.anchoredPosition = new Vector2(
            topLeft.X + (child.pivot.X * size.X),
            -topLeft.Y - ((1f - child.pivot.Y) * size.Y));
    }

    /// <summary>The child's rectangle if it takes part in the layout.</summary>
    protected static UIRect? LaidOut(SceneObject child) =>
        child.IsAlive && child.ActiveSelf ? child.GetComponent<UIRect>() : null;

    /// <summary>The size a child keeps in a row or column: what its anchors and size delta give it now.</summary>
    protected static Vector2 SizeOf(UIRect child, RectF area)
    {
        var width = ((child.anchorMax.X - child.anchorMin.X) * area.Width) + child.sizeDelta.X;
        var height = ((child.anchorMax.Y - child.anchorMin.Y) * area.Height) + child.sizeDelta.Y;
        return new Vector2(width, height);
    }

    protected internal override void OnEnabled()
    {
        Owner.ChildrenWatcher ??= this;
        Scene.GetSystem<UISystem>().Register(this);
    }

    protected internal override void OnDisabled()
    {
        if (ReferenceEquals(Owner.ChildrenWatcher, this))
        {
            Owner.ChildrenWatcher = null;
        }

        Resting = false;
        SceneOrNull?.TryGetSystem<UISystem>()?.Unregister(this);
    }
}
