using Warbanner.Engine;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Battle;

/// <summary>
/// Paints its image in a side's colour, in the palette the settings choose, and again as soon as that choice
/// changes: the castle strength bars wear the colours the figures on the field wear. The enemy is the side its
/// castle's model is coloured for (green or red); a field without one keeps the red.
/// </summary>
public sealed class SideColour : Behaviour
{
    [ContentDoc("Wear the enemy's colour (the side of the enemy's castle) instead of the player's.")]
    public bool enemy;

    private Image? image;
    private Settings? settings;
    private ModelTeam team = ModelTeam.Player;
    private SidePalette? painted;

    /// <summary>The side whose colour the image wears.</summary>
    public ModelTeam Team => team;

    protected override void OnStart()
    {
        image = GetComponent<Image>();
        settings = Scene.Services.TryGet<Settings>();
        team = enemy ? EnemyTeam(Scene) : ModelTeam.Player;
        Paint();
    }

    protected override void OnFrame()
    {
        if (painted != (settings?.Palette ?? SidePalette.Standard))
        {
            Paint();
        }
    }

    /// <summary>The side the enemy's castle wears, red when the field has none.</summary>
    public static ModelTeam EnemyTeam(Scene scene)
    {
        var castle = scene.FindWithTag(Manager.EnemyCastleTag);
        var model = castle?.GetComponent<ModelRenderer>() ?? castle?.FindChild("Model")?.GetComponent<ModelRenderer>();
        return model is { Team: not ModelTeam.Neutral } ? model.Team : ModelTeam.Red;
    }

    private void Paint()
    {
        var palette = settings?.Palette ?? SidePalette.Standard;
        painted = palette;
        if (image is null)
        {
            return;
        }

        var rgb = TeamPalette.TeamColour(team, palette);
        image.color = Colour.FromBytes(rgb.R, rgb.G, rgb.B).WithAlpha(image.color.a);
    }
}
