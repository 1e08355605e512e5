/*
 * Supplies the table of script programs that the benchmark in Program.cs times. Each program is
 * loaded into its own machine; the statements ahead of run build its data, then run is called once
 * with a tenth of N as a warm-up and several times with the full N. Only those later calls are
 * timed, so the set-up stays out of the figures. The script's globals outlive a call, so a run
 * that changes them hands its changes to the next one.
 */
namespace Toqn.BudgetBench;

/// <summary>
/// The work a budget unit should stand for: plain instructions first (the yardstick), then each kind of library
/// work at a size where that work, not the loop around it, takes the time.
/// </summary>
internal static class Workloads
{
    /// <summary>
    /// One million characters, so that a single pass over the text far outweighs one turn of the
    /// loop. The line end that closes this and the other set-up texts keeps their last statement
    /// apart from the run function appended after them.
    /// </summary>
    private const string Big = "var big = \"x\".repeat(1000000)\n";
    /// <summary>
    /// 400,000 characters of which every second one is a comma, so split has 200,000 separators to
    /// cut at.
    /// </summary>
    private const string Commas = "var commas = \"a,\".repeat(200000)\n";
    /// <summary>
    /// The upper end of a script range is left out, so this gives 100,000 numbers. They are
    /// distinct, as 100003 is prime, and out of order: 12 gives 95028, while 13 gives 102947 %
    /// 100003 = 2944. None is negative, which is why index_of(-1) has to search the whole array.
    /// </summary>
    private const string Ints = "var ints = []\nfor i in 0..100000 { ints.push((i * 7919) % 100003) }\n";
    /// <summary>
    /// 100,000 integer keys, each mapped to itself, for the rows that list the keys or copy the
    /// map.
    /// </summary>
    private const string Map = "var map = {}\nfor i in 0..100000 { map[i] = i }\n";

    // Two equal strings made apart, so that comparing them reads every character (the same string compares at once).
    private const string Twins = "var one = \"x\".repeat(1000000)\nvar other = \"x\".repeat(1000000)\n";
    /// <summary>
    /// The map is keyed by one, and the programs look it up with other, an equal text made apart,
    /// so a hit can't be settled by identity. Setting through other overwrites the single entry, so
    /// the map doesn't grow from run to run.
    /// </summary>
    private const string KeyedByOne = Twins + "var keyed = {}\nkeyed[one] = 1\n";
    // Long strings of one length that differ only at their last character.
    private const string Lines = "var lines = []\nfor i in 0..100 { lines.push(\"x\".repeat(9999) + str(199 - i)) }\nvar probe = \"x\".repeat(9999) + \"999\"\n";

