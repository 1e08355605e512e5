using KilnEngine.Desktop.Input;

namespace Kiln.Desktop.Tests.Input;

/// <summary>How the edges received between two frames are handed on: at most one of each button or key a frame, in order.</summary>
public sealed class InputEdgeQueueTests
{
    private static InputEdge Mouse(int button, bool pressed, float x = 0) => new(true, button, pressed, x, 0);

    private static List<List<InputEdge>> Frames(InputEdgeQueue queue)
    {
        var frames = new List<List<InputEdge>>();
        while (queue.Count > 0)
        {
            var frame = new List<InputEdge>();
            queue.TakeFrame(frame, out _);
            frames.Add(frame);
        }
        return frames;
    }

    // Edges written "m0+" (mouse button 0 pressed), "k65-" (key 65 released); frames separated by "|".
    [Theory]
    [InlineData("a tap: the press, then the release", "m0+ m0-", "m0+ | m0-")]
    [InlineData("two taps of a key", "k65+ k65- k65+ k65-", "k65+ | k65- | k65+ | k65-")]
    [InlineData("different buttons and keys share a frame", "m0+ m1+ k65+", "m0+ m1+ k65+")]
    [InlineData("key 0 and button 0 are not the same", "m0+ k0+", "m0+ k0+")]
    // What follows an edge that waits waits with it, so no later edge overtakes it.
    [InlineData("the order holds", "m0+ m0- k65+", "m0+ | m0- k65+")]
    public void Each_frame_takes_at_most_one_edge_of_each_button_or_key_in_order(string what, string received, string expected)
    {
        var queue = new InputEdgeQueue();
        foreach (var edge in received.Split(' ')) queue.Add(Parse(edge));

        string frames = string.Join(" | ", Frames(queue).Select(f => string.Join(" ", f.Select(Write))));

        Assert.True(expected == frames, $"{what}: {frames}");
    }

    private static InputEdge Parse(string edge) => new(edge[0] == 'm', int.Parse(edge[1..^1], System.Globalization.CultureInfo.InvariantCulture), edge[^1] == '+', 0, 0);

    private static string Write(InputEdge edge) => $"{(edge.IsMouse ? 'm' : 'k')}{edge.Code}{(edge.Pressed ? '+' : '-')}";

    [Fact]
    public void The_first_waiting_edge_is_told()
    {
        var queue = new InputEdgeQueue();
        queue.Add(Mouse(0, true, 10));
        queue.Add(Mouse(0, false, 30));
        var frame = new List<InputEdge>();

        queue.TakeFrame(frame, out var waiting);
        Assert.Equal(Mouse(0, false, 30), waiting);
        frame.Clear();
        queue.TakeFrame(frame, out waiting);
        Assert.Null(waiting);
    }
}
