/*
 * Tests the window size rules without opening a window: how size text is parsed, which sizes are
 * allowed, and how the memory chooses, fits and stores a size. The memory tests run over an
 * in-memory settings store; Store puts a size in by its raw keys and Stored reads the keys back,
 * so what was written is judged apart from what the memory reports. Time is handed to Observe as
 * plain milliseconds, so no test has to sleep. Tests that observe sizes start from Opened, because
 * the memory must know the opening size before it can tell a change.
 */
using Pipebloom.Desktop.Platform;
using Pipebloom.Engine.Settings;

namespace Pipebloom.Desktop.Tests.Platform;

public class WindowSizeTests
{
    /// <summary>
    /// Smaller than Monitor each way (640 under 1920, 960 under 1080), so fitting leaves it alone
    /// and the first row of Choices can expect it twice.
    /// </summary>
    private static readonly WindowSize Fallback = new(640, 960);
    private static readonly WindowSize Monitor = new(1920, 1080);

    /// <summary>
    /// The last row shows that parsing does not check the bounds: 7 by 8 is read, leading zeros and
    /// all, though IsAllowed would refuse it.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("640X960", 640, 960)]
    [InlineData("007x08", 7, 8)]
    public void A_size_is_read_as_width_x_height(string text, int width, int height)
    {
        Assert.True(WindowSize.TryParse(text, out var size));
        Assert.Equal(new WindowSize(width, height), size);
    }

    /// <summary>
    /// 99999999999 is more than an int holds (2147483647), so that row needs a plain false from the
    /// parser, not an overflow exception.
    /// </summary>
    [Theory]
    [InlineData("1280")]
    [InlineData("1280x")]
    [InlineData("x720")]
    [InlineData("1280*720")]
    [InlineData("1280 x 720")]
    [InlineData("+1280x720")]
    [InlineData("1280x720x2")]
    [InlineData("1280.5x720")]
    [InlineData("99999999999x720")]
    public void Anything_else_is_not_a_size(string text) => Assert.False(WindowSize.TryParse(text, out _));

    /// <summary>
    /// Both limits are inclusive. Four of the refused rows step one pixel over a limit on one side
    /// only, so a check that forgot one side would fail.
    /// </summary>
    [Theory]
    [InlineData(320, 240, true)]
    [InlineData(7680, 4320, true)]
    [InlineData(1280, 720, true)]
    [InlineData(319, 240, false)]
    [InlineData(320, 239, false)]
    [InlineData(7681, 4320, false)]
    [InlineData(7680, 4321, false)]
    [InlineData(0, 0, false)]
    public void Sizes_from_320x240_to_7680x4320_are_allowed(int width, int height, bool allowed) =>
        Assert.Equal(allowed, new WindowSize(width, height).IsAllowed);

