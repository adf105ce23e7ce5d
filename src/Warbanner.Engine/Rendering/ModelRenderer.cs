namespace Warbanner.Engine.Rendering;

/// <summary>
/// Shows a model from content/models on its object, coloured for a side. The window draws every
/// active one each frame; the engine only keeps the list and the pose to show.
/// </summary>
[Recyclable]
public sealed class ModelRenderer : Component
{
    /// <summary>The model's content name, such as "models/archer".</summary>
    [AssetName(AssetNameKind.Model)]
    public string model = string.Empty;

    /// <summary>The side whose colours and marks the model wears: player, green, red or neutral.</summary>
    [AssetName(AssetNameKind.Team)]
    public string team = "neutral";

    public bool visible = true;

    /// <summary>Uniform size of the model on top of the object's own scale (heroes stand a little taller).</summary>
    public float scale = 1f;

    public bool castsShadow = true;

    /// <summary>The pose shown until something plays another (idle, walk, strike, loose, work, cheer, fall).</summary>
    public string pose = StockPoses.Idle;

    private string? parsedTeamText;
    private ModelTeam parsedTeam;

    /// <summary>The pose playing now and the game time it started at; see <see cref="Play"/>.</summary>
    public string PoseName { get; private set; } = string.Empty;

    public double PoseStartedAt { get; private set; }

    /// <summary>Overrides the stock poses for this model (an animator's clip); null uses <see cref="PoseName"/>.</summary>
    public IPoseSource? PoseSource { get; set; }

    public ModelTeam Team
    {
        get
        {
            if (!ReferenceEquals(parsedTeamText, team))
            {
                ModelTeams.TryParse(team, out parsedTeam);
                parsedTeamText = team;
            }

            return parsedTeam;
        }
        set => team = ModelTeams.NameOf(value);
    }

    /// <summary>The definition the window resolved for <see cref="model"/>; kept here to skip a lookup per frame.</summary>
    public ModelDefinition? Definition { get; internal set; }

    internal string? DefinitionFor { get; set; }

    /// <summary>Plays a stock pose from its start; playing the pose already shown keeps its time running.</summary>
    public void Play(string poseName)
    {
        if (string.Equals(PoseName, poseName, StringComparison.Ordinal))
        {
            return;
        }

        PoseName = poseName;
        PoseStartedAt = SceneOrNull?.Time.Now ?? 0d;
    }

    /// <summary>Seconds of game time the current pose has been playing.</summary>
    public float PoseTime => SceneOrNull is { } world ? (float)(world.Time.Now - PoseStartedAt) : 0f;

    /// <summary>Finds the definition for <see cref="model"/> in <paramref name="library"/>, caching it until the name changes.</summary>
    public ModelDefinition? Resolve(ModelLibrary library)
    {
        if (!ReferenceEquals(DefinitionFor, model))
        {
            Definition = library.Find(model);
            DefinitionFor = model;
        }

        return Definition;
    }

    protected internal override void OnEnabled()
    {
        if (PoseName.Length == 0)
        {
            Play(pose);
        }

        Scene.GetSystem<RenderRegistry>().Add(this);
    }

    protected internal override void OnDisabled() => SceneOrNull?.GetSystem<RenderRegistry>().Remove(this);

    internal int RegistryIndex = -1;
}
