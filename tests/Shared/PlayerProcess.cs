using System.Diagnostics;

namespace Kiln.Tests.Shared;

/// <summary>Runs the built kiln-player beside the tests (the packed game beside it) and collects what it printed.</summary>
internal static class PlayerProcess
{
    public static (int ExitCode, string Output) Run(params string[] arguments) => Start(arguments).Finish();

    /// <summary>Starts the player without waiting for it; <see cref="Running.Finish"/> waits and collects what it printed.</summary>
    public static Running Start(params string[] arguments)
    {
        string player = Path.Combine(AppContext.BaseDirectory, "kiln-player.dll");
        Assert.True(File.Exists(player), $"kiln-player.dll is not beside the tests ({player}).");
        // A job that a shell without job control starts in the background inherits SIGINT ignored, and an ignored
        // signal stays ignored through exec (the runtime then never reports it): the player starts with the quit
        // signals at their defaults, as from a terminal, however the tests themselves were started.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
        start.ArgumentList.Add(DotnetHost());
        start.ArgumentList.Add(player);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        var process = new Process { StartInfo = start };
        var running = new Running(process);
        process.OutputDataReceived += (_, e) => running.Add(running.Output, e.Data);
        process.ErrorDataReceived += (_, e) => running.Add(running.Errors, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return running;
    }

    /// <summary>A player process under way.</summary>
    public sealed class Running(Process process)
    {
        private readonly object _lock = new();
        private bool _finished;

        internal System.Text.StringBuilder Output { get; } = new();

        internal System.Text.StringBuilder Errors { get; } = new();

        public bool HasExited => process.HasExited;

        public int Id => process.Id;

        internal void Add(System.Text.StringBuilder stream, string? line)
        {
            if (line is null)
            {
                return;
            }
            lock (_lock)
            {
                stream.Append(line).Append('\n');
                Monitor.PulseAll(_lock);
            }
        }

        /// <summary>Waits until the player has printed a line that <paramref name="matches"/>, on either stream; fails the test when it never does.</summary>
        public void WaitForLine(Func<string, bool> matches, TimeSpan timeout)
        {
            var deadline = DateTime.UtcNow + timeout;
            lock (_lock)
            {
                while (!Printed().Split('\n').Any(matches))
                {
                    var left = deadline - DateTime.UtcNow;
                    Assert.True(left > TimeSpan.Zero && !process.HasExited, $"kiln-player never printed the line waited for:\n{Printed()}");
                    Monitor.Wait(_lock, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 200)));
                }
            }
        }

        private string Printed() => Output.ToString() + Errors;

        /// <summary>Sends the player a signal by its number (1 SIGHUP, 2 SIGINT, 15 SIGTERM), as a terminal or a service manager does.</summary>
        public void Signal(int number) => Assert.True(kill(process.Id, number) == 0, $"signal {number} could not be sent to {process.Id}");

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);

        /// <summary>Ends the player if it still runs (a test that failed half-way), so it outlives no test.</summary>
        public void Stop()
        {
            if (_finished)
            {
                return;
            }
            _finished = true;
            using (process)
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit();
                }
            }
        }

        public (int ExitCode, string Output) Finish()
        {
            _finished = true;
            using (process)
            {
                if (!process.WaitForExit(60_000))
                {
                    process.Kill(entireProcessTree: true);
                    Assert.Fail("kiln-player did not exit within a minute.");
                }
                // The wait without a time-out also waits for the last lines of both streams.
                process.WaitForExit();
                lock (_lock)
                {
                    return (process.ExitCode, Printed());
                }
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
