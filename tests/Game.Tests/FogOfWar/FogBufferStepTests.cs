/*
 * Calls the stages of the fog's buffer step one by one or as a whole through UpdateBuffer and
 * RenderImmediately, on grids small enough to work out by hand. In mBuffer1 the r channel holds
 * the new visibility and g the explored level; merging copies them to b and a of mBuffer0, whose r
 * and g hold the image being faded from. Revealers, explored cells and restored data are handed
 * over first and checked after the next UpdateBuffer. Some of that pending data is static on
 * FOWSystem, so each test starts from the clean state that FogTestWorld sets up.
 */
using KilnEngine;
using PRYM.FogOfWar;

namespace Game.Tests.FogOfWar;

/// <summary>The buffer step's parts, run on the test thread while the worker idles (no frame is stepped).</summary>
[Collection(ScriptMachineCollection.Name)]
public sealed class FogBufferStepTests : IDisposable
{
    private readonly FogTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Halves round to the even neighbour, hence 2.5 to 2 but 7.5 to 8. The clamp works on the
    /// finished index and not on x and y: cell (9, 3) on a 4 by 4 texture gives 3 * 4 + 9 = 21,
    /// which becomes 15.
    /// </summary>
    [Theory]
    [InlineData(8, 8, 3, 2, 2 * 8 + 3)]
    [InlineData(4, 10, 1, 1, 2 * 10 + 2)] // 2.5 rounds to 2
    [InlineData(4, 10, 3, 1, 2 * 10 + 8)] // 7.5 rounds to 8
    [InlineData(2, 3, 1, 1, 8)] // 1.5 rounds to 2: the last pixel
    [InlineData(4, 2, 3, 3, 3)] // 1.5 rounds to 2: index 6 clamped to the last pixel
    [InlineData(4, 4, -5, 0, 0)] // clamped to the first
    [InlineData(4, 4, 9, 3, 15)]
    public void A_cell_maps_to_its_rounded_pixel_and_the_index_is_clamped(int world, int texture, int x, int y, int pixel)
    {
        var fog = _world.Fog(world, texture);
        // The cast comes before the division, since 10 / 4 in integers would give a ratio of 2
        // instead of 2.5.
        Assert.Equal(pixel, fog.PixelOf(x, y, (float)texture / world, (float)texture / world));
    }

    /// <summary>
    /// The int array is a flat list of x, y and value triples on a 3 by 3 texture. In the last row
    /// both lit corners reach the middle pixel, (180 + 18) / 9 = 22, while the corner at (0, 0)
    /// gets 4 * 18 / 9 = 8.
    /// </summary>
    public static TheoryData<bool, int[], byte[]> Blurs => new()
    {
        // One lit pixel in the middle: it takes 255 / 9; dark pixels stay dark unless every pixel blurs.
        { false, [1, 1, 255], [0, 0, 0, 0, 28, 0, 0, 0, 0] },
        { true, [1, 1, 255], [28, 28, 28, 28, 28, 28, 28, 28, 28] },
        // A corner pixel counts four times in its own block, an edge pixel twice; the divisor stays 9.
        { false, [0, 0, 90], [40, 0, 0, 0, 0, 0, 0, 0, 0] },
        { true, [0, 0, 90], [40, 20, 0, 20, 10, 0, 0, 0, 0] },
        { false, [1, 0, 90], [0, 20, 0, 0, 0, 0, 0, 0, 0] },
        { true, [2, 2, 180, 0, 0, 18], [8, 4, 0, 4, 22, 40, 0, 40, 80] },
    };

    [Theory]
    [MemberData(nameof(Blurs))]
    public void The_blur_averages_three_by_three_blocks_with_edges_repeated(bool everywhere, int[] lit, byte[] expected)
    {
        var fog = _world.Fog(3, setup: f => f.enableOutVisualBlur = everywhere);
        var work = fog.mBuffer1!;
        for (int i = 0; i < work.Length; i++)
        {
            // The other channels get distinct values so that a blur touching more than r would
            // show.
            work[i] = new Color32(0, 7, 8, 9);
        }
        for (int i = 0; i < lit.Length; i += 3)
        {
            work[lit[i + 1] * 3 + lit[i]].r = (byte)lit[i + 2];
        }
        fog.BlurVisibility();

        // The blur writes its result to another buffer and swaps it in, so a reference taken
        // before the call no longer points at the current image.
        Assert.NotSame(work, fog.mBuffer1);
        Assert.Equal(expected, fog.mBuffer1!.Select(c => c.r));
        Assert.All(fog.mBuffer1!, c => Assert.Equal((7, 8, 9), (c.g, c.b, c.a)));
    }

