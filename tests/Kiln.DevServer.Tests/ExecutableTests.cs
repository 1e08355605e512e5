/*
 * Starts the built kiln-devserver.dll as a child process through dotnet and checks it from
 * outside: by its HTTP answers, its printed lines and its exit code. The serving test learns the
 * port from a file the server writes, then sends requests while a handler gathers standard output
 * in a queue. The argument test only waits for the process to end and reads one of its two
 * streams. Each test instance has a temp folder of its own, made in the constructor and deleted in
 * Dispose.
 */
using System.Diagnostics;

namespace Kiln.DevServer.Tests;

public sealed class ExecutableTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kiln-devserver-exe", Guid.NewGuid().ToString("N"));

    public ExecutableTests() => Directory.CreateDirectory(Path.Combine(_root, "content"));

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public async Task The_executable_serves_its_folder_with_the_fault_file_and_prints_each_request()
    {
        File.WriteAllText(Path.Combine(_root, "content", "version.txt"), "1.0.1");
        string faults = Path.Combine(_root, "faults.json");
        File.WriteAllText(faults, """{ "/gone.txt": { "statusCode": 410 } }""");
        string portFile = Path.Combine(_root, "port");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "kiln-devserver.dll"), "--content", Path.Combine(_root, "content"), "--faults", faults, "--port-file", portFile },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using Process server = Process.Start(start)!;
        // Output events arrive on another thread while the test searches the lines, so the
        // collection must be concurrent.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        server.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not a line.
            if (e.Data is not null)
            {
                lines.Enqueue(e.Data);
            }
        };
        server.BeginOutputReadLine();
        try
        {
            // The port file doubles as the ready signal. It can exist before its text is written,
            // hence the check on its length.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(portFile) && new FileInfo(portFile).Length > 0, TimeSpan.FromSeconds(30)), "no port file");
            string baseUrl = "http://127.0.0.1:" + File.ReadAllText(portFile);
            using var client = new HttpClient(new SocketsHttpHandler { UseProxy = false });
            Assert.Equal("1.0.1", await client.GetStringAsync(baseUrl + "/version.txt"));
            using HttpResponseMessage gone = await client.GetAsync(baseUrl + "/gone.txt");
            Assert.Equal(410, (int)gone.StatusCode);
            // A response can arrive before its printed line does, so wait for the line before the
            // server is killed.
            Assert.True(SpinWait.SpinUntil(() => lines.Any(l => l.StartsWith("GET /gone.txt", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)), "no request line");
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            // This also waits until the redirected output has been read to its end, so the queue
            // is complete for the checks below.
            await server.WaitForExitAsync();
        }
        Assert.Contains(lines, l => l.StartsWith("kiln-devserver: serving ", StringComparison.Ordinal));
        // 5B is the length of the body "1.0.1".
        Assert.Contains("GET /version.txt -> 200 5B ok", lines);
        Assert.Contains("GET /gone.txt -> 410 10B status switch", lines);
    }

    [Theory]
    [InlineData(0, "--content <DIR>", "--help")]
    [InlineData(2, "kiln-devserver: --port needs a port number from 0 to 65535", "--port=99999")]
    [InlineData(2, "kiln-devserver: Unrecognized command or argument '--tls'.", "--tls", "--content", ".")]
    public async Task The_executable_prints_help_and_refuses_a_bad_line_with_exit_code_two(int exitCode, string shown, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "kiln-devserver.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        // Both streams are read while the process runs, since a full pipe that nobody empties
        // would block it before it could exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(exitCode, process.ExitCode);
        // Help is expected on standard output with code 0, a refusal on standard error with code
        // 2.
        Assert.Contains(shown, await (exitCode == 0 ? output : errors), StringComparison.Ordinal);
    }
}
