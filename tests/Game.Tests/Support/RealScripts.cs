/*
 * Writes the programs into a unique temporary folder, starts the script library on it, and on
 * dispose stops the library before deleting the folder.
 */
using System.Collections;
using toqn.runtime;

namespace Game.Tests.Support;

/// <summary>The real script library started on a folder of its own holding the given programs; stopped on dispose.</summary>
public sealed class RealScripts : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "kiln-game-scripts-" + Guid.NewGuid().ToString("N"));

    public RealScripts(params (string Path, string Source)[] programs)
    {
        Directory.CreateDirectory(_root);
        // Written before the given programs, so a program with this same path replaces it.
        Write("toqn/toqn.qn", "fn update() {}\nfn close() {}");
        foreach (var (path, source) in programs)
        {
            Write(path, source);
        }
        // Started only after the files are written, so the library finds them under its root.
        QnVm.StartQn(["", "/r", _root + "/", "--search-path", "./"], NoRegistration, (_, _) => null);
    }

    public QnObject Load(string path) => QnVm.LoadStatic(path, null) ?? throw new InvalidOperationException($"{path} did not load");

    public void Dispose()
    {
        try
        {
            QnVm.StopQn();
        }
        finally
        {
            // In a finally block so the folder goes even when stopping the library throws.
            Directory.Delete(_root, recursive: true);
        }
    }

    void Write(string path, string source)
    {
        string full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, source);
    }

    static IEnumerator NoRegistration()
    {
        yield break;
    }
}
