/*
 * Compares the library's exports with what the host expects, using reflection on both sides.
 * EntryPoints lists the qn_ methods declared by ToQnApi and Exported the public static methods of
 * Toqn.Exports, and the two are matched by name. The error codes and call results are types
 * fetched from the library's assembly by full name, so renaming one of them breaks these tests at
 * run time, not at compile time.
 */
using System.Reflection;
using toqn.api;

namespace Toqn.Conformance;

/// <summary>The library's surface as the host binds it: by name, through its own loader and signatures.</summary>
public sealed class ContractTests
{
    static readonly string[] EntryPoints = typeof(ToQnApi).GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
        .Select(m => m.Name).Where(n => n.StartsWith("qn_", StringComparison.Ordinal)).ToArray();

    static readonly MethodInfo[] Exported = typeof(Toqn.Exports).GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);

    [Fact]
    public void Every_entry_point_binds_through_the_hosts_default_loader()
    {
        foreach (string entry in EntryPoints)
        {
            // Resolves by name alone, so a misspelt or missing export shows up here before a host
            // call needs it.
            nint address = ToQnExportsLoader.Default.Resolve(entry);
            Assert.NotEqual(0, address);
        }
    }

    [Fact]
    public void The_exports_are_exactly_the_76_entry_points_public_static_and_not_generic()
    {
        string[] names = EntryPoints;
        Assert.Equal(76, names.Length);
        // Both sides are sorted, so declaration order is free, but an extra public static helper
        // on Exports fails the test.
        Assert.Equal(names.Order(), Exported.Select(m => m.Name).Order());
        Assert.All(Exported, m => Assert.False(m.IsGenericMethodDefinition, m.Name));
        // Overloads would share a name, and binding by name could not tell them apart.
        Assert.Equal(Exported.Length, Exported.Select(m => m.Name).Distinct().Count());
    }

    [Fact]
    public void Error_codes_have_the_hosts_names_and_values()
    {
        Type codes = typeof(Toqn.Exports).Assembly.GetType("Toqn.Vm.Exports.ErrorCode", throwOnError: true)!;
        var ours = Enum.GetValues(codes).Cast<object>().Select(v => (Enum.GetName(codes, v), Convert.ToInt32(v)));
        var host = Enum.GetValues<ToQnErrorCode>().Select(v => (Enum.GetName(v), (int)v));
        // Enum.GetValues returns values in numeric order, so members may be declared in a
        // different order but not renamed or renumbered.
        Assert.Equal(host, ours);
        // The odd spellings here and in the next line are part of the contract; correcting one on
        // a single side breaks the match.
        Assert.Contains(("ILLEGAl_PROGRAM_NAME", -2994), ours);
        Assert.Contains(("NOT_IN_MAID_THREAD", -3004), ours);
    }

    [Fact]
    public void Call_results_have_the_librarys_values()
    {
        Type results = typeof(Toqn.Exports).Assembly.GetType("Toqn.Vm.Hosting.HostCallResult", throwOnError: true)!;
        // GetRawConstantValue works only on constants and the cast needs int, so a readonly field
        // or another number type would throw here.
        var ours = results.GetFields(BindingFlags.Public | BindingFlags.Static)
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        Assert.Equal(4, ours.Count);
        Assert.Equal(
            (ours["Value"], ours["Nil"], ours["Traced"], ours["NestedFailure"]),
            (ToQnCallResult.Pushed, ToQnCallResult.NothingPushed, ToQnCallResult.Traced, ToQnCallResult.LibraryFailure));
    }
}
