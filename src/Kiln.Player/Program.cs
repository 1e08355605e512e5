using Kiln.Player;

var options = PlayerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(PlayerOptions.Usage);
    return 2;
}

toqn.runtime.QnVm.EntryDeadline = options.ScriptDeadline;
return options.Headless ? new HeadlessLoop(options, Console.Out).Run() : WindowedPlayer.Run(options);