    [Fact]
    public void Reveal_raises_the_explored_level_of_explored_pixels_and_merge_copies_the_new_channels()
    {
        var fog = _world.Fog(2);
        fog.mExploredArea![0] = fog.mExploredArea[1] = true;
        var work = fog.mBuffer1!;
        work[0] = new Color32(200, 100, 0, 0);
        work[1] = new Color32(50, 100, 0, 0);
        work[2] = new Color32(200, 0, 0, 0);
        fog.mBuffer0![3] = new Color32(1, 2, 3, 4);
        fog.RevealMap();
        fog.MergeBuffer();

        // Pixel 0 rises from 100 to its visibility of 200. Pixel 1 keeps 100 because 50 is lower,
        // and pixel 2 stays at 0 because its cell is not explored.
        Assert.Equal([200, 100, 0, 0], work.Select(c => (int)c.g));
        Assert.Equal([(200, 200), (50, 100), (200, 0), (0, 0)], fog.mBuffer0!.Select(c => ((int)c.b, (int)c.a)));
        // The merge leaves r and g alone, as they carry the image that the fade starts from.
        Assert.Equal((1, 2), (fog.mBuffer0[3].r, fog.mBuffer0[3].g));
    }

    [Fact]
    public void A_step_marks_the_seen_cells_blurs_only_what_is_seen_and_records_the_explored_level()
    {
        var fog = _world.Fog(5, setup: f => f.enableBlur = true);
        // Index 12 is cell (2, 2) on a row of 5.
        FogTestWorld.Cells(fog, 12);
        fog.RenderImmediately();

        Assert.True(fog.IsVisible(2, 2));
        Assert.True(fog.IsExplored(2, 2));
        Assert.False(fog.IsVisible(1, 2));
        // One blur pass over a lone lit pixel gives 255 / 9 = 28. The explored level is 28 too,
        // and not 255, because it is taken from the blurred visibility.
        Assert.Equal(new Color32(28, 28, 0, 0), fog.mBuffer1![12]);
        Assert.Equal((28, 28), (fog.mBuffer0![12].b, fog.mBuffer0[12].a));
        Assert.All(fog.mBuffer0.Where((_, i) => i != 12), c => Assert.Equal(0, c.b));
        Assert.Equal(1f, fog.blendFactor);
        Assert.NotNull(fog.texture);
    }

    /// <summary>
    /// Names ending in 1 are the previous step's result in mBuffer1, and those ending in 0 are what
    /// mBuffer0 must hold afterwards. No revealer is present, so the new visibility b0 is 0, while
    /// the explored level g1 survives the step and arrives in a0.
    /// </summary>
    [Theory]
    // No fade time: the previous image is copied whole, then b and a take the new step.
    [InlineData(0f, 0f, 0f, 10, 20, 10, 20, 0, 20)]
    // 0.25 + 0.5 / 1 = 0.75 of the way, truncated: 191.25 and 75.
    [InlineData(1f, 0.25f, 0.5f, 255, 100, 191, 75, 0, 100)]
    // Past the end of the fade the factor is clamped to 1.
    [InlineData(0.5f, 0.9f, 0.5f, 255, 100, 255, 100, 0, 100)]
    public void The_step_carries_the_fade_forward_by_the_last_step_s_duration(
        float blendTime, float blend, float elapsed, byte r1, byte g1, byte r0, byte g0, byte b0, byte a0)
    {
        var fog = _world.Fog(2, setup: f => f.textureBlendTime = blendTime);
        fog.mBlendFactor = blend;
        fog.mElapsed = elapsed;
        fog.mBuffer1![0] = new Color32(r1, g1, 0, 255);
        fog.UpdateBuffer();

        Assert.Equal(new Color32(r0, g0, b0, a0), fog.mBuffer0![0]);
        // The old visibility has to be cleared for the new step, or a pixel would stay lit after
        // its revealer has gone.
        Assert.Equal(0, fog.mBuffer1![0].r);
    }

    [Fact]
    public void Additions_enter_last_first_and_a_removal_takes_one_occurrence()
    {
        var fog = _world.Fog(4);
        var (a, b, c) = (new Probe("a"), new Probe("b"), new Probe("c"));
        fog.AddRevealer(a);
        fog.AddRevealer(b);
        fog.AddRevealer(c);
        fog.AddRevealer(a);
        fog.AddRevealer(null);
        fog.UpdateBuffer();
        // Pending additions are taken from the end, so a, b, c, a enters as a, c, b, a. The null
        // is dropped, and the same revealer may be listed twice.
        Assert.Equal(["a", "c", "b", "a"], Names());

        fog.RemoveRevealer(a);
        fog.RemoveRevealer(null);
        fog.UpdateBuffer();
        // The removal takes the first match, leaving the older entry of the same revealer at the
        // end. Removing null or an unlisted revealer changes nothing.
        Assert.Equal(["c", "b", "a"], Names());

        fog.RemoveRevealer(b);
        fog.RemoveRevealer(new Probe("stranger"));
        fog.RemoveRevealer(c);
        fog.UpdateBuffer();
        Assert.Equal(["a"], Names());

        static string[] Names() => FOWSystem.mRevealers.Cast<Probe>().Select(p => p.Name).ToArray();
    }

