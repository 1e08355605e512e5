/*
 * Runs a table of written touch sequences through the recogniser and compares the events of each
 * frame, names and order both. A row goes through Play in one call, so its frames share one
 * recogniser and build on each other, while the next row starts from a new test instance. The rows
 * fix the thresholds between tap, drag and long tap, and the life of a finger pair.
 */
using KilnEngine;

namespace Game.Tests.Input;

/// <summary>Written touch sequences, frame by frame, and the gesture events each frame sends, in order.</summary>
public sealed class GestureSequenceTests : GestureTest
{
    /// <summary>
    /// A row holds its name, its frames and one expected string per frame, where an empty string
    /// means that the frame sends nothing. Both limits must be passed, not just reached: (109, 112)
    /// is 9 and 12 px from (100, 100), exactly 15, and stays a tap. In the long tap row the begin
    /// frame's 0.25 s does not count, so the next two frames reach 0.5 s and the 0.01 s after them
    /// starts the long tap.
    /// </summary>
    public static TheoryData<string, string[], string[]> Sequences => new()
    {
        {
            "tap",
            ["0:B@100,100", "0:E@100,100"],
            ["TOUCH_BEGIN TOUCH", "TOUCH SIMPLE_TAP TOUCH_END"]
        },
        {
            "begin and end in one frame",
            ["0:B@100,100 0:E@100,100"],
            ["TOUCH_BEGIN TOUCH TOUCH SIMPLE_TAP TOUCH_END"]
        },
        {
            "double tap",
            ["0:B@100,100#2", "0:E@100,100#2"],
            ["TOUCH_BEGIN TOUCH", "TOUCH MULTIPLE_TAP TOUCH_END"]
        },
        {
            "exactly 15 px away stays a tap",
            ["0:B@100,100", "0:M@115,100", "0:E@109,112"],
            ["TOUCH_BEGIN TOUCH", "TOUCH", "TOUCH SIMPLE_TAP TOUCH_END"]
        },
        {
            "past 15 px is a drag for good, even back at the start",
            ["0:B@100,100", "0:M@100,115.5", "0:M@100,100", "0:E@100,100"],
            ["TOUCH_BEGIN TOUCH", "DRAG_BEGIN TOUCH", "DRAG TOUCH", "DRAG TOUCH DRAG_END TOUCH_END"]
        },
        {
            "held exactly 0.5 s is not yet a long tap; a long tap that moves becomes a drag",
            ["0.25|0:B@100,100", "0.25|0:S@100,100", "0.25|0:S@100,100", "0.01|0:S@100,100", "0.1|0:M@104,100", "0.1|0:M@130,100", "0:E@130,100"],
            ["TOUCH_BEGIN TOUCH", "TOUCH", "TOUCH", "LONG_TAP_BEGIN TOUCH", "LONG_TAP TOUCH", "LONG_TAP_END DRAG_BEGIN TOUCH", "DRAG TOUCH DRAG_END TOUCH_END"]
        },
        {
            "a long tap lifted",
            ["0.3|0:B@100,100", "0.3|0:S@100,100", "0.3|0:C@100,100"],
            ["TOUCH_BEGIN TOUCH", "TOUCH", "LONG_TAP_BEGIN TOUCH LONG_TAP_END TOUCH_END"]
        },
        {
            "other fingers are silent on their own",
            ["1:B@100,100", "1:M@200,100", "1:E@200,100"],
            ["", "", ""]
        },
        {
            "a pair pinches and twists only while both fingers drag",
            ["0:B@100,100 1:B@200,100", "0:M@105,100 1:M@195,100", "0:M@80,100 1:M@220,100", "0:M@80,120 1:M@220,80", "0:E@80,120 1:S@220,80", "1:E@220,80"],
            ["TOUCH_BEGIN TOUCH TOUCH2_BEGIN TOUCH2", "TOUCH TOUCH2", "DRAG_BEGIN TOUCH PINCH TOUCH2", "DRAG TOUCH PINCH TWIST TOUCH2",
             "DRAG TOUCH DRAG_END TOUCH_END TOUCH2 TOUCH2_END", ""]
        },
        {
            "with finger 0 lifted finger 1 sends nothing, and a third finger pairs with it a frame after the pair ended",
            ["0:B@100,100 1:B@200,100", "0:E@100,100 1:S@200,100", "1:S@200,100 2:B@300,300", "1:E@200,100 2:S@300,300"],
            ["TOUCH_BEGIN TOUCH TOUCH2_BEGIN TOUCH2", "TOUCH SIMPLE_TAP TOUCH_END TOUCH2 TOUCH2_END", "TOUCH2_BEGIN TOUCH2", "TOUCH2 TOUCH2_END"]
        },
        {
            "a touch seen first after it began is never tracked",
            ["0:M@100,100", "0:E@100,100"],
            ["", ""]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_frame_sends_the_events_of_its_touches_then_those_of_the_pair(string what, string[] frames, string[] expected)
    {
        // The name is there to tell the rows apart in the test results; the check does not use it.
        _ = what;
        Assert.Equal(expected, Play(frames));
    }
}