    /// <summary>
    /// The plain loop must stay first and keep its name: Program.cs finds it by that text and
    /// divides later rows by its time, so a row printed before it would show NaN. Programs that
    /// alter shared data restore its size in each turn: insert(0) is paired with pop, remove_at(0)
    /// with push, and sort works on a fresh copy so that it never meets sorted input. N shrinks as
    /// one turn grows dearer; the growing strings stop at 40,000 because their lengths already add
    /// up to about 800 million characters.
    /// </summary>
    public static readonly Workload[] All =
    [
        new("plain loop", "fn run(n) { var i = 0\n while i < n { i += 1 } }", 20_000_000),
        new("calls", "fn f(x) { return x }\nfn run(n) { var i = 0\n while i < n { f(i)\n i += 1 } }", 5_000_000),
        new("string + (growing)", "fn run(n) { var s = \"\"\n var i = 0\n while i < n { s = s + \"x\"\n i += 1 } }", 40_000),
        new("interpolation (growing)", "fn run(n) { var s = \"\"\n var i = 0\n while i < n { s = \"${s}x\"\n i += 1 } }", 40_000),
        new("repeat", "fn run(n) { var i = 0\n while i < n { \"abcdefgh\".repeat(100000)\n i += 1 } }", 300),
        new("sub", Big + "fn run(n) { var i = 0\n while i < n { big.sub(1)\n i += 1 } }", 500),
        new("upper", Big + "fn run(n) { var i = 0\n while i < n { big.upper()\n i += 1 } }", 200),
        new("contains (string)", Big + "fn run(n) { var i = 0\n while i < n { big.contains(\"y\")\n i += 1 } }", 2000),
        new("replace", Big + "fn run(n) { var i = 0\n while i < n { big.replace(\"x\", \"yz\")\n i += 1 } }", 50),
        new("split", Commas + "fn run(n) { var i = 0\n while i < n { commas.split(\",\")\n i += 1 } }", 30),
        new("str of an array", Ints + "fn run(n) { var i = 0\n while i < n { str(ints)\n i += 1 } }", 50),
        new("join", Ints + "fn run(n) { var i = 0\n while i < n { ints.join(\",\")\n i += 1 } }", 50),
        new("json_encode", Ints + "fn run(n) { var i = 0\n while i < n { json_encode(ints)\n i += 1 } }", 50),
        new("json_decode", Ints + "var text = json_encode(ints)\nfn run(n) { var i = 0\n while i < n { json_decode(text)\n i += 1 } }", 30),
        new("push", "fn run(n) { var a = []\n var i = 0\n while i < n { a.push(i)\n i += 1 } }", 4_000_000),
        new("insert at the end", "fn run(n) { var a = []\n var i = 0\n while i < n { a.insert(a.length, i)\n i += 1 } }", 4_000_000),
        new("insert at 0", Ints + "fn run(n) { var i = 0\n while i < n { ints.insert(0, i)\n ints.pop()\n i += 1 } }", 20_000),
        new("remove_at(0)", Ints + "fn run(n) { var i = 0\n while i < n { ints.remove_at(0)\n ints.push(i)\n i += 1 } }", 20_000),
        new("index_of (missing)", Ints + "fn run(n) { var i = 0\n while i < n { ints.index_of(-1)\n i += 1 } }", 1000),
        new("copy", Ints + "fn run(n) { var i = 0\n while i < n { ints.copy()\n i += 1 } }", 2000),
        new("slice", Ints + "fn run(n) { var i = 0\n while i < n { ints.slice(1)\n i += 1 } }", 2000),
        new("reverse", Ints + "fn run(n) { var i = 0\n while i < n { ints.reverse()\n i += 1 } }", 2000),
        new("sort", Ints + "fn run(n) { var i = 0\n while i < n { ints.copy().sort()\n i += 1 } }", 30),
        new("map keys", Map + "fn run(n) { var i = 0\n while i < n { map.keys()\n i += 1 } }", 500),
        new("map copy", Map + "fn run(n) { var i = 0\n while i < n { map.copy()\n i += 1 } }", 200),
        new("string == (long)", Twins + "fn run(n) { var i = 0\n while i < n { one == other\n i += 1 } }", 4000),
        new("string < (long)", Twins + "fn run(n) { var i = 0\n while i < n { one < other\n i += 1 } }", 4000),
        new("map get (long key)", KeyedByOne + "fn run(n) { var i = 0\n while i < n { keyed[other]\n i += 1 } }", 1000),
        new("map set (long key)", KeyedByOne + "fn run(n) { var i = 0\n while i < n { keyed[other] = i\n i += 1 } }", 1000),
        new("map has (long key)", KeyedByOne + "fn run(n) { var i = 0\n while i < n { keyed.has(other)\n i += 1 } }", 1000),
        new("map copy (long keys)", Lines + "var lined = {}\nfor l in lines { lined[l] = 1 }\nfn run(n) { var i = 0\n while i < n { lined.copy()\n i += 1 } }", 1000),
        new("index_of (long strings)", Lines + "fn run(n) { var i = 0\n while i < n { lines.index_of(probe)\n i += 1 } }", 2000),
        new("for-in over holes", "var holed = {}\nfor i in 0..1000000 { holed[i] = i }\nfor i in 0..999999 { holed.remove(i) }\nfn run(n) { var i = 0\n while i < n { for k in holed { }\n i += 1 } }", 200),
        new("clear (emptied map)", "var once = {}\nfor i in 0..1000000 { once[i] = i }\nonce.clear()\nfn run(n) { var i = 0\n while i < n { once[0] = i\n once.clear()\n i += 1 } }", 1_000_000),
        new("throw an array", Ints + "fn run(n) { var i = 0\n while i < n { try { throw ints } catch e { }\n i += 1 } }", 50),
        new("sort (long strings)", Lines + "fn run(n) { var i = 0\n while i < n { lines.copy().sort()\n i += 1 } }", 1000),
    ];
}