    [Fact]
    public void Restored_explored_data_replaces_the_grid_and_rewrites_every_cell_s_explored_channels()
    {
        var fog = _world.Fog(2);
        // Cell 1 is unexplored in the saved data, so its old value of 200 has to be overwritten
        // with 0 and not merely left unraised.
        foreach (var buffer in new[] { fog.mBuffer0!, fog.mBuffer1!, fog.mBuffer2! })
        {
            buffer[1].g = 200;
            buffer[1].a = 200;
        }
        bool[] saved = [true, false, false, true];
        fog.InitExploredData(saved);
        fog.UpdateBuffer();

        // The fog adopts the caller's array itself, so the caller and the fog share it from here
        // on.
        Assert.Same(saved, fog.GetExploredData());
        Assert.True(fog.IsExplored(1, 1));
        Assert.False(fog.IsExplored(1, 0));
        Assert.Equal([255, 0, 0, 255], fog.mBuffer0!.Select(c => (int)c.g));
        Assert.Equal([255, 0, 0, 255], fog.mBuffer0!.Select(c => (int)c.a));
        Assert.Equal([255, 0, 0, 255], fog.mBuffer1!.Select(c => (int)c.a));
        // The pending data is static and must be consumed, or the following step would apply it
        // again.
        Assert.Null(FOWSystem.mInitExploredArea);
    }

    [Fact]
    public void Explored_data_of_the_wrong_size_is_refused_and_none_at_all_throws()
    {
        var fog = _world.Fog(2);
        var grid = fog.GetExploredData();
        // A 2 by 2 grid needs four flags. Three are refused during the step with a log entry, and
        // the current grid stays in place, whereas null throws in the call itself.
        fog.InitExploredData([true, true, true]);
        fog.UpdateBuffer();

        Assert.Same(grid, fog.GetExploredData());
        Assert.False(fog.IsExplored(0, 0));
        Assert.Contains("Init ExploreData failed, Please make sure the size of explore data is correct", _world.Log.ToString(), StringComparison.Ordinal);
        Assert.Throws<ArgumentNullException>(() => fog.InitExploredData(null!));
    }

    [Fact]
    public void Clearing_an_explored_cell_clears_its_channels_but_not_the_grid_and_seeing_it_raises_them_again()
    {
        var fog = _world.Fog(4);
        var eye = FogTestWorld.Cells(fog, 5);
        fog.UpdateBuffer();
        fog.SetExplored(1, 1, false);
        fog.UpdateBuffer();
        // The clearing comes before the reveal in a step. The eye still sees cell 5, so the level
        // is raised to 255 again and merged, while a in mBuffer1 keeps the cleared 0.
        Assert.Equal(255, fog.mBuffer0![5].a);
        Assert.Equal(0, fog.mBuffer1![5].a);

        // With no valid revealer nothing raises the level again, so the cleared channels last. The
        // grid still says explored, because SetExplored works on the channels alone.
        eye.isValid = false;
        fog.SetExplored(1, 1, false);
        fog.UpdateBuffer();
        Assert.Equal((0, 0), (fog.mBuffer0![5].a, fog.mBuffer1![5].g));
        Assert.True(fog.IsExplored(1, 1));
        Assert.False(fog.IsVisible(1, 1));
    }

    [Fact]
    public void A_cell_waiting_to_be_set_explored_keeps_its_first_value()
    {
        var fog = _world.Fog(4);
        fog.SetExplored(0, 0, true);
        // A second entry for a waiting cell throws, even though it carries another value, and the
        // first one is applied by the next step.
        Assert.Throws<ArgumentException>(() => fog.SetExplored(0, 0, false));
        fog.UpdateBuffer();
        Assert.Equal((255, 255), (fog.mBuffer1![0].g, fog.mBuffer1[0].a));
        Assert.Empty(FOWSystem.mAddExplored);
        Assert.False(fog.IsExplored(0, 0));
    }

