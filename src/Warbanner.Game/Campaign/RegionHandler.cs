using Warbanner.Engine;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Tweens;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Campaign;

/// <summary>
/// A region of the campaign map: its record, its drawn shape, and its tap. A tap on a region that can be
/// attacked asks the map for its mission; on any other region it does nothing at all, not even a sound.
/// </summary>
[RequiresComponent(typeof(ShapeSprite))]
public sealed class RegionHandler : Behaviour, IShapeTapHandler
{
    public const string CountryTag = "Country";
    public const string BlinkTweenId = "RegionBlink";

    public Region region = new();

    /// <summary>The region's drawn shape, taken from the same object at creation.</summary>
    public ShapeSprite? sprite;

    /// <summary>The shape's colour one second after the region was first enabled (its owner's tint by then).</summary>
    public Colour startColor = Colour.White;

    public bool AcceptsTaps => region.canAttack;

    public void OnShapeTapped() => OnRegionSelected();

    public void OnRegionSelected()
    {
        if (!region.canAttack || MapManager.Of(Scene) is not { } map)
            return;
        map.DetermineNextMission(region.regionIndex);
    }

    /// <summary>Sets the shape's colour from an 8-bit colour (each channel over 255, as the colour fields hold it).</summary>
    public void ColorRegion(Colour colour)
    {
        if (sprite is not null)
            sprite.color = colour;
    }

    /// <summary>
    /// Blinks the region without end: an enemy region (and the intro's, mission 0) towards white, a region the
    /// player already holds (a second mission on it) towards red.
    /// </summary>
    public void StartColorTween(int missionNumber)
    {
        if (sprite is not { } shape)
            return;
        shape.color = startColor;
        var target = region.countryName != Region.theCountries.PLAYER || missionNumber == 0 ? Colour.White : new Colour(1f, 0f, 0f, 1f);
        Scene.Tweens().To(Owner, () => (System.Numerics.Vector4)shape.color, c => shape.color = c, target, 0.4f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetId(BlinkTweenId);
    }

    public void GetColor()
    {
        if (sprite is not null)
            startColor = sprite.color;
    }

    protected override void OnAwake() => sprite = GetComponent<ShapeSprite>();

    protected override void OnStart() => Invoke(nameof(GetColor), 1f);
}
