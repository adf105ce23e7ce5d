using Warbanner.Engine.Content;

namespace Warbanner.Engine.UI;

/// <summary>
/// A pressable control. A click (press and release on the button, no drag) runs the content bindings in
/// <see cref="onClickMethods"/>, then the listeners of <see cref="OnClick"/>. The renderer reads
/// <see cref="CurrentTint"/> (applied to the image of the same object) and <see cref="CurrentScale"/>.
/// A button that is not interactable, or whose component is disabled, ignores clicks.
/// </summary>
public sealed class Button : Component, IContentValidated, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool interactable = true;

    public Colour normalColor = Colour.White;

    public Colour highlightedColor = Colour.White;

    public Colour pressedColor = new(0.78f, 0.78f, 0.78f, 1f);

    public Colour disabledColor = Colour.Unusable;

    /// <summary>How much the button grows while the pointer is over it.</summary>
    public float highlightScale = 1.05f;

    public List<ButtonBinding> onClickMethods = new();

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    public UIEvent OnClick { get; } = new();

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    /// <summary>Whether the keyboard focus is on this button; it then looks as if the pointer were over it.</summary>
    public bool IsFocused { get; internal set; }

    public Colour CurrentTint =>
        !interactable || !IsActiveAndEnabled ? disabledColor
        : IsPressed ? pressedColor
        : IsHovered || IsFocused ? highlightedColor
        : normalColor;

    public float CurrentScale => interactable && IsActiveAndEnabled && (IsHovered || IsFocused) && !IsPressed ? highlightScale : 1f;

    /// <summary>Clicks the button as a player would, if it can be clicked.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return;
        }

        for (var i = 0; i < onClickMethods.Count; i++)
        {
            onClickMethods[i].Call(Owner);
        }

        OnClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public void OnPointerDown(PointerEventData eventData) => IsPressed = interactable;

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Every binding must name a method its target has; a target elsewhere in the scene is checked in scene files.</summary>
    public void ValidateContent(ContentValidation validation)
    {
        foreach (var binding in onClickMethods)
        {
            SceneObject? holder = string.IsNullOrEmpty(binding.target) ? Owner : validation.FindInScene(binding.target);
            if (holder is null)
            {
                if (validation.InScene)
                {
                    validation.Error($"missing reference: button '{Owner.Name}' binds '{binding.method}' on '{binding.target}', which is not in the scene");
                }

                continue;
            }

            if (!binding.TryResolveOn(Owner, holder, out _, out _, out var error))
            {
                validation.Error("missing method: " + error);
            }
        }
    }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        IsFocused = false;
    }
}
