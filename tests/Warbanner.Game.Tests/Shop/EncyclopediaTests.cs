using Warbanner.Engine;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Engine.UI;
using Warbanner.Game.Battle;
using Warbanner.Game.Campaign;
using Warbanner.Game.Enemy;
using Warbanner.Game.Fortifications;
using Warbanner.Game.Shop;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Shop;

/// <summary>The barracks' encyclopedia: what the saved progress says the player has met, and the card of each.</summary>
public sealed class EncyclopediaTests
{
    /// <summary>Missions won (through this one), own kinds unlocked, and what the page then lists beyond the gatherer and swordsman.</summary>
    public static TheoryData<int, int[], string[]> ProgressStates => new()
    {
        { -1, [], [] },
        { 0, [3], ["Spearman"] },
        {
            1, [], ["Enemy Castle@Codex/Green", "Watchtower@Codex/Green", "Gatherer@Codex/Green", "Swordsman@Codex/Green"]
        },
        {
            8, [1], [
                "General Vavazez@Codex/Hero",
                "Enemy Castle@Codex/Green", "Watchtower@Codex/Green", "Gatherer@Codex/Green", "Swordsman@Codex/Green",
                "Archer@Codex/Green", "Spearman@Codex/Green", "Mini Castle@Codex/Green", "Knight@Codex/Green", "Gate@Codex/Green",
                "Enemy Castle@Codex/Red", "Watchtower@Codex/Red", "Gatherer@Codex/Red", "Swordsman@Codex/Red", "Archer@Codex/Red",
                "Spearman@Codex/Red",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(ProgressStates))]
    public void The_page_lists_the_own_kinds_unlocked_the_heroes_won_and_what_the_won_missions_fielded(int wonThrough, int[] unlocked, string[] listed)
    {
        var kit = new BarracksKit(progress: store =>
        {
            for (var n = 0; n <= wonThrough; n++)
            {
                store.SetInt(ProgressKeys.Victory(n), 1);
            }

            foreach (var i in unlocked)
            {
                store.SetInt(ProgressKeys.Unit(i), 1);
            }
        });
        var page = kit.Scene.FindObjectOfType<Encyclopedia>(includeInactive: true)!;

        page.Show();
        kit.Seconds(1f);

        // The swordsman costs no gems: the barracks hands it over at once.
        string[] expected = ["Gatherer", "Swordsman", .. listed];
        Assert.Equal(
            expected.Select(e => e.Contains('@') ? e : e + "@" + Encyclopedia.ArmySide),
            page.Entries.Select(e => e.Name + "@" + e.Side));
        Assert.Equal(expected.Length, page.entryList!.ChildCount);
        Assert.Equal(0f, kit.Find("Encyclopedia Panels").GetComponent<UIRect>()!.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Choosing_an_entry_describes_it_with_its_kinds_figures_portrait_and_side()
    {
        var kit = new BarracksKit(progress: store => store.SetInt(ProgressKeys.Victory(1), 1));
        var page = kit.Scene.FindObjectOfType<Encyclopedia>(includeInactive: true)!;
        page.Show();
        var list = page.entryList!;

        // The gatherer and the swordsman, then the first mission's castle and watchtower.

        kit.Click(list.GetChild(3)!);

        var tower = BattleWorld.Template("fortifications/watchtower-enemy");
        var card = page.details!;
        Assert.Equal("Watchtower", card.FindChild(UnitCard.Title)!.GetComponent<Label>()!.Text);
        var shooter = tower.Root.GetComponent<Tower>()!;
        var lives = tower.Root.GetComponent<Castle>()!.lives;
        Assert.Equal(
            string.Join("\n", Number(lives), Number(shooter.damage / shooter.shootDelay), Number(shooter.attackRange)),
            card.FindChild(UnitCard.Values)!.GetComponent<Label>()!.Text);
        Assert.Equal("portrait:models/tower@green", page.portrait!.Picture);
        Assert.Equal("The green country, first met in mission 1", page.sideLabel!.Text);
        Assert.True(list.GetChild(3)!.GetComponent<Outline>()!.Enabled);
        Assert.False(list.GetChild(0)!.GetComponent<Outline>()!.Enabled);
    }

    /// <summary>
    /// Every building and enemy kind of the page names, as the mission that brings it, the first mission of the
    /// campaign that really fields it (the commander's kinds, a wave camp's, the scene's own buildings and units),
    /// and every kind a mission fields is on the page.
    /// </summary>
    [Fact]
    public void Each_entry_comes_with_the_first_mission_that_fields_it_and_no_fielded_kind_is_missing()
    {
        var firstFielded = new Dictionary<string, int>();
        foreach (var (sceneName, _) in MapManager.MissionTable)
        {
            if (!MissionNames.TryReadIndex(sceneName, out var n) || n == 0)
            {
                continue;
            }

            foreach (var kind in Fielded(BattleWorld.Loader.BuildScene(sceneName)!))
            {
                firstFielded.TryAdd(kind, n);
            }
        }

        var kit = new BarracksKit();
        var entries = kit.Scene.FindObjectOfType<Encyclopedia>(includeInactive: true)!.entries;
        // A scene may dress a building in another side's colours: the entry's side says whose it is.
        var stated = entries.ToDictionary(e => Model(e.kind!.Root)!.model + "@" + e.side.Replace("Codex/", "", StringComparison.Ordinal).ToLowerInvariant(), e => e.mission);
        Assert.Equal(string.Join("\n", firstFielded.OrderBy(p => p.Key, StringComparer.Ordinal)), string.Join("\n", stated.OrderBy(p => p.Key, StringComparer.Ordinal)));
    }

    /// <summary>What a mission puts against the player: buildings and enemy units, each as its name and colours.</summary>
    private static HashSet<string> Fielded(IReadOnlyList<SceneObject> roots)
    {
        var kinds = new HashSet<string>();
        foreach (var obj in roots.SelectMany(Descendants))
        {
            if ((obj.GetComponent<Castle>() is not null || obj.GetComponent<MiniCastle>() is not null) && !obj.CompareTag("Player Castle")
                && Team(obj) != "player")
            {
                kinds.Add(Identity(obj));
            }

            if (obj.GetComponent<Character>() is { } unit && obj.CompareTag(Manager.EnemyTag))
            {
                kinds.Add(Identity(unit.Owner));
            }

            foreach (var template in obj.GetComponent<EnemySpawner>()?.enemies ?? [])
            {
                kinds.Add(Identity(template.Root));
            }

            if (obj.GetComponent<EnemySpawnManager>() is { } commander)
            {
                var roster = obj.FindChild(commander.isGreen ? EnemySpawnManager.GreenRosterName : EnemySpawnManager.RedRosterName)!
                    .GetComponent<CharacterManager>()!;
                foreach (var index in commander.availableEnemies)
                {
                    kinds.Add(Identity(roster.troops[index].deployableTroops!.Root));
                }
            }
        }

        return kinds;
    }

    /// <summary>A kind as the player sees it, whatever name a scene gives its copy: its model and its colours.</summary>
    private static string Identity(SceneObject root) => Model(root) is { } model ? model.model + "@" + model.team : root.Name;

    private static string Team(SceneObject root) => Model(root)?.team ?? "";

    private static ModelRenderer? Model(SceneObject root) =>
        root.GetComponent<ModelRenderer>() ?? root.FindChild("Model")?.GetComponent<ModelRenderer>();

    private static IEnumerable<SceneObject> Descendants(SceneObject obj) => new[] { obj }.Concat(obj.Children.SelectMany(Descendants));

    private static string Number(float value) => value.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);
}
