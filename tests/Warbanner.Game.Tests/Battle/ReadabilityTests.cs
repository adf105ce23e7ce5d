/*
 * Runs battles with chosen settings and checks what the player sees on the field and on the bar:
 * health bars, damage numbers, side colours and highlighted units. Battle builds the kit with the
 * settings placed in the scene's services, Place adds a single unit to the running battle, and
 * Texts takes down the floating numbers. The tests then change lives, settings or the pointer
 * position, let frames pass and read the resulting components. The timed checks are written in
 * terms of HealthDisplay's own constants, so they follow when those change.
 */
using System.Numerics;
using Warbanner.Engine;
using Warbanner.Engine.Effects;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Battle;

/// <summary>What helps a player read the field: fading health bars, damage numbers, the palette, the kind under the pointer.</summary>
public sealed class ReadabilityTests
{
    /// <summary>
    /// The callback runs first, so it may add castles, change the roster or replace Configure
    /// before the kit starts.
    /// </summary>
    private static BattleKit Battle(Settings settings, Action<BattleKit>? before = null)
    {
        var kit = new BattleKit { Configure = m => m.startGold = 5000 };
        before?.Invoke(kit);
        // Kept in a local because the new lambda must call the earlier delegate; reading
        // kit.Configure inside it would make it call itself without end.
        var configure = kit.Configure;
        kit.Configure = m =>
        {
            configure(m);
            kit.Scene.Services.Set(settings);
        };
        return kit.Start();
    }

    /// <summary>
    /// Runs one frame before returning the unit, so the whole battle moves on by a frame with each
    /// placement.
    /// </summary>
    private static Character Place(BattleKit kit, string template, Vector3 at)
    {
        var unit = kit.Scene.Instantiate(kit.Loader.GetTemplate(template)!, at, Quaternion.Identity);
        kit.Step();
        return unit.GetComponent<Character>()!;
    }

