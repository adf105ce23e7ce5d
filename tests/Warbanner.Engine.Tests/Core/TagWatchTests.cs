/*
 * Checks that a scene's view of untagged objects keeps the order of creation while objects are
 * retagged, destroyed and added. Field creates the "Enemy" units first, so they stand ahead of
 * whatever a test creates later. The assertions compare whole lists, so a wrong order fails as
 * surely as a wrong member.
 */
namespace Warbanner.Engine.Tests.Core;

public class TagWatchTests
{
    private static (Scene Scene, TagWatch Watch, List<SceneObject> Units) Field(int count)
    {
        var scene = new Scene(seed: 3);
        var units = new List<SceneObject>();
        for (var i = 0; i < count; i++)
        {
            var obj = scene.Create("Unit " + i);
            obj.Tag = "Enemy";
            units.Add(obj);
        }

        return (scene, scene.WatchTag("Enemy"), units);
    }

    [Fact]
    public void The_untagged_list_made_on_request_follows_creations_retags_and_removals_in_creation_order()
    {
        var (scene, _, units) = Field(3);
        var loose = scene.Create("Loose");
        var bar = scene.Create("Bar");
        bar.SetParent(units[0]);
        Assert.Equal(new[] { loose, bar }, scene.TaggedView(SceneObject.Untagged));

        // A unit falls (turns untagged), an object is removed, another comes: the list is made afresh in order.
        units[1].Tag = SceneObject.Untagged;
        // The view is next read after a step, so the test does not say whether a destroyed object
        // leaves it at once.
        scene.Destroy(loose);
        scene.Step(1f / 60f);
        var late = scene.Create("Late");
        // units[1] comes first although it lost its tag last: its place follows from its creation,
        // not from the moment it was retagged.
        Assert.Equal(new[] { units[1], bar, late }, scene.TaggedView(SceneObject.Untagged));
        Assert.Equal(3, scene.CountWithTag(SceneObject.Untagged));
        Assert.Same(units[1], scene.FindWithTag(SceneObject.Untagged));

        late.Tag = "Enemy";
        Assert.Equal(new[] { units[1], bar }, scene.TaggedView(SceneObject.Untagged));
        Assert.Equal(new[] { units[0], units[2], late }, scene.TaggedView("Enemy"));
    }
}
