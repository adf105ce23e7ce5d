using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.UI;
using Warbanner.Game.Units;

namespace Warbanner.Game.Fortifications;

/// <summary>
/// The shooting tower on a castle: it fires while its castle stands, and shows the castle's health over it from
/// the first damage on.
/// </summary>
[RequiresComponent(typeof(Castle))]
public class Tower : ShootingTower
{
    public const string MainCameraTag = "MainCamera";

    private SceneObject? health;
    private SceneObject? healthbar;
    private ValueBar? healthValue;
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
        health = Owner.FindChild("Health");
        healthbar = health?.FindChild("Healthbar");
        healthValue = healthbar?.GetComponent<ValueBar>();
        SideHealthBar.Paint(Owner, healthValue);
        health?.SetActive(false);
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
        if (lives == startLives || health is null)
        {
            return;
        }

        if (!health.ActiveSelf)
        {
            health.SetActive(true);
        }

        var p = Transform.Position;
        var camera = SceneObject.Exists(mainCamera) ? mainCamera.Transform.Position : p + new Vector3(0f, 10f, -10f);
        health.Transform.LookAt(p + (p - camera));
        if (healthValue is not null)
        {
            healthValue.value = startLives != 0f ? lives / startLives : 0f;
        }
    }
}
