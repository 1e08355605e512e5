/*
 * Checks which grid cells a radius revealer reports and when revealers join the static waiting
 * lists of FOWSystem. Revealer() creates a 16-cell-wide fog, places an eye and steps one frame,
 * after which GetVisionIndexes gives cells as y * 16 + x. The registration tests build their eyes
 * by hand instead, because there the moment at which a fog system appears is what matters.
 */
using KilnEngine;
using PRYM.FogOfWar;

namespace Game.Tests.FogOfWar;

[Collection(ScriptMachineCollection.Name)]
public sealed class RadiusRevealerTests : IDisposable
{
    private readonly FogTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A cell counts when its squared distance from the centre cell is strictly below r2. With r2 =
    /// 2 the diagonal neighbours, at 1 + 1 = 2, drop out. In the last row the columns still follow
    /// the unclamped position, -3 + 4 = 1, which leaves column 0 alone, while distances count from
    /// the clamped cell (0, 5).
    /// </summary>
    public static TheoryData<float, float, float, (int X, int Y)[]> Discs => new()
    {
        // r2 = round(1) = 1: only the centre cell.
        { 10.5f, 10.5f, 1f, [(10, 10)] },
        // Bounds 1 .. 3 both ways, r2 = round(2.25) = 2.
        { 2.5f, 2.5f, 1.5f, [(2, 1), (1, 2), (2, 2), (3, 2), (2, 3)] },
        // Rows and columns below 0 are skipped.
        { 0.2f, 0.2f, 2f, [(0, 0), (1, 0), (0, 1), (1, 1)] },
        // And those past the far edge (the grid here is 16 cells wide).
        { 15.9f, 15.9f, 2f, [(14, 14), (15, 14), (14, 15), (15, 15)] },
        // Outside the grid the centre is clamped to the edge cell.
        { -3f, 5.5f, 4f, [(0, 2), (0, 3), (0, 4), (0, 5), (0, 6), (0, 7), (0, 8)] },
    };

    [Theory]
    [MemberData(nameof(Discs))]
    public void The_disc_is_listed_row_by_row_with_x_rising(float x, float z, float radius, (int X, int Y)[] cells)
    {
        var eye = Revealer(new Vector3(x, 0f, z), radius);
        Assert.Equal(cells.Select(c => c.Y * 16 + c.X), eye.GetVisionIndexes());
    }

    [Fact]
    public void A_radius_of_five_scans_ten_columns_and_eleven_rows_and_sees_sixty_nine_cells()
    {
        var eye = Revealer(new Vector3(10.3f, 0f, 10.7f), 5f);
        int[] cells = eye.GetVisionIndexes();

        // 81 cells lie within distance 5 of cell (10, 10), and 12 of them lie exactly on the
        // circle; the strict comparison drops those and leaves 69. It also ends the disc at 10 - 4
        // = 6 and 10 + 4 = 14.
        Assert.Equal(69, cells.Length);
        Assert.Equal((6, 14), (cells.Min(c => c % 16), cells.Max(c => c % 16)));
        Assert.Equal((6, 14), (cells.Min(c => c / 16), cells.Max(c => c / 16)));
    }

    [Fact]
    public void The_mode_picks_the_world_axis_of_the_cell_s_y_and_the_origin_shifts_the_grid()
    {
        var eye = Revealer(new Vector3(12.5f, 3.5f, 90f), 1f);
        eye.mode = FOWRadiusRevealer.CoordMode.XY;
        eye.origin = new Vector3(10f, 1f, 0f);

        // In XY mode the cell is (12.5 - 10, 3.5 - 1) = (2.5, 2.5), cut to (2, 2), and the z of 90
        // plays no part. No frame runs after the two assignments, so they take effect without one.
        Assert.Equal([2 * 16 + 2], eye.GetVisionIndexes());
        Assert.Equal(new Vector3(12.5f, 3.5f, 90f), eye.GetPosition());
        Assert.Equal(1f, eye.GetRadius());
    }

    [Fact]
    public void A_revealer_registers_in_its_first_frame_with_a_fog_system_and_again_after_being_re_enabled()
    {
        var eye = new GameObject("Eye").AddComponent<FOWRadiusRevealer>();
        Engine.Step(0.01f);
        // Without a fog system the revealer stays waiting, and the next frame that finds one
        // registers it.
        Assert.Empty(FOWSystem.mAdded);

        // The fog system is off, so no buffer step takes the waiting lists.
        var fog = _world.Fog(16, setup: f => f.enableSystem = false);
        Engine.Step(0.01f);
        Assert.Equal([eye], FOWSystem.mAdded);

        eye.enabled = false;
        // Disabling reaches the removal list at once, while enabling again needs a frame before
        // the eye is listed.
        Assert.Equal([eye], FOWSystem.mRemoved);
        eye.enabled = true;
        Engine.Step(0.01f);
        // The eye stands here twice because nothing has emptied the list since its first
        // registration.
        Assert.Equal([eye, eye], FOWSystem.mAdded);
        Assert.NotNull(fog);
    }

    [Fact]
    public void Init_without_a_fog_system_throws_and_the_revealer_stays_unregistered()
    {
        var eye = new GameObject("Eye").AddComponent<FOWQNRevealer>();
        Assert.Throws<InvalidOperationException>(eye.Init);
        Assert.Empty(FOWSystem.mAdded);
    }

    private FOWRadiusRevealer Revealer(Vector3 position, float radius)
    {
        // The fog has to exist before the frame is stepped, as the revealer looks for it then.
        _world.Fog(16);
        var eye = new GameObject("Eye").AddComponent<FOWRadiusRevealer>();
        eye.radius = radius;
        eye.transform.position = position;
        Engine.Step(0.01f);
        return eye;
    }
}
