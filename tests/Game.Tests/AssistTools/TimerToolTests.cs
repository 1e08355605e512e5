/*
 * Checks the step timer, its JSON report and the manager that hands out timers by name. A timer
 * closes the running step when the next one is set or when it is stopped, and stopping also adds
 * the total and writes the report. Calls that print run through Printing, which captures the
 * console so that tests can compare the messages.
 */
using System.Text.Json;
using AssistTools;
using Game.Tests.Support;
using Kiln.Tests.Shared;

namespace Game.Tests.AssistTools;

public sealed class TimerToolTests : GameWorldTest
{
    [Fact]
    public void The_report_lists_the_steps_in_order_and_their_total_last()
    {
        using var folder = new TempFolder();
        var (timer, printed) = Printing(() =>
        {
            var t = new TimerTool("build");
            t.SetOutputFileName(folder["report.json"]);
            t.SetStep("A");
            Thread.Sleep(15);
            // Setting B ends A, so A's time covers the first sleep; the stop below ends B in the
            // same way.
            t.SetStep("B");
            Thread.Sleep(5);
            t.Stop();
            return t;
        });

        using var report = JsonDocument.Parse(File.ReadAllText(folder["report.json"]));
        var rows = report.RootElement.GetProperty("lst").EnumerateArray()
            .Select(r => (Name: r.GetProperty("StepName").GetString()!, Ms: r.GetProperty("UsedTime").GetInt64())).ToArray();
        Assert.Equal(["A", "B", "Total Used Time"], rows.Select(r => r.Name).ToArray());
        // The limit lies below the 15 ms of sleep to leave room for coarse clocks.
        Assert.True(rows[0].Ms >= 10, $"step A took {rows[0].Ms} ms");
        // The total is exactly the sum of the listed steps, not a separate measurement that could
        // differ by a millisecond.
        Assert.Equal(rows[0].Ms + rows[1].Ms, rows[2].Ms);
        Assert.Contains("A  Finished", printed, StringComparison.Ordinal);
        Assert.Contains("生成文件 : " + folder["report.json"], printed, StringComparison.Ordinal);
        // This fixes the indented layout of the report; line ends are made equal first so that the
        // check holds on every system.
        Assert.Contains("\n  \"lst\": [", File.ReadAllText(folder["report.json"]).ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Assert.Equal(3, timer.Records.Count);
    }

    [Fact]
    public void After_the_report_calls_are_ignored_until_a_reset()
    {
        using var folder = new TempFolder();
        var timer = new TimerTool("t");
        timer.SetOutputFileName(folder["r.json"]);
        Printing(() =>
        {
            timer.SetStep("A");
            timer.Stop();
            timer.SetStep("ignored");
            timer.Stop();
            return 0;
        });
        // The second SetStep and the second Stop left no trace: there is no "ignored" row and no
        // second total.
        Assert.Equal(["A", "Total Used Time"], timer.Records.Select(r => r.StepName).ToArray());

        timer.Reset();
        Assert.Empty(timer.Records);
        Printing(() =>
        {
            timer.SetStep("C");
            return 0;
        });
        // Neither the stopwatch nor the current step was rewound: step A is recorded again, timed from its last start.
        Assert.Equal(["A"], timer.Records.Select(r => r.StepName).ToArray());
    }

    [Fact]
    public void Writing_into_a_missing_folder_fails_to_the_caller()
    {
        // The random name makes sure that the folder does not exist. No step is set, so the stop
        // has only the report to fail on.
        var timer = new TimerTool("t");
        timer.SetOutputFileName(Path.Combine(Path.GetTempPath(), $"kiln-missing-{Guid.NewGuid():N}", "r.json"));

        Assert.Throws<DirectoryNotFoundException>(() => Printing(() =>
        {
            timer.Stop();
            return 0;
        }));
    }

    /// <summary>
    /// Removing a timer ends the lookup by its name but does not free the name, so creating "load"
    /// again is still refused.
    /// </summary>
    [Fact]
    public void A_removed_name_stays_taken()
    {
        var (_, printed) = Printing(() =>
        {
            var first = TimerToolManager.NewTimerTool("load");
            Assert.NotNull(first);
            Assert.Same(first, TimerToolManager.GetTimer("load"));
            Assert.Null(TimerToolManager.NewTimerTool("load"));
            TimerToolManager.RemoveTimer("load");
            Assert.Null(TimerToolManager.GetTimer("load"));
            Assert.Null(TimerToolManager.NewTimerTool("load"));
            Assert.Null(TimerToolManager.GetTimer("never"));
            TimerToolManager.RemoveTimer("never");
            return 0;
        });

        // The two refused creations of "load" print the first message. The three calls on absent
        // names, two lookups and one removal, print the second only twice between them.
        Assert.Equal(2, CountOf(printed, "TimerToolManager 已经存在相同Key"));
        Assert.Equal(2, CountOf(printed, "TimerToolManager 不存在Key"));
    }

    /// <summary>
    /// Console.Out belongs to the whole process, so it is put back even when the action throws.
    /// Tuple parts are evaluated from left to right, so the action has finished before its output
    /// is read.
    /// </summary>
    private static (T Result, string Printed) Printing<T>(Func<T> action)
    {
        var previous = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            return (action(), output.ToString());
        }
        finally
        {
            Console.SetOut(previous);
        }
    }

    /// <summary>
    /// Compares whole lines, so a message that only contains the text is not counted, and drops the
    /// carriage return of Windows line ends.
    /// </summary>
    private static int CountOf(string text, string line) => text.Split('\n').Count(l => l.TrimEnd('\r') == line);
}
