/*
 * Plays the Specials Sandbox scene at 60 steps a second without any input and notes each special
 * the first time it is observed. Services are installed and the screen size is set before the
 * scene loads. The loop ends when all nine labels are collected or after 240 * 60 = 14,400 frames,
 * and the set, the spawners' counters and the error log are judged afterwards.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Animation;
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using Warbanner.Game.Enemy;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Heroes;
using Warbanner.Game.Scenery;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Specials;

/// <summary>The shipped Specials Sandbox played on its own, as the window plays it, watched frame by frame.</summary>
public sealed class SpecialsSandboxTests
{
    [Fact]
    public void Every_special_of_the_field_is_seen_at_work_within_four_minutes_and_nothing_logs_an_error()
    {
        var scene = new Scene(1, new ContentCatalog(BattleWorld.Loader)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        scene.Input.ScreenSize = new Vector2(1280, 720);
        scene.LoadSceneNow("Specials Sandbox");
        var fort = scene.Find("Middle Fort")!.GetComponent<MiniCastle>()!;
        var gate = scene.Find("Road Gate")!.GetComponent<MiniCastle>()!;
        var waves = scene.FindObjectOfType<EnemySpawner>()!;
        var fortSpawner = fort.GetComponent<MiniCastleSpawner>()!;

        var seen = new HashSet<string>();
        // The 9 has to match the number of labels noted in the loop and listed in the assertion. A
        // new special must be added in all three places, or the loop may stop too early.
        for (var frame = 0; frame < 240 * 60 && seen.Count < 9; frame++)
        {
            scene.Step(1f / 60f);
            // Sampling happens six times a second, so a state that lasts less than ten frames can
            // slip through unseen.
            if (frame % 10 != 0)
            {
                continue;
            }

            Note(seen, "prince", scene.FindObjectOfType<PrinceDudazav>() is not null);
            Note(seen, "general", scene.FindObjectOfType<GeneralVavazez>() is not null);
            Note(seen, "shield", scene.FindObjectOfType<DudazavHolyShield>() is not null);
            Note(seen, "nova", scene.FindObjectOfType<VavazezNovaExplosion>() is not null);
            Note(seen, "fort taken", fort.Owner.CompareTag(MiniCastle.PlayerMiniCastleTag));
            Note(seen, "gate open", gate.IsOpen);
            Note(seen, "villager pausing", scene.FindObjectsOfType<VillagerRandom>().Any(v => v.IsPausing));
            Note(seen, "buffed", scene.FindObjectsOfType<Character>().Any(c => c.isBuffed && !c.isDead));
            Note(seen, "healing", scene.FindObjectsOfType<Healer>().Any(h =>
                h.currentTarget is not null && h.GetComponent<Animator>()!.GetBool("is_attacking")));
        }

        // The labels are sorted ordinally, so the expected list must be kept in that order.
        Assert.Equal(
            ["buffed", "fort taken", "gate open", "general", "healing", "nova", "prince", "shield", "villager pausing"],
            seen.Order(StringComparer.Ordinal));
        // These minimums must already hold when the ninth label appears, which can be long before
        // the four minutes are over.
        Assert.True(waves.Released >= 3);
        Assert.True(fortSpawner.Spawned >= 1);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    /// <summary>
    /// Labels are only added, never removed, so a passing state counts even if it has ended by the
    /// time the others are seen.
    /// </summary>
    private static void Note(HashSet<string> seen, string what, bool now)
    {
        if (now)
        {
            seen.Add(what);
        }
    }
}
