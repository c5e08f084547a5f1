/*
 * Sends a line at each level through a Logger into a recording sink, then again with Enabled off,
 * and expects the first three alone, in order.
 */
using Pipebloom.Engine.Logging;

namespace Pipebloom.Engine.Tests.Core;

public class LoggerTests
{
    [Fact]
    public void The_single_switch_silences_every_level()
    {
        var sink = new RecordingLogSink();
        var log = new Logger(sink);

        log.Info("a");
        log.Warning("b");
        log.Error("c");
        log.Enabled = false;
        log.Info("d");
        log.Warning("e");
        log.Error("f");

        Assert.Equal([(LogLevel.Info, "a"), (LogLevel.Warning, "b"), (LogLevel.Error, "c")], sink.Lines);
    }
}
