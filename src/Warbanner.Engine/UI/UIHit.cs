namespace Warbanner.Engine.UI;

/// <summary>An element that takes the pointer, with its rectangle in window pixels.</summary>
internal readonly record struct UIHit(SceneObject Object, RectF Rect);
