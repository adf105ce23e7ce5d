using System.Numerics;

namespace Warbanner.Engine.UI;

/// <summary>Walking the interface trees in draw order: draw items for the renderer, and the elements that take the pointer.</summary>
public sealed partial class UISystem
{
    private readonly List<UIHit> hits = new();

    /// <summary>
    /// Replaces <paramref name="items"/> with every screen element in draw order (later canvases, later
    /// siblings and children over their parents); rectangles in window pixels.
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> items)
    {
        items.Clear();
        RefreshLayouts();
        RefreshValueBars();
        SortCanvases();
        for (var i = 0; i < sortedCanvases.Count; i++)
        {
            var canvas = sortedCanvases[i];
            var scaler = canvas.Scaler;
            Walk(canvas.Owner, canvas.CanvasRect, UIAffine.Identity, scaler, canvas.EffectiveScale(scaler.ScreenSize), items, false);
        }
    }

    /// <summary>
    /// Replaces <paramref name="items"/> with the elements of one world-space display, rectangles in its plane
    /// units (X right, Y up, centred on the object). Place them with <see cref="WorldUI.PlaneToWorld"/>.
    /// </summary>
    public void CollectWorldDrawList(WorldUI world, List<UIDrawItem> items)
    {
        items.Clear();
        if (!world.IsActiveAndEnabled)
        {
            return;
        }

        Walk(world.Owner, world.PlaneRect, UIAffine.Identity, null, 1f, items, false);
    }

    /// <summary>
    /// Replaces <paramref name="targets"/> with every element that takes the pointer now, in draw order (the last
    /// one on top), rectangles in window pixels: what a click could land on.
    /// </summary>
    public void CollectPointerTargets(List<UIHit> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        RefreshLayouts();
        BuildHitList();
        targets.Clear();
        targets.AddRange(hits);
    }

    private void BuildHitList()
    {
        hits.Clear();
        SortCanvases();
        for (var i = 0; i < sortedCanvases.Count; i++)
        {
            var canvas = sortedCanvases[i];
            var scaler = canvas.Scaler;
            Walk(canvas.Owner, canvas.CanvasRect, UIAffine.Identity, scaler, canvas.EffectiveScale(scaler.ScreenSize), null, true);
        }
    }

    /// <summary>
    /// Walks one object and its children. <paramref name="rootScale"/> is positive for the root (a canvas's UI
    /// scale, 1 for a world display) and zero below it; <paramref name="panelScale"/> is the canvas's UI scale for
    /// the root's own children and zero deeper down.
    /// </summary>
    private void Walk(SceneObject obj, RectF parentRect, UIAffine parentAffine, CanvasScaler? scaler, float rootScale, List<UIDrawItem>? items, bool collectHits, float panelScale = 0f)
    {
        var isRoot = rootScale > 0f;
        if (!obj.IsAlive || !obj.ActiveSelf)
        {
            return;
        }

        var uiRect = isRoot ? null : obj.GetComponent<UIRect>();
        var layoutRect = uiRect is null ? parentRect : uiRect.Place(parentRect);
        var affine = parentAffine;
        var scale = isRoot ? Vector2.One : new Vector2(obj.Transform.LocalScale.X, obj.Transform.LocalScale.Y);
        var button = obj.GetComponent<Button>();
        if (button is not null)
        {
            scale *= button.CurrentScale;
        }

        if (panelScale > 1f && uiRect is not null)
        {
            scale *= PanelFit(layoutRect, parentRect, panelScale);
        }

        if (scale != Vector2.One)
        {
            var pivot = uiRect is null
                ? layoutRect.Center
                : new Vector2(layoutRect.X + (uiRect.pivot.X * layoutRect.Width), layoutRect.Y + (uiRect.pivot.Y * layoutRect.Height));
            affine = parentAffine.ScaledAbout(pivot, scale);
        }

        var placed = affine.Apply(layoutRect);
        var rect = scaler is { } s ? s.CanvasToScreen(placed) : placed;
        var unit = (scaler?.Scale ?? 1f) * affine.Scale.Y;
        var flipY = scaler is null ? 1f : -1f;
        AddGraphics(obj, rect, unit, flipY, button, items, collectHits);

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i], layoutRect, affine, scaler, 0f, items, collectHits, isRoot && scaler is not null ? rootScale : 0f);
        }
    }

    /// <summary>
    /// How much a panel laid on an enlarged interface shrinks back so that it fits the canvas: a panel designed
    /// to fill most of the reference canvas keeps its size rather than spilling off the window, and never gets
    /// smaller than it is at the normal scale.
    /// </summary>
    internal static float PanelFit(RectF panel, RectF canvas, float uiScale)
    {
        if (panel.Width <= 0f || panel.Height <= 0f)
        {
            return 1f;
        }

        var fit = MathF.Min(canvas.Width / panel.Width, canvas.Height / panel.Height);
        return MathF.Min(1f, MathF.Max(fit, 1f / uiScale));
    }

    private void AddGraphics(SceneObject obj, RectF rect, float unit, float flipY, Button? button, List<UIDrawItem>? items, bool collectHits)
    {
        var image = obj.GetComponent<Image>();
        var label = obj.GetComponent<Label>();
        if (image is not null && image.IsActiveAndEnabled)
        {
            if (collectHits && image.raycastTarget)
            {
                hits.Add(new UIHit(obj, rect));
            }

            if (items is not null)
            {
                var colour = button is null ? image.color : image.color * button.CurrentTint;
                if (button is not null && ReferenceEquals(button, FocusedButton))
                {
                    AddFocusRim(rect, unit, items);
                }

                AddOutline(obj, rect, unit, flipY, UIDrawKind.Image, null, items);
                items.Add(new UIDrawItem
                {
                    Kind = UIDrawKind.Image,
                    Rect = rect,
                    Colour = colour,
                    Picture = image.picture ?? string.Empty,
                    FillMethod = image.fillMethod,
                    FillOrigin = image.fillOrigin,
                    FillAmount = MathUtil.Clamp01(image.fillAmount),
                    FillClockwise = image.fillClockwise,
                    PreserveAspect = image.preserveAspect,
                    Source = image,
                });
            }
        }

        if (obj.GetComponent<ValueBar>() is { } bar && bar.IsActiveAndEnabled && bar.FillImage is null && items is not null)
        {
            AddBar(bar, rect, items);
        }

        if (label is not null && label.IsActiveAndEnabled)
        {
            if (collectHits && label.raycastTarget)
            {
                hits.Add(new UIHit(obj, rect));
            }

            if (items is not null)
            {
                var runs = label.RunList;
                AddOutline(obj, rect, unit, flipY, UIDrawKind.Label, runs, items);
                items.Add(new UIDrawItem
                {
                    Kind = UIDrawKind.Label,
                    Rect = rect,
                    Colour = label.color,
                    Picture = string.Empty,
                    Runs = runs,
                    FontSize = label.fontSize * unit,
                    Alignment = label.alignment,
                    Wrap = label.wrap,
                    FillAmount = 1f,
                    Source = label,
                });
            }
        }
    }

    private static void AddOutline(SceneObject obj, RectF rect, float unit, float flipY, UIDrawKind outlined, IReadOnlyList<TextRun>? runs, List<UIDrawItem> items)
    {
        if (obj.GetComponent<Outline>() is not { } outline || !outline.IsActiveAndEnabled)
        {
            return;
        }

        var label = runs is null ? null : obj.GetComponent<Label>();
        items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Outline,
            OutlinedKind = outlined,
            Rect = rect,
            Colour = outline.color,
            Picture = string.Empty,
            Runs = runs,
            FontSize = label is null ? 0f : label.fontSize * unit,
            Alignment = label?.alignment ?? TextAlignment.MiddleCenter,
            Wrap = label?.wrap ?? false,
            OutlineDistance = new Vector2(outline.distance.X * unit, outline.distance.Y * unit * flipY),
            FillAmount = 1f,
            Source = outline,
        });
    }

    /// <summary>The keyboard focus: a bright rim around the focused button, wider than any button's own.</summary>
    private static void AddFocusRim(RectF rect, float unit, List<UIDrawItem> items)
    {
        items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Outline,
            OutlinedKind = UIDrawKind.Image,
            Rect = rect,
            Colour = FocusColour,
            Picture = string.Empty,
            OutlineDistance = new Vector2(7f * unit, 7f * unit),
            FillAmount = 1f,
        });
    }

    private static readonly Colour FocusColour = new(1f, 0.93f, 0.55f, 1f);

    private static void AddBar(ValueBar bar, RectF rect, List<UIDrawItem> items)
    {
        var opacity = MathUtil.Clamp01(bar.opacity);
        var back = bar.backgroundColor;
        var fill = bar.FillColour;
        items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Image,
            Rect = rect,
            Colour = back.WithAlpha(back.a * opacity),
            Picture = string.Empty,
            FillAmount = 1f,
            Source = bar,
        });
        items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Image,
            Rect = rect,
            Colour = fill.WithAlpha(fill.a * opacity),
            Picture = string.Empty,
            FillMethod = FillMethod.Horizontal,
            FillAmount = MathUtil.Clamp01(bar.value),
            Source = bar,
        });
    }
}
