namespace Warbanner.Engine.UI;

/// <summary>
/// A picture or a plain coloured rectangle filling its UI rectangle. A fill amount below 1 shows only part of
/// it (cooldowns, strength bars). While <see cref="raycastTarget"/> is set it takes the pointer and hides
/// everything beneath it from presses.
/// </summary>
public sealed class Image : Component, IColoured
{
    public Colour color = Colour.White;

    /// <summary>The picture's name for the renderer; empty draws a plain rectangle of the colour.</summary>
    [AssetName(AssetNameKind.Picture)]
    public string picture = string.Empty;

    public FillMethod fillMethod = FillMethod.None;

    /// <summary>Where the fill starts: 0 left or bottom (radial: bottom), 1 right or top (radial: right), 2 top, 3 left.</summary>
    public int fillOrigin;

    public float fillAmount = 1f;

    public bool fillClockwise = true;

    public bool raycastTarget = true;

    public bool preserveAspect;

    public Colour Color
    {
        get => color;
        set => color = value;
    }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = MathUtil.Clamp01(value);
    }

    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    public string Picture
    {
        get => picture;
        set => picture = value ?? string.Empty;
    }
}
