/*
 * Presses F in the mission "1 Green" first with no player units, when the camera target must not
 * move, then with two units on each side, when it must land midway between the closest opposing
 * pair. Place puts down units marked stationary, so the distances stay as set up.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.Testing;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Missions;

/// <summary>The front key in the shipped first mission: the camera jumps to where the two sides meet.</summary>
public sealed class FrontKeyTests
{
    [Fact]
    public void F_centres_the_camera_between_the_closest_pair_of_enemies_and_stays_put_with_no_army()
    {
        var (scene, driver) = MissionWorld.Load("1 Green", 3);
        driver.Frames(2);
        var camera = scene.FindObjectOfType<CameraRig>()!;
        var first = camera.target;

        scene.Input.TapKey(Key.F);
        driver.Frames(1);
        Assert.Equal(first, camera.target); // nobody of the player's in the field yet

        // The closest pair is (-20, 6) and (0, 6), 20 apart with its middle near (-10, 6). The
        // next closest opposing pair is over 32 apart, so the choice is clear.
        Place(scene, "units/player/swordsman", new Vector3(-20, 0, 6));
        Place(scene, "units/player/swordsman", new Vector3(-30, 0, -6));
        Place(scene, "units/green/swordsman", new Vector3(0, 0, 6));
        Place(scene, "units/green/swordsman", new Vector3(20, 0, -6));
        driver.Frames(1);
        // The limits on x pick that pair out: -20 is above -25 while -30 is not, and 0 is below 10
        // while 20 is not.
        var (mine, theirs) = (Character.RegistryOf(scene).Units.First(u => !u.isEnemy && u.Transform.Position.X > -25), Character.RegistryOf(scene).Units.First(u => u.isEnemy && u.Transform.Position.X < 10));
        var expected = (mine.Transform.Position + theirs.Transform.Position) * 0.5f;

        scene.Input.TapKey(Key.F);
        driver.Frames(1);

        Assert.Equal(expected.X, camera.target.X, 0.5f);
        Assert.Equal(expected.Z, camera.target.Z, 0.5f);
    }

    private static void Place(Scene scene, string template, Vector3 at)
    {
        var unit = scene.Instantiate(BattleWorld.Template(template), at, Quaternion.Identity).GetComponent<Character>()!;
        unit.isStationary = true;
    }
}
