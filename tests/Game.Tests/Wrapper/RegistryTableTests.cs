using System.Globalization;
using Kiln.Tests.Shared;
using toqn.api;
using toqn.wrapper;
using ToQn.Runtime.Tests.Fakes;

namespace Game.Tests.Wrapper;

/// <summary>
/// The registry table as one run registers it over the recording library, held against the id file: every class's
/// constructor, instance and static counts, the definition order, and the rows whose split or ids are pinned.
/// </summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class RegistryTableTests : IDisposable
{
    static readonly string IdFile = Path.Combine(RepositoryRoot(), "src", "Game", "Scripts", "ToQN", "Wrapper", "ToQnGenId.txt");

    public RegistryTableTests()
    {
        FreshProcess.Reset();
        FakeToqn.Reset();
        ToQnApi.Loader = new ToQnExportsLoader(typeof(FakeToqn));
        ToQnRegister.Register().MoveNext();
    }

    public void Dispose() => FreshProcess.Reset();

    /// <summary>Each class row of the id file: its id and, when the row states them, its counts C/I/S.</summary>
    static List<(int Id, int[]? Counts)> ClassRows() =>
        File.ReadLines(IdFile)
            .Where(line => line.StartsWith("class ", StringComparison.Ordinal))
            .Select(line =>
            {
                string[] words = line.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                string? counts = words.FirstOrDefault(w => w.StartsWith("counts=", StringComparison.Ordinal));
                return (int.Parse(words[1], CultureInfo.InvariantCulture),
                    counts?["counts=".Length..].Split('/').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray());
            })
            .ToList();

    /// <summary>
    /// Each class row's member rows in the file's order, without the retired ones, the constructor's first (a constructor
    /// bound after its class's other members still registers first): (class id, function ids).
    /// </summary>
    static Dictionary<int, List<int>> MemberRows()
    {
        var rows = new Dictionary<int, List<int>>();
        List<int>? current = null;
        foreach (string line in File.ReadLines(IdFile))
        {
            string[] words = line.Split('#')[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (line.StartsWith("class ", StringComparison.Ordinal))
            {
                current = rows[int.Parse(words[1], CultureInfo.InvariantCulture)] = [];
            }
            else if (!line.StartsWith("    ", StringComparison.Ordinal))
            {
                current = null;
            }
            else if (current != null && words.Length == 2)
            {
                current.Insert(words[0] == "__new" ? 0 : current.Count, int.Parse(words[1], CultureInfo.InvariantCulture));
            }
        }
        return rows;
    }

    static List<int> Defined() =>
        FakeToqn.Calls.Where(c => c.StartsWith("qn_define_class ", StringComparison.Ordinal))
            .Select(c => int.Parse(c.Split(' ')[1], CultureInfo.InvariantCulture)).ToList();

    /// <summary>What class <paramref name="id"/> registered: constructors, instance functions, static functions.</summary>
    static int[] Registered(int id)
    {
        var functions = FakeToqn.Calls.Where(c => c.StartsWith($"qn_make_kiln_class_function {id} ", StringComparison.Ordinal)).ToList();
        return
        [
            FakeToqn.Calls.Count(c => c.StartsWith($"qn_make_kiln_class_constructor_function {id} ", StringComparison.Ordinal)),
            functions.Count(c => c.EndsWith(" 0", StringComparison.Ordinal)),
            functions.Count(c => c.EndsWith(" 1", StringComparison.Ordinal)),
        ];
    }

    static List<int> FunctionIds(int id) =>
        FakeToqn.Calls.Where(c => c.StartsWith($"qn_make_kiln_class_function {id} ", StringComparison.Ordinal)
                || c.StartsWith($"qn_make_kiln_class_constructor_function {id} ", StringComparison.Ordinal))
            .Select(c => int.Parse(c.Split(' ')[c.StartsWith("qn_make_kiln_class_function", StringComparison.Ordinal) ? 3 : 2], CultureInfo.InvariantCulture))
            .ToList();

    [Fact]
    public void Every_class_registers_the_counts_its_row_states_and_the_subclasses_only_what_they_add()
    {
        List<int> defined = Defined();
        var stated = ClassRows().Where(r => r.Counts != null && defined.Contains(r.Id)).ToList();

        Assert.All(stated, row => Assert.True(row.Counts!.SequenceEqual(Registered(row.Id)),
            $"class {row.Id}: the row states {string.Join('/', row.Counts!)}, the run registers {string.Join('/', Registered(row.Id))}"));
        // The rows the table pins: a class with no members at all, and subclasses that add only a constructor or a few members.
        Assert.Superset(new HashSet<int> { 404, 501, 502, 503, 504, 505, 506, 512, 515 }, stated.Select(r => r.Id).ToHashSet());
        Assert.Equal([0, 0, 0], Registered(404));
    }

    [Fact]
    public void Every_class_registers_its_members_in_the_order_of_its_member_rows()
    {
        Dictionary<int, List<int>> rows = MemberRows();
        var stated = ClassRows().Where(r => r.Counts != null).Select(r => r.Id).ToHashSet();

        Assert.All(Defined(), id =>
        {
            List<int> registered = FunctionIds(id);
            // An own class registers exactly its rows; a platform class may keep a row of a member no longer bound.
            List<int> expected = stated.Contains(id) ? rows[id] : rows[id].Where(registered.Contains).ToList();
            Assert.True(expected.SequenceEqual(registered),
                $"class {id}: the rows give {string.Join(' ', expected)}, the run registers {string.Join(' ', registered)}");
        });
        // Members bound after the class was first bound keep their place in the row order, not at the end.
        Assert.Equal([1837, 1838, 1839, 7382, 1840], FunctionIds(310));
        Assert.Equal(8874, FunctionIds(519)[24]);
    }

    [Fact]
    public void Classes_are_defined_in_the_files_order_which_is_not_the_order_of_their_ids()
    {
        List<int> defined = Defined();

        Assert.Equal(ClassRows().Select(r => r.Id), defined);
        Assert.Equal(188, defined.Count);
        Assert.NotEqual(defined.Order(), defined);
    }

    [Fact]
    public void The_input_class_sets_itself_active_as_a_static_and_keeps_its_mask_on_the_instance()
    {
        Assert.Contains("qn_make_kiln_class_function 391 SetActive 5800 1", FakeToqn.Calls);
        Assert.Contains("qn_make_kiln_class_function 391 get_Mask 5798 0", FakeToqn.Calls);
        Assert.Contains("qn_make_kiln_class_function 391 set_Mask 5799 0", FakeToqn.Calls);
    }

    [Fact]
    public void The_default_store_sdk_adds_only_its_constructor_and_answers_through_its_bases_functions()
    {
        Assert.Equal([7922], FunctionIds(512));
        Assert.Superset(Enumerable.Range(7906, 16).ToHashSet(), FunctionIds(511).ToHashSet());
        Assert.Contains("qn_define_class 512 /wrapper/W_VasketSdkDefault.qn VasketSdkDefault 511", FakeToqn.Calls);
    }

    static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Kiln.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("Kiln.slnx not found above the test's folder");
    }
}
