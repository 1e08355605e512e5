using Kiln.DevServer;

// kiln-devserver [--content DIR] [--port N] [--faults FILE] [--port-file FILE]
// Serves DIR on 127.0.0.1 until stopped (Ctrl+C or SIGTERM), logging each request.
string content = ".";
int port = 0;
string? faultsFile = null;
string? portFile = null;
for (int i = 0; i < args.Length; i++)
{
    string value = i + 1 < args.Length ? args[i + 1] : "";
    switch (args[i])
    {
        case "--content":
            content = value;
            i++;
            break;
        case "--port":
            port = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
            i++;
            break;
        case "--faults":
            faultsFile = value;
            i++;
            break;
        case "--port-file":
            portFile = value;
            i++;
            break;
        default:
            Console.Error.WriteLine("usage: kiln-devserver [--content DIR] [--port N] [--faults FILE] [--port-file FILE]");
            return 2;
    }
}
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
    File.WriteAllText(portFile, server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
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
