using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.UI;

namespace Warbanner.Engine.Tests.UI;

/// <summary>A headless world with a canvas, a pointer the test moves, and helpers to build panels.</summary>
internal sealed class UITestWorld
{
    public const float Frame = 1f / 60f;

    public UITestWorld(float screenWidth = 1920f, float screenHeight = 1080f)
    {
        Scene = new Scene { RethrowBehaviourExceptions = true };
        Scene.Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        Canvas = AddCanvas("Canvas", 0);
    }

    public Scene Scene { get; }

    public SceneObject Canvas { get; }

    public UISystem UI => Scene.GetSystem<UISystem>();

    public SceneObject AddCanvas(string name, int sortOrder)
    {
        var root = Scene.Create(name);
        root.AddComponent<Canvas>().sortOrder = sortOrder;
        return root;
    }

    /// <summary>A rectangle anchored at the bottom left of its parent, placed by its corner, in canvas units (Y up).</summary>
    public SceneObject Panel(string name, SceneObject parent, float x, float y, float width, float height, bool blocks = true)
    {
        var obj = Scene.Create(name, parent);
        var rect = obj.AddComponent<UIRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(width, height);
        obj.AddComponent<Image>().raycastTarget = blocks;
        return obj;
    }

    /// <summary>A rectangle laid out by a parent layout: only its size matters.</summary>
    public UIRect Cell(string name, SceneObject parent, float width, float height)
    {
        var rect = Scene.Create(name, parent).AddComponent<UIRect>();
        rect.sizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>Moves the pointer to a canvas point (Y up) and runs one frame.</summary>
    public void MoveTo(Vector2 canvasPoint)
    {
        Scene.Input.PointerPosition = ToScreen(canvasPoint);
        Step();
    }

    public void Press(Vector2 canvasPoint)
    {
        Scene.Input.PointerPosition = ToScreen(canvasPoint);
        Scene.Input.SetButton(PointerButton.Left, true);
        Step();
    }

    public void Release(Vector2 canvasPoint)
    {
        Scene.Input.PointerPosition = ToScreen(canvasPoint);
        Scene.Input.SetButton(PointerButton.Left, false);
        Step();
    }

    public void Tap(Vector2 canvasPoint)
    {
        Press(canvasPoint);
        Release(canvasPoint);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
        }
    }

    public Vector2 ToScreen(Vector2 canvasPoint) => Canvas.GetComponent<Canvas>()!.CanvasToScreen(canvasPoint);

    public List<UIDrawItem> DrawList()
    {
        var items = new List<UIDrawItem>();
        UI.CollectDrawList(items);
        return items;
    }
}
