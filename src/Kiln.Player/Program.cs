using System.Text;
using Kiln.Player;

BackgroundWarmUp.Start();
// The log is UTF-8 (its lines hold Chinese texts) whatever the locale says; naming it spares the console looking
// the locale's encoding up by name, a few milliseconds of every start.
Console.OutputEncoding = new UTF8Encoding(false);
var options = PlayerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(PlayerOptions.Usage);
    return 2;
}

toqn.runtime.QnVm.EntryDeadline = options.ScriptDeadline;
return options.Headless ? new HeadlessLoop(options, Console.Out).Run() : WindowedPlayer.Run(options);