    [Fact]
    public void Cell_indexes_outside_the_grid_are_skipped()
    {
        var fog = _world.Fog(4);
        // The grid has indexes 0 to 15, so 16 is the first one past its end. Only 5, cell (1, 1),
        // may leave a mark.
        FogTestWorld.Cells(fog, -1, 16, int.MaxValue, int.MinValue, 5);
        fog.AddRevealer(new NoCells());
        fog.UpdateBuffer();

        Assert.Single(fog.mVisibleArea!, flag => flag);
        Assert.True(fog.IsVisible(1, 1));
        Assert.Equal(255, fog.mBuffer0![5].b);
    }

    [Theory]
    [InlineData(4, 8, 2 * 8 + 2)]
    [InlineData(8, 4, 0)] // cell (1, 1) rounds to pixel (0, 0)
    [InlineData(3, 7, 2 * 7 + 2)]
    public void A_texture_of_another_size_than_the_grid_reads_the_explored_flag_of_the_pixel_s_own_cell(int world, int texture, int pixel)
    {
        var fog = _world.Fog(world, texture);
        // Index world + 1 is cell (1, 1) for any grid width.
        FogTestWorld.Cells(fog, world + 1);
        fog.UpdateBuffer();

        Assert.Equal(255, fog.mBuffer0![pixel].a);
        // One cell lights one pixel even when the texture is larger. With 4 cells over 8 pixels,
        // (1, 1) lands on (2, 2), index 18, and the pixels around it stay at 0.
        Assert.Single(fog.mBuffer0!, c => c.a != 0);
    }

    [Fact]
    public void Sizes_changed_after_init_wait_for_the_next_init()
    {
        var fog = _world.Fog(4);
        fog.worldWidth = fog.worldHeight = 100;
        fog.textureWidth = fog.textureHeight = 1000;
        FogTestWorld.Cells(fog, 5);
        fog.RenderImmediately();

        Assert.True(fog.IsVisible(1, 1));
        Assert.False(fog.IsVisible(50, 50));
        Assert.Equal((4, 4), (fog.texture!.width, fog.texture.height));
        Assert.Equal(16, fog.mBuffer0!.Length);
        // Indexes are those of the grids: a row is still 4 cells, and (1, 1) is the cell a revealer sees as 5.
        Assert.Equal((5, 9), (fog.GetIndex(1, 1), fog.GetIndex(1, 2)));

        // The new width counts only after this Init: 1 * 100 + 1 = 101.
        fog.Dispose();
        fog.Init();
        Assert.Equal(101, fog.GetIndex(1, 1));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(4, 0)]
    [InlineData(0, 4)]
    public void Visibility_and_exploration_outside_the_grid_are_false(int x, int y)
    {
        var fog = _world.Fog(4);
        // Every flag is set so that a check of the index alone would be caught: (4, 0) has index
        // 4, which is the valid cell (0, 1).
        Array.Fill(fog.mVisibleArea!, true);
        Array.Fill(fog.mExploredArea!, true);
        Assert.False(fog.IsVisible(x, y));
        Assert.False(fog.IsExplored(x, y));
        // GetIndex does no range check, so (-1, 0) gives -1. Callers must check the coordinates
        // themselves.
        Assert.Equal(y * 4 + x, fog.GetIndex(x, y));
    }

    [Theory]
    [InlineData(65536, 8)] // a grid whose cell count does not fit 32 bits
    [InlineData(8, 65536)] // a texture whose pixel count does not fit 32 bits
    [InlineData(8, 8193)] // about 800 MB of colour buffers
    [InlineData(4097, 8)]
    public void Sizes_past_the_limit_leave_the_fog_off_with_the_reason_logged(int world, int texture)
    {
        // 65536 squared is 2 to the power of 32, which wraps to 0 in 32 bits and would pass a
        // check made there. 4097 squared is 16785409, just over the limit of 4096 squared.
        var fog = _world.Fog(world, texture);

        Assert.False(fog.IsInitialised);
        Assert.Null(fog.mBuffer0);
        Assert.Contains($"holds at most {16777216} cells", _world.Log.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Claims to be valid yet returns null for its cells, which the step has to treat as no cells.
    /// </summary>
    private sealed class NoCells : IFOWRevealer
    {
        public bool IsValid() => true;
        public int[] GetVisionIndexes() => null!;
        public bool IsExplorer() => true;
    }

    /// <summary>
    /// Never valid, so it adds no visibility. It still stays in the list, which lets the test look
    /// at order alone.
    /// </summary>
    private sealed class Probe(string name) : IFOWRevealer
    {
        public string Name { get; } = name;
        public bool IsValid() => false;
        public int[] GetVisionIndexes() => [];
        public bool IsExplorer() => false;
    }
}
