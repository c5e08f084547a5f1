/*
 * Checks which thread the engine treats as its main one and how the queue polices it. Each test
 * builds its own engine, uses a short-lived second thread to call the queue or make the engine,
 * and joins that thread before asserting, so the outcome does not hang on timing.
 */
using Pipebloom.Engine.Core;

namespace Pipebloom.Engine.Tests.Threading;

/// <summary>The main-thread queue's own check of the thread that touches game state.</summary>
public class MainThreadQueueTests
{
    [Fact]
    public void The_check_passes_on_the_thread_that_runs_frames_and_counts_and_refuses_any_other()
    {
        var engine = new GameEngine();
        engine.RunFrame(1f / 60f);
        var queue = engine.MainThread;

        queue.CheckMainThread("a handler");
        Exception? offThread = null;
        // An exception left unhandled on a plain thread would end the test process, so it is
        // recorded there and examined after the join.
        var thread = new Thread(() => offThread = Record.Exception(() => queue.CheckMainThread("a handler")));
        thread.Start();
        thread.Join();

        Assert.True(queue.IsMainThread);
        // A refused call counts in both totals: two checks, one of them off-thread.
        Assert.Equal(2, queue.Checks);
        Assert.Equal(1, queue.OffThreadCalls);
        var refused = Assert.IsType<InvalidOperationException>(offThread);
        Assert.Contains("a handler ran on thread", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_callback_posted_from_another_thread_passes_the_check_when_the_frame_drains_it()
    {
        var engine = new GameEngine();
        var ranOnMain = false;
        var thread = new Thread(() => engine.MainThread.Post(() =>
        {
            engine.MainThread.CheckMainThread("a posted callback");
            ranOnMain = true;
        }));
        thread.Start();
        // The join guarantees the callback is queued before the frame that must drain it.
        thread.Join();

        engine.RunFrame(1f / 60f);

        Assert.True(ranOnMain);
        Assert.Equal(0, engine.MainThread.OffThreadCalls);
    }

    [Fact]
    public void The_main_thread_is_the_one_that_runs_frames_even_when_another_made_the_engine()
    {
        GameEngine? engine = null;
        var maker = new Thread(() => engine = new GameEngine());
        maker.Start();
        maker.Join();
        Assert.False(engine!.MainThread.IsMainThread);

        engine.RunFrame(1f / 60f);

        Assert.True(engine.MainThread.IsMainThread);
    }
}
