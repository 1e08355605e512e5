using System.Globalization;
using Kiln.ListBench;

// Scrolls a 1,000-row list one row a frame with recycled items and with every row a real one, in alternating
// rounds, and prints the mean frame time of each and their ratio.
int frames = args.Length >= 2 && args[0] == "--frames" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
var recycled = new List<double>();
var full = new List<double>();
int items = 0;
for (int round = 0; round < 3; round++)
{
    recycled.Add(ListScene.Measure(true, frames, out items));
    full.Add(ListScene.Measure(false, frames, out _));
}
double r = recycled.Min();
double f = full.Min();
Console.WriteLine($"{frames} frames, best of 3 rounds");
Console.WriteLine($"recycling list: {r:F3} ms/frame ({items} items made)");
Console.WriteLine($"all 1,000 rows: {f:F3} ms/frame");
Console.WriteLine($"ratio: {r / f:F3}");
