/*
 * Checks where a program may be read from, how its bytes are decoded and how large it may be. A
 * test first calls MachineOverRoot, which creates the root folder, then writes files, links or an
 * archive into it and loads them by a path that starts at the root. The root is a subfolder of the
 * test's own temporary directory, so a sibling folder lies outside the root and is still removed
 * by Dispose.
 */
using System.IO.Compression;
using Toqn.Vm.Programs;
using Toqn.Vm.Runtime;
using Toqn.Vm.Values;

namespace Toqn.Tests;

/// <summary>Loads read only what lies under the script root, links followed, and only texts of a
/// bounded size.</summary>
public sealed class ProgramSourceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("qn-source-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Root => Path.Combine(_dir, "root");

    private Machine MachineOverRoot(params string[] archives)
    {
        Directory.CreateDirectory(Root);
        return new Machine(new ProgramSource(Root, archives)) { Log = (_, _) => { } };
    }

    /// <summary>
    /// A loaded program is a script instance and its top-level variables are fields, so the name is
    /// first turned into a slot through the class's FieldIndex.
    /// </summary>
    private static string Text(Value program, string name)
    {
        var inst = (ScriptInstance)program.Obj!;
        return inst.Fields[inst.Class.FieldIndex[name]].AsString;
    }

    [Theory]
    [InlineData("/out/secret.qn")]
    [InlineData("/secret_link.qn")]
    [InlineData("/climb.qn")]
    public void A_link_inside_the_root_that_leads_outside_it_is_refused(string path)
    {
        var vm = MachineOverRoot();
        Directory.CreateDirectory(Path.Combine(_dir, "outside"));
        File.WriteAllText(Path.Combine(_dir, "outside", "secret.qn"), "var from = \"outside\"");
        Directory.CreateSymbolicLink(Path.Combine(Root, "out"), Path.Combine(_dir, "outside"));
        File.CreateSymbolicLink(Path.Combine(Root, "secret_link.qn"), Path.Combine(_dir, "outside", "secret.qn"));
        // The relative target is resolved from the folder that holds the link, so root/climb.qn
        // leads to outside/secret.qn beside the root.
        File.CreateSymbolicLink(Path.Combine(Root, "climb.qn"), "../outside/secret.qn");

        var e = Assert.Throws<ScriptException>(() => vm.LoadProgram(path));
        Assert.Contains("links to a place outside the script root", e.Message);
        // The main program is passed in as text, so the import is what has to go through the link;
        // this covers the second way to reach a file.
        var viaImport = Assert.Throws<ScriptException>(() => vm.CompileAndLoad("/main.qn", $"import \"{path}\""));
        Assert.Contains("outside the script root", viaImport.Message);
    }

    [Fact]
    public void Links_that_stay_inside_the_root_are_followed()
    {
        var vm = MachineOverRoot();
        Directory.CreateDirectory(Path.Combine(Root, "lib"));
        File.WriteAllText(Path.Combine(Root, "lib", "real.qn"), "var from = \"lib\"");
        File.CreateSymbolicLink(Path.Combine(Root, "alias.qn"), "lib/real.qn");
        Directory.CreateSymbolicLink(Path.Combine(Root, "shared"), Path.Combine(Root, "lib"));
        Assert.Equal("lib", Text(vm.LoadProgram("/alias.qn"), "from"));
        Assert.Equal("lib", Text(vm.LoadProgram("/shared/real.qn"), "from"));
    }

    /// <summary>
    /// The cases are UTF-8 without a mark, UTF-8 with its byte order mark, non-ASCII UTF-8 without
    /// a mark, and UTF-16 little-endian. GetBytes writes no mark, so the two marks are put in front
    /// by hand.
    /// </summary>
    public static TheoryData<byte[], string> Encodings => new()
    {
        { "var s = \"plain\"\t"u8.ToArray(), "plain" },
        { [0xEF, 0xBB, 0xBF, .. "var s = \"marked\""u8.ToArray()], "marked" },
        { "var s = \"héllo 说明\""u8.ToArray(), "héllo 说明" },
        { [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes("var s = \"wide\"")], "wide" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_loose_program_reads_as_its_encoding_says(byte[] bytes, string expected)
    {
        var vm = MachineOverRoot();
        File.WriteAllBytes(Path.Combine(Root, "text.qn"), bytes);
        Assert.Equal(expected, Text(vm.LoadProgram("/text.qn"), "s"));
    }

    [Fact]
    public void A_loose_program_past_the_size_cap_is_a_clean_error()
    {
        var vm = MachineOverRoot();
        // SetLength gives the file its size, one byte past the cap, without writing the content.
        // The using closes the file before the load opens it.
        using (var file = File.Create(Path.Combine(Root, "huge.qn"))) file.SetLength(Limits.MaxProgramBytes + 1);
        var e = Assert.Throws<ScriptException>(() => vm.LoadProgram("/huge.qn"));
        Assert.Contains("is more than the 16 MB a program may have", e.Message);
    }

    [Fact]
    public void An_archive_entry_past_the_size_cap_is_a_clean_error_and_is_never_read_whole()
    {
        var vm = MachineOverRoot("build.zip");
        // The block must end before the load: disposing the archive writes the zip directory,
        // without which the file can't be read as a zip.
        using (var zip = ZipFile.Open(Path.Combine(Root, "build.zip"), ZipArchiveMode.Create))
        {
            using var stream = zip.CreateEntry("boot.qn", CompressionLevel.SmallestSize).Open();
            var spaces = new byte[1 << 20];
            Array.Fill(spaces, (byte)' ');
            // The bound is inclusive, so one block of 1 MiB more than the cap holds is written: 17
            // blocks for a cap of 16 MiB. Spaces compress well, so the archive on disk stays far
            // smaller than the entry.
            for (int i = 0; i <= Limits.MaxProgramBytes >> 20; i++) stream.Write(spaces);
        }
        var e = Assert.Throws<ScriptException>(() => vm.LoadProgram("/boot.qn"));
        Assert.Contains("is more than the 16 MB a program may have", e.Message);
    }
}
