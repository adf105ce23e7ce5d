using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Navigation;
using Warbanner.Engine.Services;
using Warbanner.Engine.Testing;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests;

/// <summary>
/// A small battlefield built in code from the shipped unit templates: ground, castles, units placed by hand,
/// stepped at 60 frames a second.
/// </summary>
internal sealed class BattleWorld
{
    public const float Frame = 1f / 60f;

    // One loader per test thread: shipped templates are read once and only ever cloned, and a loader fills its
    // caches as it goes, so tests running side by side each keep their own.
    [ThreadStatic]
    private static ContentLoader? threadLoader;

    public BattleWorld(float width = 120f, float depth = 60f, int seed = 5)
    {
        Scene = new Scene(seed) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(Scene.Services);
        var ground = Scene.Create("Ground");
        ground.Tag = NavigationSystem.GroundTag;
        var surface = ground.AddComponent<NavSurface>();
        surface.size = new Vector3(width, 0f, depth);
        Scene.GetSystem<NavigationSystem>().MarkDirty();
        Driver = new SceneDriver(Scene);
    }

    public Scene Scene { get; }

    public SceneDriver Driver { get; }

    public static ContentLoader Loader =>
        threadLoader ??= GameContent.CreateLoader(Path.Combine(AppContext.BaseDirectory, "content"));

    public static Template Template(string name) =>
        Loader.GetTemplate(name) ?? throw new InvalidOperationException($"no template {name}: {string.Join("; ", Loader.Errors)}");

    /// <summary>A unit from a shipped template, with the creator's field writes applied before its creation step.</summary>
    public Character Unit(string template, Vector3 position, Action<Character>? setup = null)
    {
        var obj = Scene.Instantiate(Template(template), position, Quaternion.Identity);
        var unit = obj.GetComponent<Character>()!;
        setup?.Invoke(unit);
        return unit;
    }

    public Castle Castle(string tag, Vector3 position, float lives = 1000f, float size = 6f)
    {
        var obj = Scene.Create(tag);
        obj.Tag = tag;
        obj.Transform.Position = position;
        var castle = obj.AddComponent(new Castle { lives = lives, size = size });
        return castle;
    }

    public void Frames(int count) => Driver.Frames(count);

    public void Seconds(double seconds) => Driver.Seconds(seconds);
}
