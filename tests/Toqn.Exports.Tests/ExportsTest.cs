namespace Toqn.Conformance;

/// <summary>
/// Each test starts the library as the host does (finish first, then the argument vector with a root of
/// its own, then the callbacks in the order destruct, entry, throw) and finishes it afterwards.
/// </summary>
[Collection(ToqnCollection.Name)]
public abstract class ExportsTest : IDisposable
{
    protected readonly string Root;

    protected ExportsTest()
    {
        Toqn.Exports.qn_finish();
        TestHost.Reset();
        Root = Path.Combine(Path.GetTempPath(), "toqn-exports-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Assert.Equal(Qn.OK, Start());
        Qn.RegisterCallbacks();
    }

    protected virtual int Start() =>
        Qn.Initial("", "/s", "0", "--require", "all", "/r", Root + "/", "--search-path", "pak://build.zip;./", "/D", "KILN_ANDROID=1");

    public void Dispose()
    {
        Toqn.Exports.qn_finish();
        TestHost.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    protected void WriteFile(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
