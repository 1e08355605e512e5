using Game.RealVm.Tests.Support;
using Kiln.Tests.Shared;

namespace Game.RealVm.Tests.Hierarchy;

/// <summary>
/// A script cannot build a hierarchy deep enough for the host's tree walks (world positions, activation, copies) to
/// run the thread's stack out, which would end the whole process; at the bound every walk still runs.
/// </summary>
public sealed class HierarchyDepthTests : BindingScript
{
    const string Refused = "-1 {0} cannot be placed under {1}: its tree would reach {2} levels under the root, more than 1000.";

    public HierarchyDepthTests()
        : base("/hierarchy.qn")
    {
    }

    [Fact]
    public void Every_way_of_placing_past_the_depth_bound_is_refused_and_the_walks_at_the_bound_run()
    {
        string[] lines = Text("placements").Split('\n');

        string[] expected =
        [
            string.Format(Refused, "one", "full999", 1001),
            string.Format(Refused, "two", "full999", 1001),
            string.Format(Refused, "half", "full499", 1101),
            string.Format(Refused, "half", "full499", 1101),
            string.Format(Refused, "full", "full999", 2001),
            "ok 0 1",
            "ok Vector3(0.0, 0.0, 0.0)",
            "ok true",
            "ok true",
            "ok full398",
            "ok true",
        ];
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            RowAssert.Equal(expected[i], lines[i], $"placement {i}");
        }
    }
}
