/*
 * Checks how a controller's YAML text becomes parameters, states and transitions, and how mistakes
 * in it are reported. Tests on good input get a controller from Shipped, FromText or Parse and
 * then look states and parameters up by name, because transitions refer to them by index. Tests on
 * bad input go through Parse, which throws a ContentException with file, line and detail, or
 * through TryParse, which returns null and fills the caller's list.
 */
using Warbanner.Engine.Animation;
using Warbanner.Engine.Content;
using static Warbanner.Engine.Tests.Animation.AnimationKit;

namespace Warbanner.Engine.Tests.Animation;

public class AnimatorControllerParserTests
{
    [Fact]
    public void The_shipped_melee_controller_reads_its_parameters_states_and_transitions()
    {
        // Shipped content is read here, so renaming a state or parameter in that controller breaks
        // this test as well as the game's lookups.
        var controller = Shipped("sample-melee");

        Assert.Equal("animators/sample-melee", controller.Name);
        // Flattening each parameter to name:kind:default checks the declared order too. Bools show
        // their default as 0, and only attack starts at 1.
        Assert.Equal(
            ["is_running:Bool:0", "is_attacking:Bool:0", "attack:Int:1", "death:Int:0", "is_dead:Bool:0"],
            controller.Parameters.Select(p => $"{p.Name}:{p.Kind}:{p.DefaultValue}"));
        // DefaultState is an index into States, like the results of FindState, so it is turned
        // back into a name before comparing.
        Assert.Equal("idle", controller.States[controller.DefaultState].Name);
        Assert.Equal(["SoundAndEffects"], controller.EventMethodNames);

        var swing = controller.States[controller.FindState("swing-2")];
        Assert.Equal(("swing-side", 1.2f, true), (swing.Clip.Name, swing.Clip.Length, swing.Clip.Loop));
        // One any-state transition covers both deaths: it holds the index of the parameter that
        // chooses and two variants, rather than being split into two transitions.
        var death = Assert.Single(controller.AnyStateTransitions);
        Assert.Equal(controller.FindParameter("death"), death.VariantParameter);
        Assert.Equal(2, death.Variants.Length);

        // A list of sources makes one transition per source.
        Assert.Single(controller.States[controller.FindState("idle")].Transitions, t => t.To == controller.FindState("run"));
        // The same target is looked for from a second source, so a source list stored for its
        // first entry only would fail here.
        Assert.Single(controller.States[controller.FindState("swing-1")].Transitions, t => t.To == controller.FindState("run"));
    }

    [Fact]
    public void The_shipped_siege_controller_names_every_method_its_clips_call()
    {
        var controller = Shipped("sample-siege");

        Assert.Equal(["WindUp", "LaunchRock"], controller.EventMethodNames);
        Assert.Equal(AnimatorParameterKind.Trigger, controller.Parameters[controller.FindParameter("is_attacking")].Kind);
        // Single also proves that the launch has no other way out. An exit time of 1 means one
        // full pass of the clip.
        var exit = Assert.Single(controller.States[controller.FindState("launch")].Transitions);
        Assert.Equal(1f, exit.ExitTime);
    }

    [Fact]
    public void The_content_check_learns_which_event_methods_no_behaviour_of_the_object_has()
    {
        var controller = Shipped("sample-siege");

        // BlowCounter has only SoundAndEffects, so both siege methods are missing. Adding
        // EventRecorder, which declares both, empties the list: one type having the method is
        // enough.
        Assert.Equal(["WindUp", "LaunchRock"], controller.MissingEventMethods([typeof(BlowCounter)]));
        Assert.Empty(controller.MissingEventMethods([typeof(BlowCounter), typeof(EventRecorder)]));
    }

