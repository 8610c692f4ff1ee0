/*
 * Checks that App.Current belongs to one asynchronous flow: concurrent flows each see their own
 * app, and a flow whose app is disposed sees none.
 */
namespace Qor.Engine.Tests.Core;

public sealed class AppsSideBySideTests
{
    [Fact]
    public async Task Each_flow_of_work_makes_its_objects_in_its_own_app_also_after_awaits()
    {
        async Task<(App Made, App Seen)> Flow()
        {
            // What Task.Run sets in its execution context does not flow back to the awaiting
            // caller, so the flow is begun here, before the app is made in a child task.
            App.BeginFlow();
            var t = await Task.Run(() => new TestApp());
            await Task.Yield();
            using var _ = t;
            var o = new SceneObject("mine");
            await Task.Delay(10);
            return (t.App, o.App);
        }
        var both = await Task.WhenAll(Task.Run(Flow), Task.Run(Flow));
        Assert.All(both, r => Assert.Same(r.Made, r.Seen));
        Assert.NotSame(both[0].Made, both[1].Made);
    }

    [Fact]
    public async Task A_flow_whose_app_is_gone_does_not_borrow_another()
    {
        // Another test's app, made in a flow of its own.
        Task<TestApp> made;
        using (ExecutionContext.SuppressFlow()) made = Task.Run(() => new TestApp());
        using var other = await made;
        var mine = new TestApp();
        Assert.Same(mine.App, App.Current);
        mine.Dispose();
        Assert.False(App.HasCurrent);
    }
}
