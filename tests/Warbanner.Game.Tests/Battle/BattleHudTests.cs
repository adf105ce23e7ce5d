/*
 * Checks the HUD texts that come from translations and from the purse, and the memory a running
 * battle allocates per frame. Each test starts its own BattleKit; the allocation test first warms
 * the battle up, then measures a stretch of plain frames on its own thread.
 */
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Battle;

[Collection(MeasuredAlone.Name)]
public sealed class BattleHudTests
{
    [Fact]
    public void Hud_texts_come_from_the_translation_tables_and_follow_a_change_of_language()
    {
        // Battle/Defend has no English entry, so that label keeps its own text until the language
        // changes. No frame runs after SetLanguage, so the labels must follow at once.
        var translations = new InMemoryTranslations("English")
            .Set("English", "Battle/Attack", "Attack!")
            .Set("Deutsch", "Battle/Attack", "Angriff")
            .Set("Deutsch", "Battle/Defend", "Halten");
        var kit = new BattleKit { Translations = translations }.Start();
        var attack = kit.Find("Attack Button").FindChild("Label")!.GetComponent<Label>()!;
        var defend = kit.Find("Defend Button").FindChild("Label")!.GetComponent<Label>()!;
        Assert.Equal("Attack!", attack.Text);
        Assert.Equal("Defend", defend.Text);

        translations.SetLanguage("Deutsch");

        Assert.Equal("Angriff", attack.Text);
        Assert.Equal("Halten", defend.Text);
    }

    [Fact]
    public void The_gold_label_shows_the_purse_rounded_to_a_whole_number()
    {
        var kit = new BattleKit { Configure = m => m.startGold = 300 }.Start();
        var label = kit.Find("Money Text").GetComponent<Label>()!;
        Assert.Equal("300", label.Text);

        kit.Ledger.gold = 412.6f;
        kit.Step();

        Assert.Equal("413", label.Text);
    }

    [Fact]
    public void A_running_battle_allocates_nothing_per_frame_in_its_controller_and_buttons()
    {
        // Ten minutes and fifty kills keep the battle from ending in the five seconds it runs, so
        // the measured frames belong to a live battle.
        var kit = new BattleKit("20 Green") { Configure = m => { m.startGold = 1000; m.timeSeconds = 600; m.killEnemies = 50; } };
        for (var i = 1; i < 8; i++)
        {
            kit.Preferences.SetInt("unit" + i, 1);
        }

        kit.Start();
        kit.Seconds(3); // past every first-time cache fill (text formatting, method lookups)
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            kit.Step();
        }

        // The limit of 16 bytes a frame allows 1920 bytes over the 120 frames, which leaves room
        // for the clock's few new texts.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;

        // The clock's text changes once a second; nothing else may allocate frame by frame.
        Assert.True(perFrame < 16, $"{perFrame:0.#} bytes allocated per frame");
    }
}
