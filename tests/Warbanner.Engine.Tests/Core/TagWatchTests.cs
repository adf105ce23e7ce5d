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
    public void Removals_since_a_version_are_told_latest_first_while_nothing_else_changed()
    {
        var (scene, watch, units) = Field(5);
        var seen = watch.Version;
        Assert.Equal(0, watch.RemovalsSince(seen));

        units[1].Tag = "Untagged";
        scene.Destroy(units[3]);
        Assert.Equal(2, watch.RemovalsSince(seen));
        Assert.Same(units[3], watch.Removal(0));
        Assert.Same(units[1], watch.Removal(1));

        // From a later look, only what came after it.
        var later = watch.Version;
        units[4].Tag = "Untagged";
        Assert.Equal(1, watch.RemovalsSince(later));
        Assert.Same(units[4], watch.Removal(0));
    }

    [Theory]
    [InlineData("join")]
    [InlineData("switch off")]
    [InlineData("back")]
    [InlineData("too many")]
    public void Anything_but_recent_removals_since_the_version_cannot_be_told(string change)
    {
        var (scene, watch, units) = Field(80);
        var seen = watch.Version;
        units[0].Tag = "Untagged";
        switch (change)
        {
            case "join":
                scene.Create("Newcomer").Tag = "Enemy";
                break;
            case "switch off":
                units[2].SetActive(false);
                break;
            case "back":
                units[0].Tag = "Enemy";
                break;
            case "too many":
                for (var i = 1; i < 70; i++)
                {
                    units[i].Tag = "Untagged";
                }

                break;
        }

        Assert.Equal(-1, watch.RemovalsSince(seen));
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
        scene.Destroy(loose);
        scene.Step(1f / 60f);
        var late = scene.Create("Late");
        Assert.Equal(new[] { units[1], bar, late }, scene.TaggedView(SceneObject.Untagged));
        Assert.Equal(3, scene.CountWithTag(SceneObject.Untagged));
        Assert.Same(units[1], scene.FindWithTag(SceneObject.Untagged));

        late.Tag = "Enemy";
        Assert.Equal(new[] { units[1], bar }, scene.TaggedView(SceneObject.Untagged));
        Assert.Equal(new[] { units[0], units[2], late }, scene.TaggedView("Enemy"));
    }
}
