using Kiln.Player;

var options = PlayerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(PlayerOptions.Usage);
    return 2;
}

if (!options.Headless)
{
    Console.Error.WriteLine("kiln-player: the window is not available in this build; run with --headless");
    return 2;
}

return new HeadlessLoop(options, Console.Out).Run();
