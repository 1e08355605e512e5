/*
 * Feeds id file texts to the generator and checks both outcomes. A bad text must raise
 * IdFileException with the right line and reason and leave the disk as it was; a good one must
 * keep its recorded ids and gain new ones above them. The first test goes through a real file in a
 * temporary folder, the second passes a parsed IdFile directly.
 */
using BindGen.Tests.Pilot;
using Kiln.BindGen;
using Kiln.BindGen.IdTable;
using Kiln.Tests.Shared;

namespace BindGen.Tests;

/// <summary>A bad id file is refused with its line and the reason, and the run writes nothing.</summary>
public sealed class IdFileTests
{
    const string Head = "class 192 System.Object placeholder\nclass 256 KilnEngine.EngineObject placeholder\nclass 259 KilnEngine.Component placeholder\n";

    public static TheoryData<string, string, int, string> BadFiles => new()
    {
        { "class id at the handle range", Head + "class 1024 PilotTools\n", 4, "class id 1024 is outside" },
        { "class id among the value codes", Head + "class 130 PilotTools\n", 4, "class id 130 is outside" },
        { "class id twice", Head + "class 259 PilotTools\n", 4, "class id 259 is already used on line 3" },
        { "class id that is a delegate type id", Head + "class 264 PilotTools\ndelegate 264 PilotStick+PilotStickPointerCallBack\n", 5, "delegate type id 264 is already used on line 4" },
        { "function id below the runtime's range", Head + "class 401 PilotTools\n    Pick 15\n", 5, "function id 15 is outside 16 to 29999" },
        { "function id past the tables", Head + "class 401 PilotTools\n    Pick 30000\n", 5, "function id 30000 is outside 16 to 29999" },
        { "function id twice", Head + "class 401 PilotTools\n    Pick 40\nclass 400 PilotPoint\n    __new 40\n", 7, "function id 40 is already used on line 5" },
        { "base after its user", "class 192 System.Object placeholder\nclass 394 PilotWindow\nclass 256 KilnEngine.EngineObject placeholder\nclass 259 KilnEngine.Component placeholder\n", 2, "base 259 of class 394 is not defined before it" },
        { "counts that differ from the row", Head + "class 401 PilotTools counts=0/0/9\n", 4, "class 401 registers 0/0/8, the row says 0/0/9" },
        { "a name twice", Head + "class 400 PilotPoint\nclass 401 PilotPoint\n", 5, "PilotPoint is bound twice" },
        { "an unknown line", Head + "klass 401 PilotTools\n", 4, "unknown line kind" },
        { "a member before any class", "    Pick 20\n", 1, "a member line stands before any class line" },
        { "an id that is no number", Head + "class 40x PilotTools\n", 4, "\"40x\" is not a whole number" },
        { "a delegate that is no delegate", Head + "delegate 300 PilotTools\n", 4, "PilotTools is not a delegate type" },
        { "a denied class", Head + "class 300 System.Reflection.MethodInfo\n", 4, "System.Reflection.MethodInfo is never bound to scripts (System.Reflection: " },
        { "a row of a denied member", Head + "class 257 System.Type\n    get_FullName 40\n    InvokeMember 41\n", 6, "Type.InvokeMember is never bound to scripts (System.Type.InvokeMember: " },
        { "a row of a member with a denied result", Head + "class 257 System.Type\n    GetMethods 40\n", 5, "Type.GetMethods is never bound to scripts (System.Reflection: " },
        { "a denied callback", Head + "delegate 300 System.Action`1<System.Reflection.MethodInfo>\n", 4, "is never bound to scripts (System.Reflection: " },
        { "a denied enumeration", Head + "enum System.Reflection.BindingFlags\n", 4, "System.Reflection.BindingFlags is never bound to scripts" },
        { "a run-time typed name the class lacks", Head + "class 401 PilotTools runtime-typed=Nothing\n", 4, "runtime-typed names Nothing, which the class does not register" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_id_file_fails_with_its_line_and_nothing_is_written(string what, string text, int line, string reason)
    {
        string temp = Directory.CreateTempSubdirectory("bindgen-bad-").FullName;
        try
        {
            string ids = Path.Combine(temp, "ids.txt");
            File.WriteAllText(ids, text);
            // Only the id file and the output folder are redirected into the temporary folder; the
            // assemblies stay those of the pilot, so the type names in the cases resolve against
            // the fixture.
            Target target = PilotTarget.At(RepoRoot.Find(AppContext.BaseDirectory)) with { IdFilePath = ids, OutputDirectory = Path.Combine(temp, "out") };

            var e = Assert.Throws<IdFileException>(() => Generator.Generate(target));

            // The message carries the label and the actual reason, since a bare line number would
            // not tell which case failed.
            RowAssert.Equal(line, e.Line, $"{what} ({e.Reason})");
            Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
            // The run may also rewrite the id file, so a refusal has to leave its text unchanged
            // as well as create no output folder.
            Assert.Equal(text, File.ReadAllText(ids));
            Assert.False(Directory.Exists(target.OutputDirectory));
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    [Fact]
    public void New_members_take_ids_above_every_recorded_one_and_known_members_keep_theirs()
    {
        // The highest recorded id is 900 and belongs to a retired row, which has to count too: if
        // it were ignored, numbering would go on from 500 and could hand out 900 again.
        string text = Head + "class 401 PilotTools\n    Same 500\n    retired Gone 900\n";
        IdFile file = IdFile.Parse("ids.txt", text);
        Target target = PilotTarget.At(RepoRoot.Find(AppContext.BaseDirectory));

        GenerationResult result = Generator.Generate(target, file);
        IdFile after = IdFile.Parse("ids.txt", result.IdFileText);

        var rows = after.Classes.Single(c => c.Id == 401).Members;
        Assert.Equal(500, rows.Single(m => m.ScriptName == "Same").Id);
        // These are the eight static names of PilotTools without Same, which already has id 500.
        // Ordering by id shows that new ids follow the order of declaration, with a property's
        // getter before its setter.
        Assert.Equal(["get_EnableDebug", "set_EnableDebug", "Pick", "Listen", "Origin", "Destroyed", "Joined"],
            rows.Where(m => m.Id > 900).OrderBy(m => m.Id).Select(m => m.ScriptName));
        Assert.Equal(901, rows.Where(m => m.Id > 900).Min(m => m.Id));
        // The recorded rows, the retired one included, must stay as they were at the start of the
        // text, with additions only after them.
        Assert.StartsWith(text, result.IdFileText, StringComparison.Ordinal);
    }
}
