using System.Numerics;
using Raylib_cs;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Units;

namespace Warbanner.Desktop.Rendering;

/// <summary>
/// Sensor ranges as red rings on the ground: a unit's (how near an enemy must come before it turns to fight) and
/// a tower's shooting range, for those whose content sets showRange, and for every one of them with the F3
/// overlay on.
/// </summary>
public sealed class RangeRingDrawer : IOverlayDrawer
{
    private const float RingHeight = 0.06f;
    private const int TowerRefreshFrames = 30;
    private static readonly Color Ring = new(214, 48, 40, 210);

    // Towers are few and stand for the whole battle: they are looked up twice a second, not every frame.
    private List<ShootingTower> towers = new();
    private Engine.Scene? towersOf;
    private int framesSinceTowers;

    /// <summary>Draw every unit's and tower's range, not only those set to show it (the debug overlay is on).</summary>
    public bool ShowAll { get; set; }

    public void DrawWorld(FrameView view)
    {
        var scene = view.Scene;
        if (scene.TryGetSystem<CharacterRegistry>() is { } registry)
        {
            var units = registry.Units;
            for (var i = 0; i < units.Count; i++)
            {
                var unit = units[i];
                if ((ShowAll || unit.showRange) && !unit.isDead && unit.unitData is { minSensorDistance: > 0f } data)
                {
                    Draw(unit.Transform.Position, data.minSensorDistance);
                }
            }
        }

        if (towersOf != scene || ++framesSinceTowers >= TowerRefreshFrames)
        {
            towers = scene.FindObjectsOfType<ShootingTower>();
            towersOf = scene;
            framesSinceTowers = 0;
        }

        for (var i = 0; i < towers.Count; i++)
        {
            var tower = towers[i];
            if ((ShowAll || tower.showRange) && tower.Owner.IsAlive && tower.attackRange > 0f)
            {
                Draw(tower.Transform.Position, tower.attackRange);
            }
        }
    }

    public void DrawScreen(FrameView view)
    {
    }

    private static void Draw(Vector3 at, float radius) =>
        Raylib.DrawCircle3D(new Vector3(at.X, at.Y + RingHeight, at.Z), radius, new Vector3(1f, 0f, 0f), 90f, Ring);
}
