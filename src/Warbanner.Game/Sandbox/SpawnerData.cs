using Warbanner.Engine;

namespace Warbanner.Game.Sandbox;

/// <summary>How the sandbox spawner works: a small data asset shared by every spawner that names it.</summary>
public sealed class SpawnerData : IContentAsset
{
    [ContentDoc("Seconds between two spawns.")]
    public float interval = 1f;

    [ContentDoc("Seconds a spawned object lives.")]
    public float lifetime = 3f;

    [ContentDoc("Largest distance from the spawner at which objects appear.")]
    public float spread = 4f;

    [ContentDoc("Spawned objects alive at once, at most.")]
    public int maxAlive = 20;
}
