using Warbanner.Engine;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Units;

/// <summary>
/// Health bars wear their side's colour over a dark back, so a glance over the field tells whose figure is hurt.
/// The side is the one the figure's model is coloured for (on the object itself, or on its "Model" child).
/// </summary>
public static class SideHealthBar
{
    /// <summary>The back of every bar: dark enough for the blue, green and red fills to stand out on grass.</summary>
    public static readonly Colour Back = new(0.08f, 0.06f, 0.05f, 0.85f);

    public static void Paint(SceneObject owner, ValueBar? bar, SidePalette palette = SidePalette.Standard)
    {
        if (bar is null)
        {
            return;
        }

        var model = owner.GetComponent<ModelRenderer>() ?? owner.FindChild("Model")?.GetComponent<ModelRenderer>();
        if (model is null || model.Team == ModelTeam.Neutral)
        {
            return;
        }

        bar.fullColor = Fill(model.Team, palette);
        bar.tintByValue = false;
        bar.backgroundColor = Back;
    }

    public static Colour Fill(ModelTeam team, SidePalette palette = SidePalette.Standard)
    {
        var rgb = TeamPalette.TeamColour(team, palette);
        return Colour.FromBytes(rgb.R, rgb.G, rgb.B);
    }
}