    public static TheoryData<WindowSize?, WindowSize?, WindowSize, WindowSize> Choices => new()
    {
        // Asked, remembered: what the window opens at, and what it has once the monitor is known.
        { null, null, Fallback, Fallback },
        { null, new WindowSize(1024, 768), new WindowSize(1024, 768), new WindowSize(1024, 768) },
        { new WindowSize(800, 600), new WindowSize(1024, 768), new WindowSize(800, 600), new WindowSize(800, 600) },
        // A remembered size is fitted to the monitor, each way on its own; one asked for is not.
        { null, new WindowSize(2560, 1440), new WindowSize(2560, 1440), new WindowSize(1920, 1080) },
        { null, new WindowSize(1000, 1600), new WindowSize(1000, 1600), new WindowSize(1000, 1080) },
        { new WindowSize(2560, 1440), null, new WindowSize(2560, 1440), new WindowSize(2560, 1440) },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_size_asked_for_wins_over_the_remembered_one_which_wins_over_the_default(WindowSize? asked, WindowSize? remembered, WindowSize opening, WindowSize fitted)
    {
        using var store = Store(remembered);
        var memory = new WindowSizeMemory(store);

        // Opening is asked without a monitor, so a remembered 2560x1440 comes back whole; only
        // Fitted, which is given one, cuts it to 1920x1080.
        Assert.Equal(opening, memory.Opening(asked, Fallback));
        Assert.Equal(fitted, memory.Fitted(asked, Fallback, Monitor));
    }

    [Fact]
    public void An_unknown_monitor_leaves_the_remembered_size_as_it_is()
    {
        using var store = Store(new WindowSize(2560, 1440));

        // The default monitor is 0 by 0 and means not known. Fitted to it like a real one,
        // 2560x1440 would shrink to nothing.
        Assert.Equal(new WindowSize(2560, 1440), new WindowSizeMemory(store).Fitted(null, Fallback, default));
    }

    /// <summary>
    /// The rows are too small, too large, and wrong in the height alone: a good width of 1280 does
    /// not save a height of 0.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(8000, 5000)]
    [InlineData(1280, 0)]
    public void A_stored_size_out_of_bounds_is_not_remembered(int width, int height)
    {
        using var store = Store(new WindowSize(width, height));

        Assert.Null(new WindowSizeMemory(store).Remembered);
    }

    [Fact]
    public void A_new_size_is_written_once_it_has_held_for_a_moment()
    {
        using var store = Store(null);
        var memory = Opened(store, Fallback);

        memory.Observe(new WindowSize(700, 900), ordinaryWindow: true, 1000);
        // A different size starts the wait again, from 1100. Were it still counted from 1000, the
        // next call would come 99 ms after its end and the size would already be written.
        memory.Observe(new WindowSize(800, 900), ordinaryWindow: true, 1100);
        memory.Observe(new WindowSize(800, 900), ordinaryWindow: true, 1100 + WindowSizeMemory.SettleMilliseconds - 1);
        Assert.False(store.HasKey(WindowSizeMemory.WidthKey), "a size that had not held yet was written");

        // Exactly the settle time after 1100 is enough: the limit itself counts as held.
        memory.Observe(new WindowSize(800, 900), ordinaryWindow: true, 1100 + WindowSizeMemory.SettleMilliseconds);
        Assert.Equal(new WindowSize(800, 900), Stored(store));
        Assert.Equal(new WindowSize(800, 900), memory.Remembered);
    }

    [Fact]
    public void Closing_writes_a_size_that_has_not_settled_yet_and_nothing_when_the_window_kept_its_opening_size()
    {
        using var store = Store(new WindowSize(1024, 768));
        var memory = Opened(store, new WindowSize(800, 600));

        memory.Observe(new WindowSize(800, 600), ordinaryWindow: true, 0);
        // Ten seconds at the opening size are no change, so the stored 1024x768 must survive both
        // the wait and the closing.
        memory.Observe(new WindowSize(800, 600), ordinaryWindow: true, 10_000);
        memory.Closing();
        Assert.Equal(new WindowSize(1024, 768), Stored(store));

        // Seen only once, so it has had no time to settle and only Closing can have written it.
        memory.Observe(new WindowSize(900, 700), ordinaryWindow: true, 10_010);
        memory.Closing();
        Assert.Equal(new WindowSize(900, 700), Stored(store));
    }

    [Fact]
    public void Full_screen_and_a_minimized_window_are_not_remembered()
    {
        using var store = Store(null);
        var memory = Opened(store, Fallback);

        memory.Observe(Monitor, ordinaryWindow: false, 0);
        memory.Observe(Monitor, ordinaryWindow: false, 10_000);
        // Back from full screen the window has its opening size again, which must not pass for a
        // new one. Ten more seconds and a closing give it every chance to be written by mistake.
        memory.Observe(Fallback, ordinaryWindow: true, 10_010);
        memory.Observe(Fallback, ordinaryWindow: true, 20_000);
        memory.Closing();

        Assert.False(store.HasKey(WindowSizeMemory.WidthKey) || store.HasKey(WindowSizeMemory.HeightKey), $"stored {Stored(store)}");
    }

    [Fact]
    public void A_size_below_the_smallest_is_passed_over()
    {
        using var store = Store(new WindowSize(1024, 768));
        var memory = Opened(store, new WindowSize(1024, 768));

        // The height of 240 is allowed and only the width of 200 is too small. Closing writes
        // unsettled sizes, so this shows that the bounds hold there too.
        memory.Observe(new WindowSize(200, 240), ordinaryWindow: true, 0);
        memory.Closing();

        Assert.Equal(new WindowSize(1024, 768), Stored(store));
    }

    /// <summary>
    /// Opened has to be called before the first Observe, as the size given here is the one later
    /// sizes are told apart from.
    /// </summary>
    private static WindowSizeMemory Opened(ISettingsStore store, WindowSize size)
    {
        var memory = new WindowSizeMemory(store);
        memory.Opened(size);
        return memory;
    }

    /// <summary>
    /// With null neither key is set, which the HasKey checks depend on; zeros would count as
    /// stored. The keys are set directly, past the memory's own checks, so a test can also store a
    /// size out of bounds.
    /// </summary>
    private static MemorySettingsStore Store(WindowSize? remembered)
    {
        var store = new MemorySettingsStore();
        if (remembered is { } size)
        {
            store.SetInt(WindowSizeMemory.WidthKey, size.Width);
            store.SetInt(WindowSizeMemory.HeightKey, size.Height);
        }

        return store;
    }

    private static WindowSize Stored(ISettingsStore store) => new(store.GetInt(WindowSizeMemory.WidthKey), store.GetInt(WindowSizeMemory.HeightKey));
}
