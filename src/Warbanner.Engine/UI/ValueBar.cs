namespace Warbanner.Engine.UI;

/// <summary>
/// A bar showing a value from 0 to 1 (a unit's health, a castle's strength). It drives the fill amount of its
/// fill image: <see cref="fill"/>, or else the child named <see cref="fillChild"/>. Without either it draws
/// itself: a background and a horizontal fill in its own colours.
/// </summary>
public sealed class ValueBar : Component
{
    /// <summary>Place in the interface's list of these, -1 in none.</summary>
    internal int ListSlot = -1;

    public float value = 1f;

    public Image? fill;

    public string fillChild = "Fill";

    /// <summary>Fill colour at a full bar.</summary>
    public Colour fullColor = new(0.25f, 0.75f, 0.3f, 1f);

    /// <summary>Fill colour at an empty bar; the colour runs between the two with the value when tinting.</summary>
    public Colour emptyColor = new(0.8f, 0.25f, 0.23f, 1f);

    public bool tintByValue;

    public Colour backgroundColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>How opaque the bar it draws itself is, back and fill alike (a bar fading out after a fight).</summary>
    public float opacity = 1f;

    public float Value
    {
        get => value;
        set
        {
            this.value = MathUtil.Clamp01(value);
            Apply();
        }
    }

    /// <summary>The fill colour for the current value.</summary>
    public Colour FillColour => tintByValue ? Colour.Lerp(emptyColor, fullColor, value) : fullColor;

    /// <summary>The image the bar drives, if it has one.</summary>
    public Image? FillImage
    {
        get
        {
            if (fill is not null && fill.IsAlive)
            {
                return fill;
            }

            if (!string.IsNullOrEmpty(fillChild) && SceneOrNull is not null && Owner.FindChild(fillChild) is { } child)
            {
                fill = child.GetComponent<Image>();
            }

            return fill;
        }
    }

    /// <summary>Writes the value into the fill image; the UI system also does this every frame.</summary>
    public void Apply()
    {
        value = MathUtil.Clamp01(value);
        if (FillImage is { } image)
        {
            image.fillAmount = value;
            if (image.fillMethod == FillMethod.None)
            {
                image.fillMethod = FillMethod.Horizontal;
            }

            if (tintByValue)
            {
                image.color = FillColour;
            }
        }
    }

    protected internal override void OnEnabled() => Scene.GetSystem<UISystem>().Register(this);

    protected internal override void OnDisabled() => SceneOrNull?.TryGetSystem<UISystem>()?.Unregister(this);
}
