using System.Collections;
using Warbanner.Engine;
using Warbanner.Engine.Audio;

namespace Warbanner.Game.Enemy;

/// <summary>
/// Keeps a silent battle going behind the main menu: an opening burst a second apart, then one unit every
/// <see cref="spawnWait"/> seconds for as long as the scene lives. With <see cref="doSpawn"/> cleared the flow keeps
/// its rhythm but releases nothing.
/// </summary>
public sealed class MainMenuSpawner : Behaviour
{
    private const float BurstGapSeconds = 1f;

    [ContentDoc("Unit templates to choose from, each equally likely.")]
    public List<Template> enemies = new();

    [ContentDoc("Units released in the opening burst.")]
    public int startSpawnCount;

    [ContentDoc("Seconds between the burst and the steady flow.")]
    public float startWait;

    [ContentDoc("Seconds between steady-flow units.")]
    public float spawnWait;

    [ContentDoc("When cleared, the steady flow releases nothing.")]
    public bool doSpawn = true;

    [ContentDoc("Most units of this spawner alive at once (0 for no limit): the menu's battle can run for hours without piling up.")]
    public int maxAlive;

    private readonly List<SceneObject> released = [];

    private SceneObject? enemyParent;

    protected override void OnStart()
    {
        enemyParent = Scene.Find("Characters");
        StartRoutine(SpawnWaves());
    }

    public IEnumerator SpawnWaves()
    {
        for (var i = 0; i < startSpawnCount; i++)
        {
            Release();
            yield return Wait.Seconds(BurstGapSeconds);
        }

        yield return Wait.Seconds(startWait);
        while (true)
        {
            if (doSpawn)
            {
                Release();
            }

            yield return Wait.Seconds(spawnWait);
        }
    }

    private void Release()
    {
        if (enemies.Count == 0 || Crowded())
        {
            return;
        }

        var unit = Scene.Instantiate(enemies[Random.Range(0, enemies.Count)], Transform.Position, Transform.Rotation);
        if (unit.GetComponent<AudioSource>() is { } voice)
        {
            // Menu units fight silently.
            voice.volume = 0f;
        }

        unit.SetParent(enemyParent);
        if (maxAlive > 0)
        {
            released.Add(unit);
        }
    }

    /// <summary>True while this spawner's living units reach <see cref="maxAlive"/>; fallen ones are forgotten here.</summary>
    private bool Crowded()
    {
        if (maxAlive <= 0)
        {
            return false;
        }

        released.RemoveAll(static unit => !unit.IsAlive || unit.Tag == GameTags.Untagged);
        return released.Count >= maxAlive;
    }
}
