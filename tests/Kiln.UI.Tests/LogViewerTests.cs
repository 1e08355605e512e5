/*
 * Checks that LogViewer collects log messages while hidden and draws them once shown. The viewer
 * is added before the messages are logged, and a frame is stepped after the logging and after the
 * key press, before the results are read.
 */
using Kiln.UI.Tests.Support;
using KilnEngine;
using KilnEngine.Rendering;
using KilnEngine.UI;
using KilnEngine.UI.Events;

namespace Kiln.UI.Tests;

public sealed class LogViewerTests : UITest
{
    [Fact]
    public void The_viewer_keeps_recent_lines_with_severity_and_draws_them_while_shown()
    {
        var viewer = new GameObject("Reporter").AddComponent<LogViewer>();
        viewer.maxLines = 2;
        Log.Info("first");
        Log.Warning("second");
        Log.Error("third\nwith a second line");
        Frame();

        // With room for two lines, the oldest message is dropped; the stored text keeps its line
        // break.
        Assert.Equal([(LogType.Warning, "second"), (LogType.Error, "third\nwith a second line")], viewer.lines.Select(l => (l.Type, l.Message)));
        var hidden = new FrameList();
        UIRenderer.Emit(hidden);
        Assert.Equal(0, hidden.Count);

        Input.PressKey(UIKey.BackQuote);
        Frame();
        Assert.True(viewer.show);
        var shown = new FrameList();
        UIRenderer.Emit(shown);
        var texts = shown.Items.ToArray().Where(i => i.Kind == DrawItemKind.Text).Select(i => i.Text!).ToArray();
        // A drawn line shows the severity and just the first line of the message.
        Assert.Equal(["[Warning] second", "[Error] third"], texts.Select(t => t.Text));
        Assert.True(texts[0].Y > texts[1].Y, "newest at the bottom");
        Assert.Equal((255, 90), (texts[1].R, texts[1].G));

        viewer.Hide();
        Assert.False(viewer.show);
    }
}
