/*
 * Calls the script functions of helpers.qn over folders that each test creates and deletes again.
 * The constructor starts the engine with paths into a temporary folder and then writes one
 * developer script there; version files are written by the test that needs them. Files that would
 * be shown in the system's file browser are collected in a list.
 */
using KilnEngine;
using KilnEngine.Animation;
using KilnEngine.CameraRig;

namespace Game.Tests.Bindings;

/// <summary>The helper function bindings from a script, over packed and data folders of the test's own.</summary>
public sealed class HelperBindingTests : BindingScriptTest
{
    /// <summary>
    /// The path must be known before the base constructor runs, so it is static. The random part
    /// keeps it apart from other runs, and the tests of one class follow one another, so each can
    /// make and delete the same folder.
    /// </summary>
    static readonly string Folder = Path.Combine(Path.GetTempPath(), $"kiln-helper-bindings-{Guid.NewGuid():N}");
    static readonly List<string> Revealed = [];

    public HelperBindingTests()
        : base("/helpers.qn", new EngineOptions
        {
            ScreenWidth = 800,
            ScreenHeight = 600,
            PackedPath = Path.Combine(Folder, "Packed"),
            PersistentDataPath = Path.Combine(Folder, "Data"),
            FileRevealer = Revealed.Add,
        })
    {
        Revealed.Clear();
        Directory.CreateDirectory(Path.Combine(Folder, "Packed", "upload_scripts"));
        Directory.CreateDirectory(Path.Combine(Folder, "Data"));
        // The name and content of this file come back in the "developer_scripts" row, and its path
        // is the one expected to be revealed.
        File.WriteAllText(Path.Combine(Folder, "Packed", "upload_scripts", "attack.qn"), "fight()");
    }

    /// <summary>
    /// The base stops the script library and the engine first, so the folder goes only after their
    /// work has ended.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(Folder, recursive: true);
    }

    static void WriteVersions(string text) => File.WriteAllText(Path.Combine(Folder, "Data", "version.txt"), text);

    public static TheoryData<string, string> Rows => new()
    {
        { "new_helpers", "ok:HelperUtils" },
        { "new_helpers_with_argument", "traced:Arguments mismatch, can't find override method for __new(int)" },
        { "test_text", "ok:GetTestStr" },
        { "test_text_with_argument", "traced:Arguments mismatch, can't find override method for GetTestStr(int)" },
        { "clipboard", "ok:背包 bag" },
        { "clipboard_with_a_number", "traced:Arguments mismatch, can't find override method for SetSystemCopy(int)" },
        { "developer_folder", "ok:true" },
        { "developer_scripts", "ok:attack.qn fight() []" },
        { "developer_script_of_nil", "ok:" },
        { "show_developer_folder", "ok:nil" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_member_answers_a_script_as_its_form_says(string function, string expected) => AssertOutcome(function, expected);

    /// <summary>
    /// The version list may be empty, but the current version is taken from the last line, so an
    /// empty file fails with an index error.
    /// </summary>
    [Fact]
    public void A_version_file_without_lines_gives_no_lines_but_no_current_version()
    {
        WriteVersions("");

        AssertOutcome("versions", "ok:0[]");
        AssertOutcome("version", "traced:Index was outside the bounds of the array.");

        // The second file replaces the first and must be read afresh. The list keeps the blanks
        // around " 1.0.2 ", while the current version is trimmed to "1.0.2".
        WriteVersions("1.0.0\n 1.0.2 \n");
        AssertOutcome("versions", "ok:2[1.0.0| 1.0.2 ]");
        AssertOutcome("version", "ok:1.0.2");
    }

    [Fact]
    public void A_position_constraint_takes_one_source_and_nil_clears_them()
    {
        var ob = new GameObject("Follower");
        ob.AddComponent<PositionConstraint>();
        var target = new GameObject("Leader");

        // The outcome is the number of sources: one after the target is set, none after nil.
        AssertOutcome("constrain", "ok:1", ob, target);
        AssertOutcome("constrain", "ok:0", ob, null);
        AssertOutcome("constrain_to_a_transform", "traced:Arguments mismatch, can't find override method for PositionConstraintTo(GameObject, Transform)", ob);
        // This object has no PositionConstraint component, which ends in a null reference rather
        // than in a new component.
        AssertOutcome("constrain", "traced:Object reference not set to an instance of an object.", new GameObject("Loose"), target);
    }

    [Fact]
    public void A_lens_size_takes_an_integer_and_no_camera_fails()
    {
        var cam = new GameObject("Follow Camera").AddComponent<VirtualCamera>();

        // The script passes an integer, which has to be converted to the lens's floating-point
        // size; the check on the camera shows that the value arrived there.
        AssertOutcome("lens", "ok:5.0", cam, 5L);
        Assert.Equal(5f, cam.lens.orthographicSize);
        AssertOutcome("lens", "traced:Object reference not set to an instance of an object.", null, 5L);
    }

    [Fact]
    public void Showing_the_developer_folder_asks_the_file_browser()
    {
        AssertOutcome("show_developer_folder", "ok:nil");

        // The path of the script file, not that of its folder, is handed over, joined with forward
        // slashes.
        Assert.Equal([Path.Combine(Folder, "Packed") + "/upload_scripts/attack.qn"], Revealed);
    }
}
