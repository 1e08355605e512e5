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
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(player);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start)!;
        return new Running(process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync());
    }

    /// <summary>A player process under way.</summary>
    public sealed class Running(Process process, Task<string> output, Task<string> errors)
    {
        private bool _finished;

        public bool HasExited => process.HasExited;

        public int Id => process.Id;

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
                return (process.ExitCode, output.Result + errors.Result);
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
