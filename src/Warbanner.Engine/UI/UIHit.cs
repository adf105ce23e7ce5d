namespace Warbanner.Engine.UI;

/// <summary>An element that takes the pointer, with its rectangle in window pixels.</summary>
public readonly record struct UIHit(SceneObject Object, RectF Rect);
