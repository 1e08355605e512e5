using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Dispatch;

/// <summary>
/// Script values that do not fit the host's parameter (an integer past 32 bits, an array element of another kind, an
/// enumeration past its width, a runtime slot number past the reserved ones) are argument mismatches that name the
/// value; none is cut to its low bits or read as 0.
/// </summary>
public sealed class BoundaryValueTests : BindingScript
{
    const string Fit = "-1 Arguments mismatch, ";

    public BoundaryValueTests()
        : base("/values.qn")
    {
    }

    public static TheoryData<string, object?[], string> Rows => new()
    {
        { "layer", [long.MaxValue], Fit + "9223372036854775807 does not fit a 32-bit integer" },
        { "layer", [(long)int.MaxValue + 1], Fit + "2147483648 does not fit a 32-bit integer" },
        { "layer", [(long)int.MinValue - 1], Fit + "-2147483649 does not fit a 32-bit integer" },
        { "layer", [5L], "ok 5" },
        { "cells", [new object?[] { 1L, "abc" }], Fit + "element 1 is string, not a 32-bit integer" },
        { "cells", [new object?[] { null, 1L }], Fit + "element 0 is nil, not a 32-bit integer" },
        { "cells", [new object?[] { 1L, 2.9 }], Fit + "element 1 is float, not a 32-bit integer" },
        { "cells", [new object?[] { true }], Fit + "element 0 is bool, not a 32-bit integer" },
        { "cells", [new object?[] { 1L, 1L << 32 }], Fit + "4294967296 does not fit a 32-bit integer" },
        { "cells", [new object?[] { 3L, -4L }], "ok [3, -4]" },
        { "cell_field", [new object?[] { "abc" }], Fit + "element 0 is string, not a 32-bit integer" },
        { "listener_state", [1L << 40], Fit + "1099511627776 does not fit SignalCallState" },
        { "slot", [(1L << 32) + 2], "-10008" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_value_the_host_cannot_take_whole_is_refused_with_its_reason(string function, object?[] args, string expected)
    {
        Assert.Equal(expected, Text(function, args));
    }
}
