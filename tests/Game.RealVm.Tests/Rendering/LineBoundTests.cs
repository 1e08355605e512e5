using Game.RealVm.Tests.Support;
using Kiln.Tests.Shared;

namespace Game.RealVm.Tests.Rendering;

/// <summary>
/// Every frame builds a line's strip from all its points, so the points a script gives a line are bounded: before the
/// bound, five million points stalled each frame for one to two seconds and took 1.9 GB, and a count of two hundred
/// million was one line of script.
/// </summary>
public sealed class LineBoundTests : BindingScript
{
    const string Refused = "-1 a line has at most 10000 points, got {0} (Parameter 'positionCount')";

    public LineBoundTests()
        : base("/lines.qn")
    {
    }

    [Fact]
    public void A_line_takes_at_most_ten_thousand_points_however_they_are_given()
    {
        string[] expected =
        [
            string.Format(null, Refused, 200000000),
            string.Format(null, Refused, 10001),
            string.Format(null, Refused, 10001),
            "ok 10000",
            "ok 3",
            "ok 0",
        ];
        string[] lines = Text("counts").Split('\n');
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            RowAssert.Equal(expected[i], lines[i], $"count {i}");
        }
    }
}
