/*
 * Checks that App.Post queues work for the next frame, in order and on the thread that steps the
 * host, even when another thread posts it.
 */
using Qor.Engine;

namespace Qor.Engine.Tests.Core;

public sealed class PostTests
{
    [Fact]
    public void PostedWorkRunsOnTheNextFrameInOrderAndNeverInsideThePost()
    {
        using var host = new HeadlessHost(new AppOptions { ResourceRoot = Path.GetTempPath() });
        var ran = new List<string>();
        host.App.Post(() => ran.Add("a"));
        // "c" is posted while the queue is being run and must wait for the second Step, so work
        // that posts itself again cannot hold up a frame.
        host.App.Post(() => { ran.Add("b"); host.App.Post(() => ran.Add("c")); });
        Assert.Empty(ran);

        host.Step();
        Assert.Equal(["a", "b"], ran);
        host.Step();
        Assert.Equal(["a", "b", "c"], ran);
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheFrameThread()
    {
        using var host = new HeadlessHost(new AppOptions { ResourceRoot = Path.GetTempPath() });
        int frameThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var poster = new Thread(() => host.App.Post(() => ranOn = Environment.CurrentManagedThreadId));
        poster.Start();
        poster.Join();
        host.Step();
        Assert.Equal(frameThread, ranOn);
    }
}
