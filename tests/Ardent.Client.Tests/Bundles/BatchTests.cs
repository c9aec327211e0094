/*
 * Tests ABDownLoader, which loads a set of bundles with their dependencies under one sign, and
 * ABTemporary, which holds a changing set under a sign of its own. A batch takes its list from the
 * registry's dependency order and works through it, reporting progress after each bundle and
 * completion at the end. With FpsNum set, the work left over continues from a FrameManager timer,
 * which is why those tests step TimerFrame. Loaders are shared between batches, and the signs on
 * them decide what stays loaded when one batch lets go.
 */
using Ardent.Engine;

namespace Ardent.Client.Tests.Bundles;

public class BatchTests
{
    /// <summary>
    /// These bundles have no dependencies, so a batch of them has exactly five steps of 0.2
    /// progress each.
    /// </summary>
    private static readonly string[] Five = ["batch/1", "batch/2", "batch/3", "batch/4", "batch/5"];

    [Fact]
    public void A_batch_of_loaded_bundles_completes_within_Load_reporting_each_step()
    {
        using var w = new BundleWorld();
        // This loads the texture, the icons, the atlas and the window under another sign. The
        // batch then has four finished steps of 1/4 each, and nothing to wait for although it is
        // asynchronous.
        w.Manager.GetAsset("ui/bag", "first");
        var batch = new ABDownLoader("UI/Bag", "second", true);
        var progress = new List<float>();
        bool done = false;
        batch.Load(() => done = true, progress.Add);
        Assert.True(done);
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], progress);
        Assert.Equal(1f, batch.Progress);
        Assert.Equal(DownLoaderState.Complete, batch.State);

        // Listeners that come after completion are called at once: progress 1, then completion.
        var order = new List<string>();
        batch.Load(() => order.Add("complete"), p => order.Add("progress " + p));
        Assert.Equal(["progress 1", "complete"], order);
    }

    [Fact]
    public void The_per_frame_budget_spreads_fresh_loads_over_frames()
    {
        using var w = new BundleWorld();
        var batch = new ABDownLoader(Five, "five", false) { FpsNum = 2 };
        var progress = new List<float>();
        int completed = 0;
        batch.Load(() => completed++, progress.Add);
        // Two of the five loads fit into the call itself, giving 1/5 and 2/5. The next timer frame
        // brings the count to four, and the one after it loads the fifth and completes.
        Assert.Equal([0.2f, 0.4f], progress);
        Assert.Equal(0.4f, batch.Progress);

        w.TimerFrame();
        Assert.Equal(4, progress.Count);
        Assert.Equal(0, completed);
        w.TimerFrame();
        Assert.Equal(1, completed);
        Assert.Equal(1f, progress[^1]);
        // A finished batch must take its timer out of FrameManager, or it would go on being called
        // each frame.
        Assert.Empty(FrameManager.GetInstance().frames);
    }

    [Fact]
    public void Already_loaded_bundles_cost_nothing_against_the_budget()
    {
        using var w = new BundleWorld();
        w.Manager.GetAsset("batch/1", "x");
        w.Manager.GetAsset("batch/2", "x");
        var batch = new ABDownLoader(Five, "five", false) { FpsNum = 2 };
        batch.Load(null, null);
        // The two bundles loaded before count towards progress but not towards the budget, so two
        // fresh loads still fit: 4/5 = 0.8, with one bundle left for the next frame.
        Assert.Equal(0.8f, batch.Progress);
        w.TimerFrame();
        Assert.Equal(DownLoaderState.Complete, batch.State);
    }

    [Fact]
    public void Without_a_budget_a_synchronous_batch_loads_everything_within_Load()
    {
        using var w = new BundleWorld();
        var batch = new ABDownLoader(Five, "five", false);
        batch.Load(null, null);
        Assert.Equal(DownLoaderState.Complete, batch.State);
        Assert.All(Five, p => Assert.Equal(["five"], w.Manager.DownLoader(p).Signs));
    }

    [Fact]
    public void Unloading_a_budgeted_batch_cancels_its_frame_timer_and_calls_no_listener()
    {
        using var w = new BundleWorld();
        var batch = new ABDownLoader(Five, "five", false) { FpsNum = 2 };
        int calls = 0;
        batch.Load(() => calls++, _ => calls++);
        // Both calls are progress reports. Two more timer frames would have been enough to finish
        // the batch, so a count that stays at 2 shows that unloading really stopped it.
        Assert.Equal(2, calls);
        Assert.Single(FrameManager.GetInstance().frames);

        batch.UnLoad();
        Assert.Empty(FrameManager.GetInstance().frames);
        w.TimerFrame();
        w.TimerFrame();
        Assert.Equal(2, calls);
        Assert.Equal(DownLoaderState.None, batch.State);
        Assert.Equal(0f, batch.Progress);
        // Only the first two bundles had been loaded when the batch was unloaded; these and the
        // three never started end in the same state.
        Assert.All(Five, p => Assert.Equal(DownLoaderState.None, w.Manager.DownLoader(p).State));

        // It can be loaded again.
        batch.FpsNum = 0;
        batch.Load(null, null);
        Assert.Equal(DownLoaderState.Complete, batch.State);
    }

    [Fact]
    public void An_asynchronous_batch_keeps_one_load_in_flight_in_dependency_order()
    {
        using var w = new BundleWorld();
        var batch = new ABDownLoader(["ui/bag"], "bag", true);
        var loaders = w.Manager.GetDependencies(["ui/bag"], true).Select(w.Manager.DownLoader).ToList();
        var seen = new List<string>();
        // Each report records the first loader in dependency order that is complete and not yet
        // recorded. First throws when there is none, so a report without a newly completed bundle
        // fails the test.
        batch.Load(null, _ => seen.Add(loaders.First(l => l.State == DownLoaderState.Complete && !seen.Contains(l.Path)).Path));
        while (batch.State == DownLoaderState.Running)
        {
            Assert.True(loaders.Count(l => l.State == DownLoaderState.Running) <= 1);
            w.Frames(1);
            // Loading goes on outside this thread, and the pause gives it time between frames.
            Thread.Sleep(1);
        }
        Assert.Equal(loaders.Select(l => l.Path), seen);
    }

    [Fact]
    public void A_batch_for_nothing_completes_at_once()
    {
        using var w = new BundleWorld();
        // With an empty list there is no last bundle whose loading could trigger completion, so
        // the batch has to report it by itself or its caller would wait for ever.
        var batch = new ABDownLoader([], "none", false);
        bool done = false;
        batch.Load(() => done = true, null);
        Assert.True(done);
    }

    [Fact]
    public void A_temporary_set_keeps_shared_bundles_loaded_between_sets()
    {
        using var w = new BundleWorld();
        var temporary = new ABTemporary("preview");
        temporary.Temporary(["ui/bag"]);
        // The sign holds the bundles without loading them.
        Assert.Equal(DownLoaderState.None, w.Manager.DownLoader("newatlas/common").State);
        var window = new ABDownLoader("ui/bag", "window", false);
        window.Load(null, null);
        // This removes the sign "window" from the window and its dependencies, but "preview" still
        // holds them, so they stay loaded.
        window.UnLoad();
        Assert.Equal(DownLoaderState.Complete, w.Manager.DownLoader("ui/bag").State);
        var atlas = w.Manager.DownLoader("newatlas/common").MainAsset;

        // The room shares the atlas and its texture with the window.
        temporary.Temporary(["scenes/room.ardent"]);
        // The window and its icons belong to the first set only, so switching sets takes their
        // last sign away.
        Assert.Equal(DownLoaderState.None, w.Manager.DownLoader("ui/bag").State);
        Assert.Equal(DownLoaderState.None, w.Manager.DownLoader("newatlas/dynamic/icons").State);
        // Unloading and loading again would create a new object, so the same reference shows that
        // the shared atlas stayed loaded throughout the switch.
        Assert.Same(atlas, w.Manager.DownLoader("newatlas/common").MainAsset);
        // Both sets needed the texture, yet the sign is there only once.
        Assert.Equal(["preview"], w.Manager.DownLoader("textures/base").Signs);

        temporary.Destroy();
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }
}
