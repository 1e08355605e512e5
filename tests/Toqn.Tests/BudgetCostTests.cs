using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Tests;

/// <summary>
/// Library work costs budget in proportion to the time it takes: cheap work fits a budget its time fits, and
/// costly work runs a small budget out, so no kind of work buys much more time per unit than a plain loop does.
/// </summary>
public sealed class BudgetCostTests
{
    private const string Ints = "var ints = []\nfor i in 0..100000 { ints.push(i) }\n";
    private const string Big = "var big = \"x\".repeat(1000000)\n";

    /// <summary>A program, the budget it runs under, and whether it finishes within it.</summary>
    public static TheoryData<string, long, bool> Work => new()
    {
        // 50,000 appends to a growing string copy 1.25e9 characters: half a second, not a day of plain loop.
        { "var s = \"\"\nfor i in 0..50000 { s = s + \"x\" }", 60_000_000, true },
        { "var s = \"\"\nfor i in 0..50000 { s = \"${s}x\" }", 60_000_000, true },
        // Inserting at the end or removing the last value moves nothing.
        { "var a = []\nfor i in 0..200000 { a.insert(a.length, i) }", 1_000_000, true },
        { Ints + "for i in 0..100000 { ints.remove_at(ints.length - 1) }", 1_000_000, true },
        { Ints + "for i in 0..100000 { ints.index_of(0) }", 1_000_000, true },
        // Values moved, formatted, parsed and characters mapped or searched are all paid for.
        { Ints + "for i in 0..10 { ints.push(i) }\nwhile true { ints.insert(0, 1)\n ints.pop() }", 20_000_000, false },
        { Ints + "for i in 0..200 { var t = \"${ints}\" }", 10_000_000, false },
        { Ints + "for i in 0..200 { var t = str(ints) }", 10_000_000, false },
        { Ints + "var text = json_encode(ints)\nfor i in 0..50 { json_decode(text) }", 10_000_000, false },
        { Big + "for i in 0..1000 { big.upper() }", 10_000_000, false },
        { Big + "for i in 0..10000 { big.contains(\"y\") }", 10_000_000, false },
        { Big + "for i in 0..1000 { big.sub(1) }", 10_000_000, false },
        { Ints + "for i in 0..1000 { ints.index_of(-1) }", 10_000_000, false },
    };

    [Theory]
    [MemberData(nameof(Work))]
    public void Library_work_costs_in_proportion_to_its_time(string source, long budget, bool finishes)
    {
        var vm = new Machine { BudgetLimit = budget };
        var error = Record.Exception(() => vm.CompileAndLoad("/work.qn", source));
        if (finishes)
        {
            Assert.Null(error);
        }
        else
        {
            Assert.StartsWith("instruction budget exhausted", Assert.IsType<ScriptException>(error).Message);
        }
    }
}