    private static string[] Texts(BattleKit kit)
    {
        // Copied out as plain strings, so the result can be compared with an expected list.
        var texts = kit.Scene.GetSystem<FeedbackSystem>().FloatingTexts;
        var shown = new string[texts.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            shown[i] = texts[i].Text;
        }

        return shown;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hurt_figures_bar_shows_stays_while_blows_land_then_fades_out_and_numbers_rise_only_when_chosen(bool numbers)
    {
        var kit = Battle(new Settings { DamageNumbers = numbers });
        var unit = Place(kit, "units/player/swordsman", new Vector3(-45, 0, 25));
        var health = unit.Owner.FindChild("Health")!;
        var bar = health.FindChild("Healthbar")!.GetComponent<ValueBar>()!;
        Assert.False(health.ActiveSelf);

        var start = unit.lives;
        unit.lives -= 7f;
        kit.Step();
        Assert.True(health.ActiveSelf);
        Assert.Equal(1f, bar.opacity);
        // The bar holds the share of lives left, not the number: with 100 lives at the start, a
        // blow of 7 would give 0.93.
        Assert.Equal((start - 7f) / start, bar.value, 4);
        Assert.Equal(numbers ? ["7"] : [], Texts(kit));

        // A second blow before the bar fades keeps it fully shown for the whole time again.
        kit.Seconds(HealthDisplay.ShownSeconds - 1);
        // This blow lands one second before the first one's showing time is up, and the check
        // below comes half a second before its own is.
        unit.lives -= 12.4f;
        kit.Seconds(HealthDisplay.ShownSeconds - 0.5);
        Assert.Equal(1f, bar.opacity);

        // The half second uses up the rest of the showing time, and half the fade then brings the
        // opacity near the middle. The wide range leaves room for frame rounding.
        kit.Seconds(0.5 + (HealthDisplay.FadeSeconds / 2));
        Assert.True(health.ActiveSelf);
        Assert.InRange(bar.opacity, 0.2f, 0.8f);

        // Only half the fade is left, so waiting for a whole one ends well after the bar has gone.
        kit.Seconds(HealthDisplay.FadeSeconds);
        Assert.False(health.ActiveSelf);
        Assert.Empty(Texts(kit));
    }

    [Fact]
    public void Damage_number_texts_are_made_once_per_value_and_shared()
    {
        Assert.Equal("12", HealthDisplay.NumberText(12.4f));
        // Both 12.4 and 11.6 round to 12, and Same compares references, so the two calls must
        // return one string object. Below, 0.2 shows as 1 instead of rounding to 0, and huge
        // values share a capped text.
        Assert.Same(HealthDisplay.NumberText(12.4f), HealthDisplay.NumberText(11.6f));
        Assert.Equal("1", HealthDisplay.NumberText(0.2f));
        Assert.Equal("9999+", HealthDisplay.NumberText(1e9f));
    }

    [Fact]
    public void Choosing_the_colour_blind_palette_repaints_the_bars_at_once()
    {
        var settings = new Settings();
        var kit = Battle(settings);
        var enemy = Place(kit, "units/green/archer", new Vector3(45, 0, 25));
        var bar = enemy.Owner.FindChild("Health/Healthbar")!.GetComponent<ValueBar>()!;
        var playerCastle = kit.Find("Player healthbar mask").GetComponent<Image>()!;
        var enemyCastle = kit.Find("Enemy healthbar mask").GetComponent<Image>()!;
        // An unhurt figure's bar is inactive, so one lost life brings it up before its colour is
        // read.
        enemy.lives -= 1f;
        kit.Step();
        Assert.Equal(SideHealthBar.Fill(ModelTeam.Green), bar.FillColour);

        // The scene holds this same settings object, so the change reaches the running battle
        // without setting the service again.
        settings.Palette = SidePalette.ColourBlind;
        kit.Step();

        Assert.Equal(SideHealthBar.Fill(ModelTeam.Green, SidePalette.ColourBlind), bar.FillColour);
        Assert.Equal(SideHealthBar.Fill(ModelTeam.Player, SidePalette.ColourBlind), playerCastle.color);
        // The kit's enemy castle wears no model, so its bar keeps the red.
        Assert.Equal(SideHealthBar.Fill(ModelTeam.Red, SidePalette.ColourBlind), enemyCastle.color);
    }

    /// <summary>
    /// The castle's side comes from the team text on its model; neutral has no bar colour of its
    /// own here and falls to red.
    /// </summary>
    [Theory]
    [InlineData("green", ModelTeam.Green)]
    [InlineData("red", ModelTeam.Red)]
    [InlineData("neutral", ModelTeam.Red)]
    public void The_enemy_castle_bar_wears_the_colour_of_the_side_its_castle_flies(string castleSide, ModelTeam team)
    {
        var kit = Battle(new Settings(), k =>
        {
            // The kit's own enemy castle is taken out, which leaves the one built below, with its
            // model, to decide the bar's colour.
            k.EnemyCastles.Clear();
            k.AddObjects = roots =>
            {
                var castle = new SceneObject("Enemy Castle") { Tag = Manager.EnemyCastleTag };
                castle.Transform.LocalPosition = new Vector3(52, 0, 0);
                castle.AddComponent(new Warbanner.Game.Fortifications.Castle { lives = 1000f, size = 6f });
                var model = new SceneObject("Model");
                model.AddComponent(new ModelRenderer { model = "models/castle", team = castleSide });
                model.SetParent(castle);
                roots.Add(castle);
            };
        });

        var bar = kit.Find("Enemy healthbar mask");
        Assert.Equal(team, bar.GetComponent<SideColour>()!.Team);
        Assert.Equal(SideHealthBar.Fill(team), bar.GetComponent<Image>()!.color);
    }

    [Fact]
    public void Hovering_a_bar_button_marks_the_players_living_units_of_its_kind_and_leaving_it_clears_them()
    {
        var kit = Battle(new Settings(), k =>
        {
            k.Preferences.SetInt("unit1", 1);
            k.Preferences.SetInt("unit2", 1);
            k.Roster[1].deployableTroops = k.Loader.GetTemplate("units/player/swordsman");
            k.Roster[2].deployableTroops = k.Loader.GetTemplate("units/player/archer");
        });
        kit.Manager.CreateUnitTap(1);
        kit.Manager.CreateUnitTap(1);
        kit.Manager.CreateUnitTap(2);
        // Same kind but the other side: it must stay unmarked, which shows that kind alone doesn't
        // decide.
        var enemySwordsman = Place(kit, "units/green/swordsman", new Vector3(45, 0, 25));
        kit.Step();
        // Fetched once and read after every pointer move, so the test relies on this being the
        // registry's live collection and not a snapshot.
        var marked = kit.Scene.GetSystem<RenderRegistry>().Highlighted;
        var swordsmen = Character.RegistryOf(kit.Scene).Units.Where(u => !u.isEnemy && u.Owner.Name == "Swordsman").Select(u => u.Owner).ToList();
        Assert.Equal(2, swordsmen.Count);

        kit.Scene.Input.PointerPosition = kit.ScreenPointOf(kit.Roster[1].button!);
        kit.Step();
        // Both sides are sorted by path, so the order in which units were marked doesn't matter.
        Assert.Equal(swordsmen.OrderBy(o => o.Path), marked.OrderBy(o => o.Path));
        Assert.DoesNotContain(enemySwordsman.Owner, marked);

        // One falls while the pointer stays: it drops out; one deployed meanwhile joins.
        swordsmen[0].GetComponent<Character>()!.lives = -1f;
        kit.Seconds(0.5);
        kit.Manager.CreateUnitTap(1);
        kit.Step();
        // Two marked, less the fallen one, plus the new one makes two again; the count can't show
        // the exchange, so the next check names the fallen unit.
        Assert.Equal(2, marked.Count);
        Assert.DoesNotContain(swordsmen[0], marked);

        kit.Scene.Input.PointerPosition = kit.ScreenPointOf(kit.Roster[2].button!);
        kit.Step();
        Assert.Single(marked);
        Assert.Equal("Archer", marked[0].Name);

        kit.Scene.Input.PointerPosition = new Vector2(960, 540);
        kit.Step();
        Assert.Empty(marked);
    }
}
