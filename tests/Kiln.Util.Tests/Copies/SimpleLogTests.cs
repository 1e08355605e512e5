/*
 * Checks the boot's log helper: the fixed form of its time prefix, and the engine log level that
 * each method writes to. The engine world records the lines in order, so the second test can
 * compare level and text one by one.
 */
using HotUpdate;
using KilnEngine;

namespace Kiln.Util.Tests.Copies;

[Collection(EngineCollection.Name)]
public sealed class SimpleLogTests : IDisposable
{
    private readonly EngineWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Hour, minute and second are padded to two digits and milliseconds to three, so 9, 5, 7, 4
    /// becomes 09.05.07.004.
    /// </summary>
    [Theory]
    [InlineData(9, 5, 7, 4, "[HotUpdate:09.05.07.004]")]
    [InlineData(23, 59, 59, 999, "[HotUpdate:23.59.59.999]")]
    [InlineData(0, 0, 0, 0, "[HotUpdate:00.00.00.000]")]
    public void The_prefix_is_the_local_time_in_a_fixed_form(int hour, int minute, int second, int millisecond, string expected) =>
        Assert.Equal(expected, SimpleLog.Prefix(new DateTime(2026, 1, 2, hour, minute, second, millisecond, DateTimeKind.Local)));

    [Fact]
    public void Each_kind_of_line_goes_to_its_log_level_right_behind_the_prefix()
    {
        SimpleLog.Log("a");
        SimpleLog.LogWarning("b");
        SimpleLog.LogError("c");
        // One call gives two lines: a prefixed warning, then the exception itself, which carries
        // no prefix.
        SimpleLog.LogException(new InvalidOperationException("d"));
        Assert.Collection(
            _world.Lines,
            l => AssertLine(l, LogType.Info, "a"),
            l => AssertLine(l, LogType.Warning, "b"),
            l => AssertLine(l, LogType.Error, "c"),
            l => AssertLine(l, LogType.Warning, "Exception Occurred:"),
            l => Assert.Equal((LogType.Exception, "InvalidOperationException: d"), (l.Type, l.Message)));
    }

    /// <summary>
    /// The time differs on each run, so only its shape is matched.
    /// </summary>
    private static void AssertLine((string Message, LogType Type) line, LogType type, string message)
    {
        Assert.Equal(type, line.Type);
        Assert.Matches(@"^\[HotUpdate:\d\d\.\d\d\.\d\d\.\d\d\d\]" + message + "$", line.Message);
    }
}
