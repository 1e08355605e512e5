using System.Diagnostics;

namespace HotUpdate.Tests.CrashSafety;

/// <summary>One run of <see cref="PatchChild"/> in a process of its own, watched line by line.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly Dictionary<string, ManualResetEventSlim> _marks;

    public ChildProcess(string data, string packed, params string[] marks)
    {
        _marks = marks.ToDictionary(m => m, _ => new ManualResetEventSlim(false), StringComparer.Ordinal);
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { Path.Combine(AppContext.BaseDirectory, "HotUpdate.Tests.dll"), "patch-child", data, packed })
        {
            start.ArgumentList.Add(argument);
        }
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Take(e.Data);
        _process.ErrorDataReceived += (_, e) => Take(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_lines)
            {
                return string.Join("\n", _lines);
            }
        }
    }

    /// <summary>Waits until a line containing the mark was printed; false when the child ended first or the time ran out.</summary>
    public bool WaitFor(string mark, int timeoutMs) => _marks[mark].Wait(timeoutMs);

    /// <summary>Ends the child at once, as a power cut or the task killer would (SIGKILL).</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _process.WaitForExit();
    }

    /// <summary>Waits for the child to end by itself; gives its exit code.</summary>
    public int WaitForExit(int timeoutMs)
    {
        if (!_process.WaitForExit(timeoutMs))
        {
            Kill();
            return -1;
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        foreach (ManualResetEventSlim mark in _marks.Values)
        {
            mark.Dispose();
        }
    }

    private void Take(string? line)
    {
        if (line is null)
        {
            foreach (ManualResetEventSlim mark in _marks.Values)
            {
                mark.Set();
            }
            return;
        }
        lock (_lines)
        {
            _lines.Add(line);
        }
        foreach ((string text, ManualResetEventSlim mark) in _marks)
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                mark.Set();
            }
        }
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        string? current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