    [Theory]
    [InlineData("states:\n  idle: { length: 1, loop: tru }", 2, "must be true or false")]
    [InlineData("states:\n  idle: { loop: true }", 2, "needs a clip 'length'")]
    [InlineData("states:\n  idle: { length: 1, lenght: 2 }", 2, "unknown field 'lenght'")]
    [InlineData("states:\n  idle: { length: 1, speed: -1 }", 2, "at least 0")]
    [InlineData("states:\n  idle:\n    length: 1\n    events:\n      - { time: 1.5, call: Hit }", 5, "past the end of 'idle'")]
    [InlineData("states:\n  idle:\n    length: 1\n    events:\n      - { time: 0.5 }", 5, "needs a 'time' and the method")]
    [InlineData("parameters: { speed: float }\nstates: { idle: { length: 1 } }", 1, "bool, int or trigger")]
    [InlineData("states: { idle: { length: 1 } }\ndefaultState: walk", 2, "no state 'walk'")]
    [InlineData("states: { idle: { length: 1 } }\ntransitions:\n  - { from: idle, to: run, when: [ x ] }", 3, "no declared parameter 'x'")]
    [InlineData("parameters: { run: bool }\nstates: { idle: { length: 1 } }\ntransitions:\n  - { from: idle, to: jump, when: [ run ] }", 4, "no state 'jump'")]
    [InlineData("parameters: { attack: int }\nstates: { a: { length: 1 } }\ntransitions:\n  - { from: any, to: a, when: [ attack ] }", 4, "an int is compared")]
    [InlineData("parameters: { fire: trigger }\nstates: { a: { length: 1 } }\ntransitions:\n  - { from: any, to: a, when: [ \"fire == 1\" ] }", 4, "a trigger is tested by its name")]
    [InlineData("parameters: { run: bool }\nstates: { a: { length: 1 } }\ntransitions:\n  - { from: any, to: { by: run, 1: a }, when: [ run ] }", 4, "chosen by an int parameter")]
    [InlineData("states: { a: { length: 1 }, b: { length: 1 } }\ntransitions:\n  - { from: a, to: b }", 3, "would be taken at once")]
    [InlineData("states: { a: { length: 1 } }\ntransitions:\n  - from: a\n    exitTime: 1\n    to: { by: n, 1: a }", 5, "'n' is not one")]
    [InlineData("parameters: [ run ]\nstates: { a: { length: 1 } }", 1, "must be a mapping")]
    [InlineData("states:\n  a: { length: 1\n  b: 2", 2, "not valid YAML")]
    [InlineData("states:\n  a: { length: 1 }\n  a: { length: 2 }", 3, "Duplicate key")]
    [InlineData("parameters: { run: bool }", 1, "needs 'states'")]
    public void A_mistake_is_reported_with_its_line(string yaml, int line, string fragment)
    {
        var error = Assert.Throws<ContentException>(() => AnimatorControllerParser.Parse("animators/broken.yaml", yaml));

        Assert.Equal("animators/broken.yaml", error.File);
        Assert.Equal(line, error.Line);
        // Only a fragment is compared, because the detail holds more text around it, such as the
        // count of further mistakes.
        Assert.Contains(fragment, error.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_mistake_of_a_file_is_collected_in_file_order()
    {
        const string yaml = """
            parameters:
              attack: int
              fire: flag
            states:
              idle: { length: 0 }
              swing:
                length: 1
                events: [ { time: 2, call: SoundAndEffects } ]
            transitions:
              - { from: idle, to: swing, when: [ "attack >> 1" ] }
            """;
        var errors = new List<ContentError>();

        // A file with mistakes gives null rather than a partly filled controller, yet reading goes
        // on after the first mistake so that the list is complete.
        Assert.Null(AnimatorControllerParser.TryParse("animators/broken.yaml", yaml, errors));

        Assert.Equal([3, 5, 8, 10], errors.Select(e => e.Line));
        var thrown = Assert.Throws<ContentException>(() => AnimatorControllerParser.Parse("animators/broken.yaml", yaml));
        // Parse has room for one mistake in its exception, so it counts the others: 4 found, 1
        // told, 3 more.
        Assert.EndsWith("(and 3 more)", thrown.Detail, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("content/animators/archer.yaml", "animators/archer")]
    [InlineData("/home/game/content/animators/archer.yml", "animators/archer")]
    [InlineData("animators/archer.yaml", "animators/archer")]
    [InlineData(@"content\animators\knight.yaml", "animators/knight")]
    public void The_asset_name_is_the_path_under_content_without_extension(string file, string name)
    {
        // The path only supplies the name, since the text is passed in, so no such file has to
        // exist. Folders up to 'content' are dropped and backslashes become forward slashes:
        // content\animators\knight.yaml gives animators/knight.
        var controller = AnimatorControllerParser.Parse(file, "states: { idle: { length: 1 } }");

        Assert.Equal(name, controller.Name);
    }

    [Fact]
    public void A_condition_on_an_int_compares_with_the_given_operator()
    {
        var controller = FromText("""
            parameters: { n: int }
            states: { a: { length: 1 } }
            transitions:
              - { from: a, to: a, when: [ "n == 2", "n != 3", "n > 1", "n < 5" ] }
            """);

        var modes = controller.States[0].Transitions[0].Conditions.ToArray().Select(c => (c.Mode, c.Threshold));

        // Conditions keep the order they were written in. The state leads to itself because only
        // the parsed operators and thresholds matter here.
        Assert.Equal([(ConditionMode.EqualTo, 2), (ConditionMode.NotEqualTo, 3), (ConditionMode.GreaterThan, 1), (ConditionMode.LessThan, 5)], modes);
    }
}
