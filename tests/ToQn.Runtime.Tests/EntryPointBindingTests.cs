/*
 * Checks how ToQnApi binds its qn_ methods to a library: names and signatures, one lookup per
 * symbol, failed lookups and the argument vector passed at start. Two tests use reflection only
 * and compare the API with FakeToqn and with the README. The others assign ToQnApi.Loader first,
 * then call an entry point and compare the loader's lookups or the fake's recorded calls. Both the
 * loader and the fake's log are static state, so each test depends on starting from a reset.
 */
using System.Reflection;
using toqn.api;
using ToQn.Runtime.Tests.Fakes;

namespace ToQn.Runtime.Tests;

public sealed class EntryPointBindingTests : QnVmTestBase
{
    /// <summary>
    /// Turns a missing method into a test failure that names the type and the symbol, where a plain
    /// GetMethod would pass null on to the formatter.
    /// </summary>
    static MethodInfo EntryPoint(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.Static)
        ?? throw new Xunit.Sdk.XunitException($"{type.Name} lacks {name}");

    /// <summary>
    /// The prefix keeps managed helpers such as Initial out of the comparison.
    /// </summary>
    static IEnumerable<string> Symbols =>
        typeof(ToQnApi).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.Name.StartsWith("qn_", StringComparison.Ordinal))
            .Select(m => m.Name);

    [Fact]
    public void The_api_and_the_fake_library_declare_the_same_76_entry_points()
    {
        // A binding added to ToQnApi needs this number raised and a FakeToqn method with the same
        // parameter and return types.
        Assert.Equal(76, Symbols.Count());
        foreach (string symbol in Symbols)
        {
            Assert.Equal(
                ToQnSignature.FormatTypes(EntryPoint(typeof(ToQnApi), symbol)),
                ToQnSignature.FormatTypes(EntryPoint(typeof(FakeToqn), symbol)));
        }
    }

    [Fact]
    public void The_readme_lists_every_bound_signature_in_declaration_order()
    {
        // A README line counts only when it starts with "public static " and ends with ");" after
        // trimming, so each signature has to stay on one line.
        string[] listed = File.ReadAllLines(Path.Combine(RepositoryRoot(), "src", "ToQn.Runtime", "README.md"))
            .Select(line => line.Trim())
            .Where(line => line.StartsWith("public static ", StringComparison.Ordinal) && line.EndsWith(");", StringComparison.Ordinal))
            .ToArray();
        // Reflection promises no order, so the metadata token stands in for the declaration order.
        string[] bound = typeof(ToQnApi).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.Name.StartsWith("qn_", StringComparison.Ordinal))
            .OrderBy(m => m.MetadataToken)
            .Select(ToQnSignature.Format)
            .ToArray();
        Assert.Equal(bound, listed);
    }

    [Fact]
    public void An_entry_point_is_looked_up_once_and_its_address_kept()
    {
        var loader = new CountingLoader(new ToQnExportsLoader(typeof(FakeToqn)));
        ToQnApi.Loader = loader;

        ToQnApi.qn_finish();
        ToQnApi.qn_finish();
        ToQnApi.qn_main(16);

        // Three calls give two lookups: the second qn_finish reuses the stored address, yet still
        // reaches the fake.
        Assert.Equal(["qn_finish", "qn_main"], loader.Lookups);
        Assert.Equal(["qn_finish", "qn_finish", "qn_main 16"], FakeToqn.Calls);
    }

    [Fact]
    public void A_failed_lookup_raises_keeps_nothing_and_the_next_call_looks_again()
    {
        // One planned failure makes the first lookup throw and lets the second through to the real
        // resolver.
        var loader = new CountingLoader(new ToQnExportsLoader(typeof(FakeToqn))) { FailuresLeft = 1 };
        ToQnApi.Loader = loader;

        Assert.Throws<EntryPointNotFoundException>(() => ToQnApi.qn_finish());
        Assert.Equal(0, ToQnApi.qn_finish());

        Assert.Equal(["qn_finish", "qn_finish"], loader.Lookups);
        // One record for two calls: the first threw during lookup and never reached the library.
        Assert.Equal(["qn_finish"], FakeToqn.Calls);
    }

    [Fact]
    public void A_missing_library_fails_the_call_that_needs_it()
    {
        // This relies on the library being absent where the tests run; ThrowsAny also accepts
        // subclasses of IOException.
        ToQnApi.Loader = ToQnExportsLoader.Default;
        Assert.ThrowsAny<IOException>(() => ToQnApi.qn_finish());
    }

    [Theory]
    [InlineData(typeof(NoExports), "Unable to find an entry point named 'qn_finish'")]
    [InlineData(typeof(WrongExports), "has the signature 'int(int)', expected 'int()'")]
    public void A_missing_or_mismatched_export_is_refused(Type exports, string message)
    {
        ToQnApi.Loader = new ToQnExportsLoader(exports);
        var error = Assert.Throws<EntryPointNotFoundException>(() => ToQnApi.qn_finish());
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_argument_vector_holds_one_copy_per_text_and_a_closing_null()
    {
        // The Chinese text shows that non-ASCII characters survive the UTF-8 round trip, and the
        // fake checks that the slot after the third pointer is null.
        Assert.Equal(0, ToQnApi.Initial(3, ["", "/r", "数据/QN/"]));

        Assert.Equal(["qn_initial 3"], FakeToqn.Calls);
        Assert.Equal(new string?[] { "", "/r", "数据/QN/" }, FakeToqn.InitialArgs);
        Assert.True(FakeToqn.InitialVectorTerminated);
    }

    [Fact]
    public void A_null_argument_list_passes_a_null_vector_with_the_count_given()
    {
        // The count is passed on as given, not taken from the list, so the fake still sees 2.
        ToQnApi.Initial(2, null);
        Assert.Equal(["qn_initial 2"], FakeToqn.Calls);
        Assert.Null(FakeToqn.InitialArgs);
    }

    public static class NoExports
    {
    }

    public static class WrongExports
    {
#pragma warning disable IDE1006 // the library's entry point, named as exported
        /// <summary>
        /// The extra parameter is the point: it makes the signature 'int(int)', which the loader
        /// must refuse although the name matches.
        /// </summary>
        public static int qn_finish(int unexpected) => unexpected;
#pragma warning restore IDE1006
    }

    sealed class CountingLoader(ToQnLibraryLoader inner) : ToQnLibraryLoader
    {
        public List<string> Lookups { get; } = new();

        public int FailuresLeft { get; set; }

        public override nint Resolve(string symbol)
        {
            // Logged before the failure check, so failed lookups are counted as well.
            Lookups.Add(symbol);
            if (FailuresLeft > 0)
            {
                FailuresLeft--;
                throw new EntryPointNotFoundException("no " + symbol);
            }
            return inner.Resolve(symbol);
        }
    }

    /// <summary>
    /// Walks up from the test output directory until a folder holds the solution file, and throws
    /// once the drive's root has been passed.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("Kiln.slnx not found above " + AppContext.BaseDirectory);
    }
}
