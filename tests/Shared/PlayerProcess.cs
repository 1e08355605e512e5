using System.Diagnostics;

namespace Kiln.Tests.Shared;

/// <summary>Runs the built kiln-player beside the tests (the packed game beside it) and collects what it printed.</summary>
internal static class PlayerProcess
{
    public static (int ExitCode, string Output) Run(params string[] arguments)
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
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("kiln-player did not exit within a minute.");
        }
        return (process.ExitCode, output.Result + errors.Result);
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
