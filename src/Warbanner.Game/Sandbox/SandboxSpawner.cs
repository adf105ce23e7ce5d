/*
 * Counts down frame time and, at each expiry, places one tagged copy of the template near the
 * marker, unless the scene already holds maxAlive objects with that tag.
 */
using System.Numerics;
using Warbanner.Engine;

namespace Warbanner.Game.Sandbox;

/// <summary>Spawns a template around a marker child at a steady pace and lets each spawn expire.</summary>
[RequiresChild("Spawn Point")]
public sealed class SandboxSpawner : Behaviour
{
    [ContentDoc("What to spawn.")]
    public Template? prefab;

    [ContentDoc("Pace, lifetime and spread.")]
    public SpawnerData? data;

    [ContentDoc("Where spawns appear.")]
    public SceneObject? spawnPoint;

    [ContentDoc("Tag given to every spawn.")]
    public string spawnTag = "Untagged";

    private float timer;

    public int Spawned { get; private set; }

    protected override void OnStart() => timer = 0f;

    protected override void OnFrame()
    {
        if (prefab is null || data is null)
        {
            return;
        }

        timer -= Time.Delta;
        if (timer > 0f)
        {
            return;
        }

        // Restarting before the cap check makes a full field skip this turn and wait a whole
        // interval, rather than counting tags every frame.
        timer = data.interval;
        if (Scene.CountWithTag(spawnTag) >= data.maxAlive)
        {
            return;
        }

        var origin = SceneObject.Exists(spawnPoint) ? spawnPoint.Transform.Position : Transform.Position;
        // Each axis is drawn separately, so spawns fill a square: a spread of 4 reaches about 5.7
        // at a corner.
        var offset = new Vector3(Random.Range(-data.spread, data.spread), 0f, Random.Range(-data.spread, data.spread));
        var spawn = Scene.Instantiate(prefab, origin + offset, Quaternion.Identity);
        spawn.Tag = spawnTag;
        Scene.Destroy(spawn, data.lifetime);
        Spawned++;
    }
}
