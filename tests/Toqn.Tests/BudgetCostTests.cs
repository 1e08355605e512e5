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
    // Two equal strings made apart: comparing them reads every character.
    private const string Twins = "var one = \"x\".repeat(1000000)\nvar other = \"x\".repeat(1000000)\nvar keyed = {}\nkeyed[one] = 1\n";
    // A hundred long strings of one length that differ only at their end.
    private const string Lines = "var lines = []\nfor i in 0..100 { lines.push(\"x\".repeat(9999) + str(199 - i)) }\nvar probe = \"x\".repeat(9999) + \"999\"\n";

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
        // Comparing and hashing long strings is paid for by the characters read...
        { Twins + "for i in 0..4000 { one == other }", 2_000_000, false },
        { Twins + "for i in 0..4000 { if one != other { throw \"differ\" } }", 2_000_000, false },
        { Twins + "for i in 0..4000 { one < other }", 2_000_000, false },
        { Twins + "for i in 0..4000 { if one >= other { } }", 2_000_000, false },
        { Twins + "for i in 0..200 { keyed[other] }", 2_000_000, false },
        { Twins + "for i in 0..200 { keyed[other] = i }", 2_000_000, false },
        { Twins + "for i in 0..200 { keyed.has(other) }", 2_000_000, false },
        { Twins + "for i in 0..200 { var m = {(other): i} }", 2_000_000, false },
        { Lines + "for i in 0..2000 { lines.index_of(probe) }", 2_000_000, false },
        { Lines + "for i in 0..300 { lines.copy().sort() }", 2_000_000, false },
        { Lines + "var m = {}\nfor l in lines { m[l] = 1 }\nfor i in 0..100 { m.copy() }", 2_000_000, false },
        // Stepping over the holes removals left in a map, and formatting a thrown value for its message.
        { "var m = {}\nfor i in 0..100000 { m[i] = i }\nfor i in 0..99999 { m.remove(i) }\nfor r in 0..2000 { for k in m { } }", 2_000_000, false },
        { Ints + "for i in 0..200 { try { throw ints } catch e { } }", 2_000_000, false },
        // ...and only by those: short strings, strings of other lengths and early differences cost what they did.
        { "var a = \"abc\"\nvar b = \"abd\"\nvar m = {}\nfor i in 0..100000 { a == b\n a < b\n m[a] = i\n m[b] }", 110_000, true },
        { Twins + "var longer = other + \"y\"\nvar early = \"y\" + other.sub(1)\nfor i in 0..100000 { one == longer\n one == early\n one < early\n longer >= early }", 300_000, true },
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

    /// <summary>Clearing a map costs what it holds, not the room it once grew to: a million clears of a map that held a
    /// million entries take milliseconds (each cleared every bucket, some 70 s in all), and the map still works.</summary>
    [Fact]
    public void Clearing_a_large_emptied_map_costs_what_it_holds()
    {
        var vm = new Machine { EntryTimeLimit = TimeSpan.FromSeconds(10) };
        var program = vm.CompileAndLoad("/clear.qn", """
            var m = {}
            for i in 0..1000000 { m[i] = i }
            m.clear()
            for r in 0..1000000 {
                m[r % 7] = r
                m.clear()
            }
            for i in 0..100 { m[i] = i }
            for i in 0..50 { m.remove(i * 2) }
            m.clear()
            var stale = 0
            for i in 0..100 { if m.has(i) { stale += 1 } }
            m["a"] = 1
            m[3] = 2
            fn result() { return "${stale} ${m.length} ${m["a"]} ${m[3]} ${m.has(4)}" }
            """);
        Assert.Equal("0 2 1 2 false", vm.Call(vm.FindFunction(program, "result")!.Value, []).AsString);
    }

    /// <summary>Long strings, compared a block at a time, keep the ordinal order: differences inside a block, at and
    /// around a block's edge, at the end, a prefix against a longer string, and UTF-16 units above the surrogates.</summary>
    [Theory]
    [InlineData(5000, "a", "b")]
    [InlineData(5000, "b", "a")]
    [InlineData(5000, "", "a")]
    [InlineData(5000, "a", "")]
    [InlineData(5000, "ab", "ab")]
    [InlineData(5000, "\uE000", "\U0001F600")]
    [InlineData(4095, "a", "b")]
    [InlineData(4096, "b", "a")]
    [InlineData(4097, "a", "b")]
    [InlineData(8192, "zz", "za")]
    [InlineData(300, "a", "b")]
    [InlineData(0, "a", "b")]
    public void Long_string_comparisons_keep_their_results(int common, string tailA, string tailB)
    {
        string prefix = new('x', common);
        string a = prefix + tailA, b = prefix + tailB;
        var vm = new Machine();
        var program = vm.CompileAndLoad("/order.qn", """
            fn order(a, b) {
                var sorted = [b, a]
                sorted.sort()
                return "${a < b} ${a <= b} ${a > b} ${a >= b} ${a == b} ${a != b} ${sorted[0] == a} ${[b].index_of(a)}"
            }
            """);
        var result = vm.Call(vm.FindFunction(program, "order")!.Value, [Value.Str(a), Value.Str(b)]);
        int o = string.CompareOrdinal(a, b);
        string expected = string.Join(" ", o < 0, o <= 0, o > 0, o >= 0, o == 0, o != 0, o <= 0, o == 0 ? 0 : -1).ToLowerInvariant();
        Assert.Equal(expected, result.AsString);
    }
}
