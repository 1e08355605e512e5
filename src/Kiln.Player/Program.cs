using System.Text;
using Kiln.CommandLine;
using Kiln.Player;
using KilnEngine;

var warmUp = BackgroundWarmUp.Start();
// The log is UTF-8 (its lines hold Chinese texts) whatever the locale says; naming it spares the console looking
// the locale's encoding up by name, a few milliseconds of every start.
Console.OutputEncoding = new UTF8Encoding(false);
var line = new PlayerCommandLine();
var parsed = line.Command.Parse(args);
if (CommandLineRun.Finish(parsed, "kiln-player", PlayerOptions.Usage) is { } finished)
{
    return finished;
}
var options = PlayerOptions.From(line, parsed);
warmUp.PrepareScene(PlayerPaths.Packed(options.PackedPath), options.SceneName);

toqn.runtime.QnVm.EntryDeadline = options.ScriptDeadline;
// Said where the loop's log goes: standard output headless, standard error beside a window.
using var signals = QuitSignals.Listen(options.Headless ? Console.Out : Console.Error);
int code = options.Headless ? new HeadlessLoop(options, Console.Out, signals.Received).Run() : WindowedPlayer.Run(options, signals.Received);
// The quit callbacks have run; what the world's components started outside it (worker threads) stops now.
Engine.End();
return signals.ExitCode ?? code;
