/*
 * Parses the options, sets up a DevServerHost and then parks the main thread on an event until
 * Ctrl+C or SIGTERM sets it. Faults and the log handler are in place before Start, so the first
 * request already meets them. The port file comes after Start, when the bound port is known.
 */
using System.CommandLine;
using System.Globalization;
using Kiln.CommandLine;
using Kiln.DevServer;

// kiln-devserver [--content DIR] [--port N] [--faults FILE] [--port-file FILE]
// Serves DIR on 127.0.0.1 until stopped (Ctrl+C or SIGTERM), logging each request.
const string usage = "usage: kiln-devserver [--content DIR] [--port N] [--faults FILE] [--port-file FILE]";
var contentOption = CommandLineRun.Text("--content", "DIR", "The folder to serve (default: the current folder).");
var portOption = new Option<int>("--port")
{
    HelpName = "N",
    Description = "The port on 127.0.0.1 (default 0: any free one).",
    Arity = CommandLineRun.Repeatable(),
    CustomParser = r =>
    {
        // NumberStyles.None takes digits only, so "-1" and "+80" fail to parse and just the upper
        // bound is left to test; 70000 parses but is refused by it.
        if (int.TryParse(CommandLineRun.Last(r), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 65535) return n;
        r.AddError("--port needs a port number from 0 to 65535");
        return 0;
    },
};
var faultsOption = CommandLineRun.Text("--faults", "FILE", "A JSON file of fault switches per path.");
var portFileOption = CommandLineRun.Text("--port-file", "FILE", "Write the bound port to this file.");
var command = new RootCommand("Serves a content folder as the hot update's remote side, with fault switches per path.")
{
    contentOption, portOption, faultsOption, portFileOption,
};
ParseResult parsed = command.Parse(args);
if (CommandLineRun.Finish(parsed, "kiln-devserver", usage) is { } finished)
{
    return finished;
}
string content = parsed.GetValue(contentOption) ?? ".";
int port = parsed.GetValue(portOption);
string? faultsFile = parsed.GetValue(faultsOption);
string? portFile = parsed.GetValue(portFileOption);
if (!Directory.Exists(content))
{
    Console.Error.WriteLine($"kiln-devserver: no content folder {content}");
    return 1;
}

using var server = new DevServerHost(content);
if (faultsFile is not null)
{
    FaultFile.Load(faultsFile, server.Faults);
}
server.Requests.Answered += record => Console.WriteLine(record);
server.Start(port);
Console.WriteLine($"kiln-devserver: serving {server.Content.Root} on {server.BaseUrl}");
if (portFile is not null)
{
    // Takes the port from the server and not from the option, which may be 0 for any free port.
    File.WriteAllText(portFile, server.Port.ToString(CultureInfo.InvariantCulture));
}

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once, and the wait below would not return
    // to let the using declarations dispose the server.
    e.Cancel = true;
    stop.Set();
};
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM,
    signal =>
    {
        signal.Cancel = true;
        stop.Set();
    });
stop.Wait();
return 0;
