using Warbanner.Engine.UI;

namespace Warbanner.Engine.Rendering;

/// <summary>What the window draws in a world: the active model renderers, the main camera and the sun.</summary>
public sealed class RenderRegistry : SceneSystem
{
    private readonly SlotList<ModelRenderer> renderers = new(static r => ref r.RegistryIndex, keepOrder: false);
    private readonly List<CameraRig> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<RangeRing> rings = new();
    private readonly List<GlowDome> domes = new();
    private readonly List<SceneObject> highlighted = new();

    /// <summary>Active renderers in no particular order (removal swaps the last one in).</summary>
    public IReadOnlyList<ModelRenderer> Renderers => renderers.Packed();

    /// <summary>The first active camera rig, or null when the scene has none.</summary>
    public CameraRig? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    public Light? Sun => lights.Count > 0 ? lights[0] : null;

    /// <summary>The active range circles, in the order they came into play.</summary>
    public IReadOnlyList<RangeRing> Rings => rings;

    /// <summary>The active see-through domes, in the order they came into play.</summary>
    public IReadOnlyList<GlowDome> Domes => domes;

    /// <summary>
    /// Objects the window marks on the field with a ring at their feet and a marker over them (the player's units
    /// of the kind whose battle-bar button is under the pointer). The game fills and empties it; gone objects are skipped.
    /// </summary>
    public List<SceneObject> Highlighted => highlighted;

    /// <summary>The colour of the highlight's ring and marker.</summary>
    public Colour HighlightColour { get; set; } = Colour.FromBytes(0xFF, 0xD8, 0x4A);

    internal void Add(ModelRenderer renderer) => renderers.Add(renderer);

    internal void Remove(ModelRenderer renderer) => renderers.Remove(renderer);

    internal void Add(CameraRig camera) => cameras.Add(camera);

    internal void Remove(CameraRig camera) => cameras.Remove(camera);

    internal void Add(Light light) => lights.Add(light);

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(RangeRing ring) => rings.Add(ring);

    internal void Remove(RangeRing ring) => rings.Remove(ring);

    internal void Add(GlowDome dome) => domes.Add(dome);

    internal void Remove(GlowDome dome) => domes.Remove(dome);
}
