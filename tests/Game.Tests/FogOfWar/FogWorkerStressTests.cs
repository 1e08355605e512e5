/*
 * Runs the fog with its real worker and checks each uploaded image against Reference, a plain
 * recomputation. Each frame calls Mutate, then Engine.Step; a changed texture version means an
 * image was uploaded, and the test then drains _seen into Reference.Step and compares. The worker
 * fills _seen through the recording revealers, while the test thread empties it. Reference keeps
 * its explored grid and level between steps as the fog does, so each upload must be replayed once
 * and in order.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using KilnEngine;
using PRYM.FogOfWar;

namespace Game.Tests.FogOfWar;

/// <summary>
/// Revealers move, change and come and go on the main thread every frame while the worker runs its
/// steps. Every uploaded image must equal a single-threaded computation fed exactly what the
/// worker saw (the revealers record each answer they gave), in the channels that do not depend on
/// the fade: the new visibility and explored level, and the two grids.
/// </summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class FogWorkerStressTests : IDisposable
{
    /// <summary>
    /// Used for both grid and texture, so a cell's index is also its pixel's index.
    /// </summary>
    private const int Size = 24;
    private const int BlurPasses = 2;

    private readonly FogTestWorld _world = new();
    private readonly ConcurrentQueue<(int[] Cells, bool Explorer)> _seen = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Every_image_the_worker_finishes_matches_a_single_threaded_run_of_the_same_inputs()
    {
        int workersBefore = FOWSystem.RunningWorkers;
        var fog = _world.Fog(Size, setup: f =>
        {
            f.enableBlur = true;
            f.blurIterations = BlurPasses;
            // With no pause between updates, a step is requested as soon as the state is back in
            // Blending, which gives many steps in few frames.
            f.updateFrequency = 0f;
            f.textureBlendTime = 0.2f;
        });
        // The fixed seed repeats the same changes in every run. Which of them a step sees still
        // depends on thread timing, and that is why inputs are recorded.
        var random = new Random(20240611);
        var revealers = new List<Behaviour>();
        for (int i = 0; i < 4; i++)
        {
            var radius = new GameObject($"Radius {i}").AddComponent<RecordingRadius>();
            radius.Seen = _seen;
            radius.mode = FOWRadiusRevealer.CoordMode.XY;
            revealers.Add(radius);
            var cells = new GameObject($"Cells {i}").AddComponent<RecordingCells>();
            cells.Seen = _seen;
            revealers.Add(cells);
        }

        var reference = new Reference();
        int frames = 0, steps = 0, lastVersion = 0;
        var clock = Stopwatch.StartNew();
        // Goes on until both counts are reached; the time limit ends a run that is too slow.
        while ((frames < 3000 || steps < 300) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Mutate(fog, revealers, random);
            Engine.Step(1f / 60f);
            frames++;
            // An upload happened in this frame: the worker cannot start the next step before the
            // next frame, so the grids and the record of its inputs stand still until then.
            if (fog.texture is { } texture && texture.Version != lastVersion)
            {
                lastVersion = texture.Version;
                var inputs = new List<(int[] Cells, bool Explorer)>();
                while (_seen.TryDequeue(out var entry))
                {
                    inputs.Add(entry);
                }
                reference.Step(inputs);
                reference.AssertMatches(fog, texture, steps);
                steps++;
            }
        }

        // Without this a worker that stalled early would pass, as there would be few images to
        // compare.
        Assert.True(steps >= 300, $"only {steps} steps in {frames} frames");
        fog.Dispose();
        Assert.Equal(workersBefore, FOWSystem.RunningWorkers);
    }

    private static void Mutate(FOWSystem fog, List<Behaviour> revealers, Random random)
    {
        foreach (var revealer in revealers)
        {
            switch (revealer)
            {
                case RecordingRadius radius:
                    // Coordinates run from -3 to just under 27 on a 24 wide grid, so circles also
                    // cross or miss its edges.
                    radius.transform.position = new Vector3((float)(random.NextDouble() * 30 - 3), (float)(random.NextDouble() * 30 - 3), 0f);
                    radius.radius = (float)(random.NextDouble() * 6);
                    radius.isExplorer = random.Next(4) != 0;
                    break;
                case RecordingCells cells:
                    // Up to 11 indexes from -20 to 595, where 0 to 575 are valid. Each call hands
                    // over a new array, so one that the worker is still reading is not altered.
                    cells.SetVisibleData(Enumerable.Range(0, random.Next(12)).Select(_ => random.Next(-20, Size * Size + 20)).ToArray());
                    cells.isValid = random.Next(5) != 0;
                    cells.isExplorer = random.Next(3) != 0;
                    break;
            }
            // Disabling removes it; it adds itself again in its next enabled frame.
            if (random.Next(10) == 0)
            {
                revealer.enabled = !revealer.enabled;
            }
        }
        // In about one frame in twenty a revealer is registered once more, and half the time one
        // entry is removed again. A revealer listed twice is recorded twice, which does not change
        // the result.
        if (random.Next(20) == 0)
        {
            var twice = (IFOWRevealer)revealers[random.Next(revealers.Count)];
            fog.AddRevealer(twice);
            if (random.Next(2) == 0)
            {
                fog.RemoveRevealer(twice);
            }
        }
    }

    private sealed class RecordingRadius : FOWRadiusRevealer
    {
        /// <summary>
        /// The array handed out last. IsExplorer queues it with its answer, which relies on the
        /// worker asking for the cells first; the other way round, it would pair the flag with the
        /// cells of an earlier step.
        /// </summary>
        private int[] _last = [];

        public ConcurrentQueue<(int[] Cells, bool Explorer)>? Seen { get; set; }

        public override int[] GetVisionIndexes() => _last = base.GetVisionIndexes();

        public override bool IsExplorer()
        {
            bool explorer = base.IsExplorer();
            Seen?.Enqueue((_last, explorer));
            return explorer;
        }
    }

    private sealed class RecordingCells : FOWQNRevealer
    {
        /// <summary>
        /// Works as in RecordingRadius: the cells are remembered here and queued once the explorer
        /// flag is asked for.
        /// </summary>
        private int[] _last = [];

        public ConcurrentQueue<(int[] Cells, bool Explorer)>? Seen { get; set; }

        public override int[] GetVisionIndexes() => _last = base.GetVisionIndexes();

        public override bool IsExplorer()
        {
            bool explorer = base.IsExplorer();
            Seen?.Enqueue((_last, explorer));
            return explorer;
        }
    }

    /// <summary>The step's fade-independent part, written out plainly for a grid the size of its texture.</summary>
    private sealed class Reference
    {
        private const int Cells = Size * Size;
        /// <summary>
        /// Rebuilt in every step, whereas _explored and _level below only ever grow.
        /// </summary>
        private readonly bool[] _visible = new bool[Cells];
        private readonly bool[] _explored = new bool[Cells];
        private readonly byte[] _level = new byte[Cells];
        private byte[] _seen = new byte[Cells];

        public void Step(List<(int[] Cells, bool Explorer)> inputs)
        {
            Array.Clear(_visible);
            _seen = new byte[Cells];
            foreach (var (cells, explorer) in inputs)
            {
                foreach (int c in cells)
                {
                    if (c < 0 || c >= Cells) { continue; }
                    _seen[c] = 255;
                    _visible[c] = true;
                    // A cell seen by several revealers counts as explored if any of them is an
                    // explorer, and it stays so in later steps.
                    _explored[c] |= explorer;
                }
            }
            for (int pass = 0; pass < BlurPasses; pass++)
            {
                // Each pass reads the previous result and writes to a new array, so a pixel
                // blurred earlier cannot leak into its neighbour's sum.
                var blurred = new byte[Cells];
                for (int y = 0; y < Size; y++)
                {
                    for (int x = 0; x < Size; x++)
                    {
                        int i = y * Size + x;
                        // Dark pixels stay dark, so light does not spread past the seen cells. A
                        // lone cell goes from 255 to 28 and then to 3 over the two passes.
                        if (_seen[i] == 0) { continue; }
                        int sum = 0;
                        for (int dy = -1; dy <= 1; dy++)
                        {
                            for (int dx = -1; dx <= 1; dx++)
                            {
                                // Clamping repeats the edge pixels, so the divisor can stay 9 in
                                // the corners as well.
                                sum += _seen[Math.Clamp(y + dy, 0, Size - 1) * Size + Math.Clamp(x + dx, 0, Size - 1)];
                            }
                        }
                        blurred[i] = (byte)(sum / 9);
                    }
                }
                _seen = blurred;
            }
            for (int i = 0; i < Cells; i++)
            {
                // The level keeps the brightest blurred visibility so far: a cell at 28 that is
                // later seen at 3 stays at 28.
                if (_explored[i] && _level[i] < _seen[i]) { _level[i] = _seen[i]; }
            }
        }

        public void AssertMatches(FOWSystem fog, KilnEngine.Rendering.Texture2D texture, int step)
        {
            ReadOnlySpan<byte> pixels = texture.PixelData;
            for (int i = 0; i < Cells; i++)
            {
                // Pixels are four bytes each, with visibility third and level fourth: pixel 25 has
                // them at bytes 102 and 103.
                if (pixels[i * 4 + 2] != _seen[i] || pixels[i * 4 + 3] != _level[i])
                {
                    Assert.Fail($"step {step}, pixel {i}: image has visibility {pixels[i * 4 + 2]} and level {pixels[i * 4 + 3]}, expected {_seen[i]} and {_level[i]}");
                }
            }
            Assert.True(_visible.AsSpan().SequenceEqual(fog.mVisibleArea), $"step {step}: the visible grid differs");
            Assert.True(_explored.AsSpan().SequenceEqual(fog.mExploredArea), $"step {step}: the explored grid differs");
        }
    }
}
