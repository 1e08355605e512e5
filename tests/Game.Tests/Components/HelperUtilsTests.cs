/*
 * Checks the static helpers of HelperUtils: script and version files, the clipboard, a position
 * constraint and a virtual camera's lens. Each test gets its own temporary folder with a Packed
 * and a Data part, which the engine is told to use as its packed and persistent paths. Tests write
 * files there, call a helper and compare its result, the exception or the text in the world's log.
 * Dispose removes the folder again.
 */
using System.Text;
using Kiln.Tests.Shared;
using KilnEngine;
using KilnEngine.Animation;
using KilnEngine.CameraRig;

namespace Game.Tests.Components;

[Collection(ScriptMachineCollection.Name)]
public sealed class HelperUtilsTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so files left by one test cannot change
    /// the result of another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), $"kiln-helpers-{Guid.NewGuid():N}");
    private readonly string _packed;
    private readonly string _data;
    private readonly SceneTestWorld _world;
    private readonly List<string> _revealed = new();

    public HelperUtilsTests()
    {
        _packed = Path.Combine(_root, "Packed");
        _data = Path.Combine(_root, "Data");
        Directory.CreateDirectory(_packed);
        Directory.CreateDirectory(_data);
        _world = new SceneTestWorld(packed: _packed, data: _data);
        // The reset passes the same two paths and the world's own log, so _world.Log still
        // receives what the helpers write. FileRevealer only records the path in _revealed, so no
        // file browser opens during a test.
        FreshProcess.Reset(new EngineOptions { PackedPath = _packed, PersistentDataPath = _data, LogWriter = _world.Log, FileRevealer = _revealed.Add });
    }

    public void Dispose()
    {
        _world.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// A name without its extension or in other letter case gives an empty string, not an error.
    /// The leading byte order mark in attack.qn is dropped from the content. In ordinal order
    /// Heal.qn comes before attack.qn, because capitals sort before small letters.
    /// </summary>
    [Fact]
    public void Developer_scripts_match_by_exact_file_name_and_only_directly_in_their_folder()
    {
        string folder = Scripts(("attack.qn", "\uFEFFfight();"), ("notes.txt", "x"), ("Heal.qn", "heal();"));
        Directory.CreateDirectory(Path.Combine(folder, "deeper"));
        File.WriteAllText(Path.Combine(folder, "deeper", "hidden.qn"), "no");

        // The helper joins its path with a forward slash, so the expected value is built by hand
        // and not with Path.Combine.
        Assert.Equal(_packed + "/upload_scripts", HelperUtils.GetUploadScriptDir());
        Assert.Equal("fight();", HelperUtils.GetQNContent("attack.qn"));
        Assert.Equal("", HelperUtils.GetQNContent("attack"));
        Assert.Equal("", HelperUtils.GetQNContent("Attack.qn"));
        Assert.Equal("", HelperUtils.GetQNContent("hidden.qn"));
        Assert.Equal(["Heal.qn", "attack.qn"], HelperUtils.ReadUserQN().Order(StringComparer.Ordinal));
        string log = _world.Log.ToString();
        Assert.Contains("Trigger ReadUserQN()", log, StringComparison.Ordinal);
        Assert.Contains($"strUploadScripts = {folder}", log, StringComparison.Ordinal);
        Assert.Contains($"each_file = {Path.Combine(folder, "attack.qn")}", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reading needs the folder and throws without it. OpenFixScriptDir does not look whether the
    /// folder or file exists: it logs the path and passes it on.
    /// </summary>
    [Fact]
    public void Without_the_developer_folder_the_script_helpers_fail_and_showing_it_still_asks_the_browser()
    {
        Assert.Throws<DirectoryNotFoundException>(() => HelperUtils.GetQNContent("attack.qn"));
        Assert.Throws<DirectoryNotFoundException>(HelperUtils.ReadUserQN);
        HelperUtils.OpenFixScriptDir();
        Assert.Equal([_packed + "/upload_scripts/attack.qn"], _revealed);
        Assert.Contains($"strFilePath = {_packed}/upload_scripts/attack.qn", _world.Log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_writable_version_file_wins_whenever_it_exists_and_the_last_line_is_trimmed()
    {
        File.WriteAllText(Path.Combine(_packed, "version.txt"), "1.0.0\r\n1.0.1\n");
        Assert.Equal(["1.0.0", "1.0.1"], HelperUtils.GetClientVersions());
        Assert.Equal("1.0.1", HelperUtils.GetClientVersion());

        // The persistent file now hides the packed one. A lone carriage return also ends a line,
        // and the list keeps the blanks around 1.0.2 that GetClientVersion trims.
        File.WriteAllText(Path.Combine(_data, "version.txt"), "1.0.0\n  1.0.2 \r");
        Assert.Equal(["1.0.0", "  1.0.2 "], HelperUtils.GetClientVersions());
        Assert.Equal("1.0.2", HelperUtils.GetClientVersion());

        // An empty persistent file still counts as existing, so there is no fallback to the packed
        // 1.0.1. With no lines there is no last one to index, and GetClientVersion throws.
        File.WriteAllText(Path.Combine(_data, "version.txt"), "");
        Assert.Empty(HelperUtils.GetClientVersions());
        Assert.Throws<IndexOutOfRangeException>(HelperUtils.GetClientVersion);
    }

    /// <summary>
    /// Both folders exist but neither holds a version file, so the exception names a missing file,
    /// not a missing directory.
    /// </summary>
    [Fact]
    public void A_missing_version_file_fails()
    {
        Assert.Throws<FileNotFoundException>(HelperUtils.GetClientVersions);
    }

    [Fact]
    public void The_clipboard_and_the_test_string_pass_through()
    {
        HelperUtils.SetSystemCopy("复制 this");
        Assert.Equal("复制 this", HelperUtils.GetSystemCopy());
        Assert.Equal("GetTestStr", HelperUtils.GetTestStr());
        Assert.NotNull(new HelperUtils());
    }

    /// <summary>
    /// The old sources are replaced, not added to: from two sources only b remains, with weight 1
    /// instead of its former 0.7, and a second call does not add it again. Null leaves the list
    /// empty. An object without a constraint throws.
    /// </summary>
    [Fact]
    public void A_position_constraint_is_left_with_the_one_target_or_none_and_its_other_settings_stay()
    {
        var ob = new GameObject("Follower");
        var constraint = ob.AddComponent<PositionConstraint>();
        constraint.weight = 0.5f;
        constraint.constraintActive = false;
        var a = new GameObject("A");
        var b = new GameObject("B");
        constraint.AddSource(new ConstraintSource { sourceTransform = a.transform, weight = 0.3f });
        constraint.AddSource(new ConstraintSource { sourceTransform = b.transform, weight = 0.7f });

        HelperUtils.PositionConstraintTo(ob, b);
        HelperUtils.PositionConstraintTo(ob, b);
        Assert.Equal(1, constraint.sourceCount);
        Assert.Same(b.transform, constraint.GetSource(0).sourceTransform);
        Assert.Equal(1f, constraint.GetSource(0).weight);
        Assert.Equal((0.5f, false), (constraint.weight, constraint.constraintActive));

        HelperUtils.PositionConstraintTo(ob, null);
        Assert.Equal(0, constraint.sourceCount);
        Assert.Throws<NullReferenceException>(() => HelperUtils.PositionConstraintTo(a, b));
    }

    [Fact]
    public void The_virtual_camera_s_lens_takes_the_size()
    {
        var cam = new GameObject("Cam").AddComponent<VirtualCamera>();
        HelperUtils.SetVCameraOrthographicSize(cam, 7.5f);
        Assert.Equal(7.5f, cam.lens.orthographicSize);
        // The field of view stays at 60, which shows that the rest of the lens is not reset along
        // with the size.
        Assert.Equal(60f, cam.lens.fieldOfView);
        Assert.Throws<NullReferenceException>(() => HelperUtils.SetVCameraOrthographicSize(null!, 1f));
    }

    /// <summary>
    /// Creates the developer folder and returns its path with the platform's separators. The
    /// encoding adds no byte order mark, so a file has one only where its text begins with that
    /// character.
    /// </summary>
    private string Scripts(params (string Name, string Text)[] files)
    {
        string folder = Path.Combine(_packed, "upload_scripts");
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in files)
        {
            File.WriteAllText(Path.Combine(folder, name), text, new UTF8Encoding(false));
        }
        return folder;
    }
}
