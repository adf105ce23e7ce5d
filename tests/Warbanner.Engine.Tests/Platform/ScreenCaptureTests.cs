using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;
using Warbanner.Engine.Tests.Services;

namespace Warbanner.Engine.Tests.Platform;

public sealed class ScreenCaptureTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly List<string> log = [];

    public void Dispose() => temp.Dispose();

    private ScreenCaptureQueue Queue() => ScreenCaptureQueue.For(new DataFolder(temp.Path), log.Add);

    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("shots/../../escape")]
    [InlineData("sub/name")]
    [InlineData("sub\\name")]
    [InlineData("/etc/passwd")]
    [InlineData("C:name")]
    [InlineData("name..png")]
    [InlineData(".hidden")]
    [InlineData("nul\0byte")]
    [InlineData("what?")]
    [InlineData("")]
    [InlineData("   ")]
    public void A_name_that_could_leave_the_screenshots_folder_is_refused_with_a_log_line(string name)
    {
        var queue = Queue();

        Assert.False(queue.RequestCapture(name));

        Assert.Empty(queue.PendingCaptures);
        Assert.Contains("screenshot not taken", Assert.Single(log), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Screenshot_3 Green_2400x1080_517", "Screenshot_3 Green_2400x1080_517.png")]
    [InlineData("Screenshot_3 Green_2400x1080_517.png", "Screenshot_3 Green_2400x1080_517.png")]
    [InlineData("menu.PNG", "menu.PNG")]
    [InlineData("Vidodo Attacks", "Vidodo Attacks.png")]
    public void A_plain_name_is_queued_as_a_png_inside_the_data_folders_screenshots(string name, string fileName)
    {
        var queue = Queue();

        Assert.True(queue.RequestCapture(name));

        var request = Assert.Single(queue.PendingCaptures);
        Assert.Equal(fileName, request.FileName);
        Assert.Equal(Path.Combine(temp.Path, "Screenshots", fileName), request.FullPath);
        Assert.Empty(log);
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "Screenshots"))); // the window makes it when it writes
    }

    [Fact]
    public void The_window_drains_requests_in_order_and_the_same_name_twice_is_two_captures()
    {
        var queue = Queue();
        queue.RequestCapture("a");
        queue.RequestCapture("b");
        queue.RequestCapture("a");
        var taken = new List<ScreenCaptureRequest>();

        queue.DrainPending(taken);
        queue.DrainPending(taken);

        Assert.Equal(new[] { "a.png", "b.png", "a.png" }, taken.ConvertAll(r => r.FileName));
        Assert.Empty(queue.PendingCaptures);
    }
}
