namespace Warbanner.Engine.Rendering;

/// <summary>The side a model is coloured for. Neutral is scenery, resources and markers.</summary>
public enum ModelTeam
{
    Neutral,
    Player,
    Green,
    Red,
}
