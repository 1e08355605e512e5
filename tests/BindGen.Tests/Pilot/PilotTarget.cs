using Kiln.BindGen;

namespace BindGen.Tests.Pilot;

/// <summary>The pilot surface: the fixture's id file and classes, generated into this project's Generated folder.</summary>
public static class PilotTarget
{
    public static Target At(string root) => new(
        Path.Combine(root, "tests/BindGen.Fixture/ToQnGenId.txt"),
        Path.Combine(root, "tests/BindGen.Tests/Generated"),
        "BindGen.Tests.Pilot",
        [typeof(PilotWindow).Assembly, typeof(KilnEngine.Component).Assembly]);

    /// <summary>The benchmark's surface: the timed class of the fixture, generated into the benchmark.</summary>
    public static Target Bench(string root) => new(
        Path.Combine(root, "bench/BindGen.Bench/ToQnGenId.txt"),
        Path.Combine(root, "bench/BindGen.Bench/Generated"),
        "BindGen.Bench",
        [typeof(PilotCalc).Assembly]);
}
