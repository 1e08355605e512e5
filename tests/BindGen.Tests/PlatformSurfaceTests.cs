/*
 * Generates the game's bindings once and checks the result by class id: constructors, function
 * counts, bases and ids. Most tests read the shared Game result through Class or Counts, while the
 * last three also set it against the role table, the id file and the checked-in counts table. No
 * script machine is started.
 */
using Kiln.BindGen;
using Kiln.BindGen.Emit;
using Kiln.BindGen.IdTable;
using Kiln.BindGen.Surface;

namespace BindGen.Tests;

/// <summary>The platform classes' structure as the game's id file and role table bind them, whatever our member lists.</summary>
public sealed class PlatformSurfaceTests
{
    static readonly string Root = RepoRoot.Find(AppContext.BaseDirectory);
    /// <summary>
    /// Generation runs on first use and its result is shared by the tests, which therefore must not
    /// change it. If generation throws, Lazy keeps the exception, and each test that reads the
    /// value fails with it.
    /// </summary>
    static readonly Lazy<GenerationResult> Game = new(() => Generator.Generate(GameTarget.At(Root)));

    /// <summary>
    /// Single throws when the id is missing or bound twice, so a wrong id ends a test here and not
    /// in a later comparison.
    /// </summary>
    static BoundClass Class(int id) => Game.Value.Classes.Single(c => c.Row.Id == id);

    /// <summary>
    /// The order is constructors, instance functions, static functions, so (1, 0, 0) means one
    /// constructor and nothing else.
    /// </summary>
    static (int, int, int) Counts(int id)
    {
        BoundClass c = Class(id);
        return (c.Count(FunctionKind.Constructor), c.Count(FunctionKind.Instance), c.Count(FunctionKind.Static));
    }

    [Fact]
    public void The_root_registers_exactly_its_five_functions_under_their_ids()
    {
        BoundClass root = Class(192);

        // A base id of -1 marks a class without a base, which holds for the root.
        Assert.Equal(-1, root.BaseId);
        Assert.Equal(
            [("__new", FunctionKind.Constructor, 147), ("Equals", FunctionKind.Static, 148), ("GetHashCode", FunctionKind.Instance, 149),
             ("ToString", FunctionKind.Instance, 150), ("ReferenceEquals", FunctionKind.Static, 151)],
            root.Registrations.Select(r => (r.ScriptName, r.Kind, r.Id)).OrderBy(r => r.Id));
    }

    [Theory]
    [InlineData(425)]
    [InlineData(426)]
    [InlineData(356)]
    public void Classes_without_members_have_an_empty_map(int id) => Assert.Empty(Class(id).Registrations);

    [Fact]
    public void The_click_event_registers_only_its_constructor_and_reaches_the_rest_through_its_base()
    {
        Assert.Equal((1, 0, 0), Counts(311));
        // Inherited functions are not counted on the class itself, so the base id is what shows
        // where they come from.
        Assert.Equal(260, Class(311).BaseId);
    }

    [Fact]
    public void The_math_class_registers_only_static_functions()
    {
        var (constructors, instance, statics) = Counts(262);

        Assert.Equal((0, 0), (constructors, instance));
        Assert.True(statics > 0);
    }

    /// <summary>The button and the scroll view (bases of own classes) and the core classes that only the engine makes.</summary>
    [Theory]
    [InlineData(312)]
    [InlineData(323)]
    [InlineData(257)]
    [InlineData(262)]
    [InlineData(290)]
    [InlineData(299)]
    [InlineData(307)]
    [InlineData(326)]
    [InlineData(329)]
    [InlineData(334)]
    [InlineData(482)]
    [InlineData(483)]
    [InlineData(509)]
    [InlineData(528)]
    [InlineData(536)]
    public void Classes_the_registry_gives_no_constructor_have_none(int id) => Assert.Equal(0, Counts(id).Item1);

    [Theory]
    [InlineData(363, 256)]
    [InlineData(509, 256)]
    [InlineData(345, 259)]
    [InlineData(424, 319)]
    [InlineData(339, 338)]
    [InlineData(378, 375)]
    [InlineData(384, 385)]
    [InlineData(366, 364)]
    [InlineData(287, 286)]
    [InlineData(423, 307)]
    public void Bases_are_those_of_the_registry(int id, int expectedBase) => Assert.Equal(expectedBase, Class(id).BaseId);

    [Fact]
    public void Every_platform_class_of_the_role_table_is_bound_or_reported_pending()
    {
        RoleTable roles = RoleTable.Load(GameTarget.At(Root).RolesPath!);
        var bound = Game.Value.Classes.Select(c => c.Row.Id).ToHashSet();

        Assert.Equal(132, roles.Rows.Count);
        // A class that is not bound needs a pending entry that begins with its id. The space after
        // the id matters: without it, an entry for class 2620 would also satisfy class 262.
        Assert.All(roles.Rows.Where(r => !bound.Contains(r.Id)), r => Assert.Contains(Game.Value.Pending, p => p.StartsWith($"class {r.Id} ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_class_binding_under_half_of_the_registry_without_a_reason_is_refused()
    {
        IdFile ids = IdFile.Load(GameTarget.At(Root).IdFilePath);
        // The row claims 999 static functions so that whatever class 262 really binds, if under
        // 500, falls below half, and it gives no reason for the gap.
        RoleTable roles = RoleTable.Parse("roles.txt", "group core\n262 0/0/999 math functions\n");

        var e = Assert.Throws<IdFileException>(() => CountsTableWriter.Write(roles, ids, Game.Value.Classes));

        Assert.Contains("class 262 binds", e.Message);
    }

    [Fact]
    public void A_stale_counts_table_is_reported()
    {
        Target checkedIn = GameTarget.At(Root);
        string temp = Directory.CreateTempSubdirectory("counts-").FullName;
        try
        {
            string table = Path.Combine(temp, "registry-platform.md");
            // Works on a copy, so the checked-in table stays untouched. Renaming one id is enough
            // to make it differ; if the table had no such cell, the copy would stay equal and the
            // test would fail.
            File.WriteAllText(table, File.ReadAllText(checkedIn.CountsTablePath!).Replace("| 262 |", "| 263 |", StringComparison.Ordinal));

            List<string> stale = Staleness.Compare(checkedIn with { CountsTablePath = table }, Game.Value);

            // The whole list is compared, so the test also fails when any other checked-in output
            // differs from the fresh run.
            Assert.Equal(["registry-platform.md differs from the counts the run finds"], stale);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
