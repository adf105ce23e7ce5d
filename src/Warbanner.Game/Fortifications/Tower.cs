using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.UI;
using Warbanner.Game.Units;

namespace Warbanner.Game.Fortifications;

/// <summary>
/// The shooting tower on a castle: it fires while its castle stands, and shows the castle's health over it while
/// the castle is being hurt.
/// </summary>
[RequiresComponent(typeof(Castle))]
public class Tower : ShootingTower
{
    public const string MainCameraTag = "MainCamera";

    private HealthDisplay healthDisplay;
    private float lives;
    private float startLives;
    private SceneObject? mainCamera;
    private Castle? castle;

    /// <summary>The castle lives this tower last read.</summary>
    public float Lives => lives;

    /// <summary>The castle's lives when the tower came onto the field.</summary>
    public float StartLives => startLives;

    protected override void OnStart()
    {
        base.OnStart();
        var health = Owner.FindChild("Health");
        healthDisplay = new HealthDisplay(Scene, Owner, health, health?.FindChild("Healthbar")?.GetComponent<ValueBar>());
        mainCamera = Scene.FindWithTag(MainCameraTag);
        castle = GetComponent<Castle>();
        lives = castle?.lives ?? 0f;
        startLives = lives;
    }

    protected override void OnFrame()
    {
        ShowHealth();
        ScanAndShoot();
    }

    protected override bool MayFire() => castle is not null && castle.lives > 0f;

    private void ShowHealth()
    {
        if (castle is null)
        {
            return;
        }

        lives = castle.lives;
        var p = Transform.Position;
        var camera = SceneObject.Exists(mainCamera) ? mainCamera.Transform.Position : p + new Vector3(0f, 10f, -10f);
        healthDisplay.Update(lives, startLives, camera);
    }
}
