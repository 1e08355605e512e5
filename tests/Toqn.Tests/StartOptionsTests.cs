/*
 * Checks how start arguments become a StartOptions and then a configured machine. Parse never
 * rejects the bad input tried here: it records a warning or leaves the value unset, and
 * CreateMachine applies what was understood. The tests therefore look at the options, the warnings
 * and the finished machine.
 */
using Toqn.Vm.Hosting;
using Toqn.Vm.Values;

namespace Toqn.Tests;

public sealed class StartOptionsTests
{
    [Fact]
    public void Start_arguments_set_root_search_path_and_defines_and_unknown_ones_only_warn()
    {
        // The arguments --bogus, /s and x add one warning between them and don't disturb the
        // options read before them.
        var o = StartOptions.Parse(["", "/r", "/tmp/QN", "--search-path", "pak://build.zip;./", "/D", "KILN_ANDROID=1", "/D", "NAME=hero", "--bogus", "/s", "x"]);
        Assert.Equal("/tmp/QN", o.Root);
        Assert.Equal("pak://build.zip;./", o.SearchPath);
        Assert.Equal("1", o.Defines["KILN_ANDROID"]);
        Assert.Single(o.Warnings);
        var vm = o.CreateMachine();
        // Defines holds text, and the type is chosen when the machine is made: "1" becomes an
        // integer global while "hero" stays a string.
        Assert.True(vm.TryGetGlobal("KILN_ANDROID", out var v) && v.Tag == ValueTag.Int && v.AsInt == 1);
        Assert.True(vm.TryGetGlobal("NAME", out var n) && n.AsString == "hero");
        Assert.Equal(["build.zip"], vm.Source.Archives);
    }

    [Fact]
    public void A_trailing_option_without_a_value_is_harmless()
    {
        var o = StartOptions.Parse(["", "/r"]);
        Assert.Null(o.Root);
    }

    [Fact]
    public void The_deadline_and_the_memory_cap_reach_the_machine()
    {
        var vm = StartOptions.Parse(["", "--deadline", "250", "--start-deadline", "10000", "--memory-cap", "512"]).CreateMachine();
        Assert.Equal(TimeSpan.FromMilliseconds(250), vm.EntryTimeLimit);
        Assert.Equal(TimeSpan.FromSeconds(10), vm.StartLoadTimeLimit);
        // The cap is given in MiB, so 512 becomes 512 << 20 = 536,870,912 bytes; the deadlines are
        // given in milliseconds.
        Assert.Equal(512L << 20, vm.MemoryCap);
        // Zero is a valid deadline that means no limit, unlike a memory cap of zero, which is
        // refused with a warning below.
        Assert.Null(StartOptions.Parse(["", "--deadline", "0"]).CreateMachine().EntryTimeLimit);
    }

    [Theory]
    [InlineData("--deadline", "soon")]
    [InlineData("--deadline", "-5")]
    [InlineData("--start-deadline", "later")]
    [InlineData("--memory-cap", "0")]
    [InlineData("--memory-cap", "lots")]
    public void An_unreadable_deadline_or_cap_only_warns_and_keeps_the_default(string option, string value)
    {
        var o = StartOptions.Parse(["", option, value]);
        Assert.Single(o.Warnings, w => w.Contains(option, StringComparison.Ordinal));
        var vm = o.CreateMachine();
        Assert.Null(vm.EntryTimeLimit);
        Assert.Null(vm.StartLoadTimeLimit);
        Assert.Equal(Limits.DefaultMemoryCap, vm.MemoryCap);
    }
}
