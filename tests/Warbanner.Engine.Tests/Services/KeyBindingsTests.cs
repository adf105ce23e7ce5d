/*
 * Checks the rules for binding keys and how bindings pass through the settings file. TryBind
 * refuses a key that is taken or kept and says why, so the tests compare both its message and the
 * full list of bindings. The file tests save, edit where needed and load again, where a bad line
 * costs only its own action its key.
 */
using Warbanner.Engine.Services;

namespace Warbanner.Engine.Tests.Services;

public sealed class KeyBindingsTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("attack", Key.Q, "Q is already bound to defend")]
    [InlineData("hero1", Key.Digit3, "3 is already bound to bar3")]
    [InlineData("speed", Key.A, "A is kept for the camera and the window")]
    [InlineData("pause", Key.Left, "Left is kept for the camera and the window")]
    [InlineData("attack", Key.Escape, "Escape is kept for the camera and the window")]
    [InlineData("jump", Key.J, "\"jump\" is not an action that takes a key")]
    public void A_key_already_bound_or_kept_for_the_camera_is_refused_with_a_message_and_nothing_changes(string action, Key key, string message)
    {
        var keys = new KeyBindings();
        // The list is copied now, so the comparison after the refusal is with the state before it.
        var before = keys.Lines().ToList();

        Assert.False(keys.TryBind(action, key, out var said));

        Assert.Equal(message, said);
        Assert.Equal(before, keys.Lines().ToList());
    }

    [Fact]
    public void A_rebinding_is_kept_in_the_settings_file_after_a_restart_and_a_swap_reads_back_whole()
    {
        var file = folder.File("settings.txt");
        var settings = new Settings();
        // R serves as a spare: attack and defend cannot trade keys directly, because each would be
        // refused the key the other still has.
        Assert.True(settings.Keys.TryBind("attack", Key.R, out _));
        Assert.True(settings.Keys.TryBind("defend", Key.E, out _)); // free again now that attack left it
        Assert.True(settings.Keys.TryBind("attack", Key.Q, out _));
        Assert.True(settings.Keys.TryBind("bar1", Key.G, out _));
        Assert.True(settings.Save(file));

        var again = Settings.Load(file);

        // The file gives attack the key Q, which is also defend's first key. Loading must not see
        // a clash there, since defend has moved to E in the same file.
        Assert.Equal(Key.Q, again.Keys["attack"]);
        Assert.Equal(Key.E, again.Keys["defend"]);
        // Bar counts from 0 while the action names count from 1, so "bar1" is Bar(0) and the
        // untouched Bar(1) keeps the 2 key.
        Assert.Equal(Key.G, again.Keys.Bar(0));
        Assert.Equal(Key.Digit2, again.Keys.Bar(1));
        Assert.Equal(Key.Tab, again.Keys["speed"]);
        Assert.Contains("key.attack = Q", File.ReadAllText(file), StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_line_with_a_kept_or_unknown_key_keeps_the_first_key_with_a_warning()
    {
        var file = folder.File("settings.txt");
        new Settings().Save(file);
        // W is a real key that may not be bound, and Banana is no key at all. Both must end the
        // same way, with the action's first key.
        File.WriteAllText(file, File.ReadAllText(file).Replace("key.attack = E", "key.attack = W", StringComparison.Ordinal).Replace("key.defend = Q", "key.defend = Banana", StringComparison.Ordinal));
        var warnings = new List<string>();

        var settings = Settings.Load(file, warnings.Add);

        Assert.Equal(Key.E, settings.Keys["attack"]);
        Assert.Equal(Key.Q, settings.Keys["defend"]);
        // One warning for each wrong line, and none for the lines left alone.
        Assert.Equal(2, warnings.Count(w => w.Contains("key.", StringComparison.Ordinal)));
    }
}
