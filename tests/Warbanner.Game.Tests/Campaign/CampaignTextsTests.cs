/*
 * Loads the shipped translations, dialogue and campaign map and checks them against each other.
 * The text keys are gathered from the mission numbers, the hint count and the map's region labels,
 * then looked up in each language table. The mission table is matched separately, to conversations
 * and to regions.
 */
using Warbanner.Engine.Services;
using Warbanner.Engine.Content;
using Warbanner.Engine.Platform;
using Warbanner.Game.Campaign;

namespace Warbanner.Game.Tests.Campaign;

/// <summary>Every language the game ships tells the whole campaign: briefings, objectives, hints and the region names.</summary>
public sealed class CampaignTextsTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Every_mission_has_its_briefing_objective_and_region_and_every_language_has_each_text()
    {
        var errors = new List<ContentError>();
        var texts = Translations.Load(Path.Combine(Content, TranslationTable.Folder), errors);
        var dialogue = ConversationDatabase.LoadFolder(Path.Combine(Content, ConversationDatabase.Folder), errors, texts.AllTables());
        // Both loads report into one list, so a broken file stops the test here and not as a
        // puzzling missing text below.
        Assert.Empty(errors);
        var loader = GameContent.CreateLoader(Content);
        var map = loader.BuildScene("Campaign Map")!;
        var regions = map.SelectMany(Flatten).Select(o => o.GetComponent<RegionHandler>()).OfType<RegionHandler>().ToList();

        // Objectives are numbered from 0 to 17, but hints start at 1 and run up to HintCount
        // itself.
        var keys = Enumerable.Range(0, 18).Select(n => "Mission_objective_" + n)
            .Concat(Enumerable.Range(1, MapManager.HintCount).Select(n => "Mission_hint_" + n))
            .Concat(regions.Select(r => r.Owner.GetComponent<Engine.Rendering.ShapeSprite>()!.labelKey))
            .ToList();
        foreach (var table in texts.AllTables())
        {
            Assert.All(keys, key => Assert.False(string.IsNullOrWhiteSpace(table.Get(key)), $"{table.Language} lacks {key}"));
        }

        Assert.All(MapManager.MissionTable, mission =>
        {
            // A mission's key is its conversation title and its value the index of its region, so
            // each entry needs a match in both.
            Assert.Contains(dialogue, d => d.FindConversation(mission.Key) is not null);
            Assert.Contains(regions, r => r.region.regionIndex == mission.Value);
        });
        Assert.All(["Intro Village", "Intro Castle", "Vidodo Attacks", "Ending"], title => Assert.Contains(dialogue, d => d.FindConversation(title) is not null));
    }

    /// <summary>
    /// Yields the object itself and then all its descendants, so regions are found at whatever
    /// depth they sit.
    /// </summary>
    private static IEnumerable<Engine.SceneObject> Flatten(Engine.SceneObject root) =>
        new[] { root }.Concat(root.Children.SelectMany(Flatten));
}
