using System.Numerics;
using Warbanner.Engine.Rendering;

namespace Warbanner.Engine.UI;

/// <summary>
/// Keyboard navigation of the panels in front. The candidates are the buttons inside an active
/// <see cref="NavigationGroup"/> that a click could reach now: interactable, on the window, and topmost at
/// their centre (a panel slid over another hides the one below). The first arrow or Tab shows the focus;
/// Enter or Space then presses the focused button. Moving the pointer hides the focus again. The map's shapes
/// that a tap would reach join the buttons: the focus lifts them as the pointer does, and Enter taps them.
/// </summary>
public sealed partial class UISystem
{
    // PERF: filled only on a navigation key, reused between presses.
    private readonly List<UIHit> candidates = new();
    private Button? focused;
    private bool focusedBattleKeys;

    /// <summary>The button the keyboard focus is on, null while none is shown.</summary>
    public Button? FocusedButton => focused is { IsActiveAndEnabled: true } ? focused : null;

    /// <summary>While true (a key being rebound) the navigation keys are left to whoever waits for them.</summary>
    public bool KeyboardNavigationSuspended { get; set; }

    private void RouteKeys()
    {
        var input = Scene.Input;
        if (focused is not null && (!focused.IsActiveAndEnabled || !focused.interactable || eventData.Delta != Vector2.Zero || input.WasButtonPressed(PointerButton.Left)))
        {
            SetFocus(null, false);
        }

        if (KeyboardNavigationSuspended)
        {
            return;
        }

        var shift = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        var alt = input.IsKeyHeld(Key.LeftAlt) || input.IsKeyHeld(Key.RightAlt);
        var direction = Vector2.Zero;
        var tab = 0;
        if (input.WasKeyPressed(Key.Up)) direction = new Vector2(0f, -1f);
        else if (input.WasKeyPressed(Key.Down)) direction = new Vector2(0f, 1f);
        else if (input.WasKeyPressed(Key.Left)) direction = new Vector2(-1f, 0f);
        else if (input.WasKeyPressed(Key.Right)) direction = new Vector2(1f, 0f);
        else if (input.WasKeyPressed(Key.Tab)) tab = shift ? -1 : 1;

        var enter = input.WasKeyPressed(Key.Enter) && !alt;
        var space = input.WasKeyPressed(Key.Space);
        if (direction == Vector2.Zero && tab == 0 && !enter && !space)
        {
            return;
        }

        var shapes = Scene.TryGetSystem<ShapeRegistry>();
        CollectCandidates(shapes);
        if (focused is not null && IndexOfCandidate(focused.Owner) < 0)
        {
            // Its panel slid away or went behind another one.
            SetFocus(null, false);
        }

        if (shapes?.KeyboardFocus is { } shape && IndexOfCandidate(shape.Owner) < 0)
        {
            shapes.FocusByKeyboard(null);
        }

        if (enter || (space && !focusedBattleKeys))
        {
            if (focused is { } pressed)
            {
                pressed.Click();
            }
            else
            {
                shapes?.TapKeyboardFocus();
            }

            return;
        }

        if (candidates.Count == 0)
        {
            return;
        }

        if (tab != 0 && BattleKeysAt(candidates[0].Object))
        {
            return;
        }

        var from = focused?.Owner ?? shapes?.KeyboardFocus?.Owner;
        var next = from is null ? FirstInReadingOrder() : tab != 0 ? Neighbour(from, tab) : Toward(from, direction);
        if (next >= 0)
        {
            var target = candidates[next].Object;
            var button = target.GetComponent<Button>();
            SetFocus(button, button is not null && BattleKeysAt(target));
            shapes?.FocusByKeyboard(button is null ? target.GetComponent<ShapeSprite>() : null);
        }
    }

    private void SetFocus(Button? button, bool battleKeys)
    {
        if (focused is not null)
        {
            focused.IsFocused = false;
        }

        focused = button;
        focusedBattleKeys = battleKeys;
        if (button is not null)
        {
            button.IsFocused = true;
        }
    }

    /// <summary>The buttons a click could reach now, in reading order (rows from the top, left to right).</summary>
    private void CollectCandidates(ShapeRegistry? shapes)
    {
        candidates.Clear();
        var screen = Scene.Input.ScreenSize;
        var window = new RectF(0f, 0f, screen.X, screen.Y);
        for (var i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (hit.Object.GetComponent<Button>() is not { interactable: true, IsActiveAndEnabled: true }
                || !window.Contains(hit.Rect.Center)
                || !InGroup(hit.Object)
                || !IsSelfOrAncestor(hit.Object, TopmostAt(hit.Rect.Center)))
            {
                continue;
            }

            candidates.Add(hit);
        }

        if (candidates.Count > 0)
        {
            // The map's shapes come only where a panel offers its buttons to the keyboard too.
            shapes?.AddKeyboardTargets(candidates, screen, this);
        }

        candidates.Sort(static (a, b) =>
        {
            // Rows: centres less than half a button apart count as one row.
            var dy = a.Rect.Center.Y - b.Rect.Center.Y;
            if (MathF.Abs(dy) > MathF.Min(a.Rect.Height, b.Rect.Height) * 0.5f)
            {
                return dy < 0f ? -1 : 1;
            }

            return a.Rect.Center.X.CompareTo(b.Rect.Center.X);
        });
    }

    private int IndexOfCandidate(SceneObject obj)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            if (ReferenceEquals(candidates[i].Object, obj))
            {
                return i;
            }
        }

        return -1;
    }

    private int FirstInReadingOrder() => candidates.Count > 0 ? 0 : -1;

    private int Neighbour(SceneObject from, int step)
    {
        var at = IndexOfCandidate(from);
        return ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
    }

    /// <summary>The nearest candidate towards the arrow; one straight along it beats one far off to the side.</summary>
    private int Toward(SceneObject focus, Vector2 direction)
    {
        var from = candidates[IndexOfCandidate(focus)].Rect.Center;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var offset = candidates[i].Rect.Center - from;
            var along = Vector2.Dot(offset, direction);
            var across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            // Within about sixty degrees of the arrow: a focused button grows a little, so its neighbour below
            // must not count as lying to its left.
            if (along < 1f || along * 2f < across)
            {
                continue;
            }

            var score = along + (across * 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    private static bool InGroup(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<NavigationGroup>() is { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private static bool BattleKeysAt(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.GetComponent<NavigationGroup>() is { IsActiveAndEnabled: true } group)
            {
                return group.battleKeys;
            }
        }

        return false;
    }

    private static bool IsSelfOrAncestor(SceneObject obj, SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, obj))
            {
                return true;
            }
        }

        return false;
    }
}
