using Game.RealVm.Tests.Support;

namespace Game.RealVm.Tests.Resources;

/// <summary>
/// A script points the resource manager at files outside its folders: by the cache root, by links planted in the
/// data folder, at a named pipe. Each is a clear script error or a failed load; nothing outside is read and the
/// frame never blocks.
/// </summary>
public sealed class ScriptPathTests : BindingScript
{
    readonly ResourceContent _content;

    public ScriptPathTests()
        : this(new ResourceContent())
    {
    }

    ScriptPathTests(ResourceContent content)
        : base("/paths.qn", content.Options)
    {
        _content = content;
        ResourceContent.Start();
    }

    public override void Dispose()
    {
        base.Dispose();
        _content.Dispose();
    }

    string InData(string relative)
    {
        string path = Path.Combine(_content.Data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    [Fact]
    public void The_cache_root_stays_inside_the_data_or_the_packed_folder()
    {
        File.CreateSymbolicLink(InData("etc"), "/etc");
        string outside = "it lies outside the data folder and the packed folder";

        Assert.Equal($"-1 \"/etc\" is refused: {outside}", Text("set_cache", "/etc"));
        Assert.Equal($"-1 \"/proc/self\" is refused: it leads to /proc/{Environment.ProcessId}, outside the data folder and the packed folder",
            Text("set_cache", "/proc/self"));
        Assert.Equal($"-1 \"{_content.Data}/etc\" is refused: it leads to /etc, outside the data folder and the packed folder",
            Text("set_cache", _content.Data + "/etc"));
        Assert.Equal($"-1 \"{_content.Data}/../..\" is refused: {outside}", Text("set_cache", _content.Data + "/../.."));
        Assert.Equal("ok " + _content.Data, Text("set_cache", _content.Data));

        Assert.Equal("ok " + _content.Packed, Text("set_cache", _content.Packed));
        Assert.Equal("ok " + _content.Data + "/later", Text("set_cache", _content.Data + "/later"));
        Assert.Equal("ok " + _content.Data, Text("set_cache", [null]));
    }

    [Fact]
    public void A_bundle_or_manifest_linked_out_of_the_data_folder_is_never_read()
    {
        File.CreateSymbolicLink(InData("Bundle/world.kiln3d"), "/etc/passwd");
        File.CreateSymbolicLink(InData("assets_manifest.json"), "/proc/self/environ");

        Assert.Equal("ok nil", Text("load_bundle", "world.kiln3d"));
        Assert.Contains(LoggedErrors, e => e.Contains("bundle 【Bundle/world.kiln3d】 refused: it leads to /etc/passwd, outside", StringComparison.Ordinal));
        Assert.Equal("ok false", Text("read_manifest"));
        Assert.Contains(LoggedErrors, e => e.Contains($"\"{_content.Data}/assets_manifest.json\" is refused: it leads to /proc/{Environment.ProcessId}/environ, outside", StringComparison.Ordinal));
    }

    [Fact]
    public void A_named_pipe_in_the_data_folder_is_refused_without_opening_it()
    {
        string pipe = InData("Bundle/world.kiln3d");
        Assert.Equal(0, Mkfifo(pipe));
        // Were the pipe opened, the read would block until a writer came: this one comes late, and its bytes are no bundle.
        using var unblock = new Timer(_ => { using var writer = File.OpenWrite(pipe); writer.WriteByte(1); }, null, 10_000, Timeout.Infinite);

        Assert.Equal("ok nil", Text("load_bundle", "world.kiln3d"));
        Assert.Contains(LoggedErrors, e => e.Contains("bundle 【Bundle/world.kiln3d】 refused: it is not a regular file", StringComparison.Ordinal));
    }

    static int Mkfifo(string path)
    {
        using var process = System.Diagnostics.Process.Start("mkfifo", [path]);
        process.WaitForExit();
        return process.ExitCode;
    }
}
