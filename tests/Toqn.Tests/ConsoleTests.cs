/*
 * Feeds several snippets to one Machine and checks that variables and functions stay defined for
 * later ones, even after a snippet that threw.
 */
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Tests;

public sealed class ConsoleTests
{
    [Fact]
    public void Console_snippets_see_names_of_earlier_snippets()
    {
        var output = new List<string>();
        var vm = new Machine { Log = (_, text) => output.Add(text) };
        vm.Evaluate("var a = 20\nfn twice(x) { return x * 2 }");
        vm.Evaluate("print(twice(a) + 2)");
        Assert.Throws<ScriptException>(() => vm.Evaluate("print(nope)"));
        vm.Evaluate("print(a)");
        Assert.Equal(["42", "20"], output);
    }
}
