/*
 * Pins down the numeric conventions of the engine's maths types: rounding, colour conversion,
 * matrices, quaternions, vectors, rectangles, bounds and angles. The tests build their values from
 * literals and share no state, so they do not depend on the order they run in. Where trigonometry
 * is involved the comparison leaves room for float error, through Approx, a count of decimal
 * places or an angle limit, while rounding results must match exactly.
 */
using KilnEngine;
using KilnEngine.Tests.Support;

namespace KilnEngine.Tests.Maths;

public sealed class MathsTests
{
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(2.5001f, 3)]
    public void Rounding_goes_to_the_nearest_integer_with_halves_to_even(float value, int expected)
    {
        // Both entry points must agree on ties: 1.5 and 2.5 both give 2. The cast below would cut
        // off a fraction, but Round has already returned a whole number.
        Assert.Equal(expected, KilnMath.RoundToInt(value));
        Assert.Equal(expected, (int)KilnMath.Round(value));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(2f, 255)]
    [InlineData(-1f, 0)]
    [InlineData(0.5f, 128)]
    // 0.5 * 255 = 127.5 rounds to the even 128; 1.5/255 * 255 = 1.5 rounds to 2, 2.5/255 to 2.
    [InlineData(1.5f / 255f, 2)]
    [InlineData(2.5f / 255f, 2)]
    public void Colours_become_bytes_clamped_and_rounded_halves_to_even(float channel, byte expected)
    {
        // The assignment runs the implicit conversion to Color32. Channels outside 0..1 are
        // clamped, so 2 gives 255 and -1 gives 0 rather than wrapping round in a byte.
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void A_trs_matrix_inverts_and_multiplies_back_to_identity()
    {
        var m = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(10f, 20f, 30f), new Vector3(2f, 3f, 4f));
        var product = m * m.inverse;
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(r == c ? 1f : 0f, product[r, c], 4);
            }
        }

        // Rotation has determinant 1 and translation adds nothing, so only the scale counts: 2 * 3
        // * 4 = 24.
        Assert.Equal(24f, m.determinant, 3);
        // A zero scale on y flattens space and leaves nothing to invert; the answer is the zero
        // matrix, not an exception or NaN.
        Assert.Equal(Matrix4x4.zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).inverse);
        Assert.Equal(m, m.transpose.transpose);
    }

    [Fact]
    public void Quaternion_rotation_turns_counter_clockwise_about_z_and_composes()
    {
        var quarter = Quaternion.Euler(0f, 0f, 90f);
        Approx.Equal(Vector3.up, quarter * Vector3.right);
        Approx.Equal(Vector3.left, quarter * quarter * Vector3.right);
        Approx.Equal(Vector3.right, Quaternion.Inverse(quarter) * Vector3.up);
        Assert.Equal(90f, Quaternion.Angle(Quaternion.identity, quarter), 2);
        Approx.Equal(Quaternion.Euler(0f, 0f, 45f), Quaternion.Slerp(Quaternion.identity, quarter, 0.5f));
        Approx.Equal(Vector3.up, Quaternion.FromToRotation(Vector3.right, Vector3.up) * Vector3.right);
    }

    [Fact]
    public void Vectors_measure_normalise_and_interpolate()
    {
        var v = new Vector3(3f, 4f, 0f);
        Assert.Equal(5f, v.magnitude);
        Approx.Equal(new Vector3(0.6f, 0.8f, 0f), v.normalized);
        // Normalising a zero vector gives zero instead of dividing by its length.
        Assert.Equal(Vector3.zero, Vector3.zero.normalized);
        Approx.Equal(new Vector3(1.5f, 2f, 0f), Vector3.Lerp(Vector3.zero, v, 0.5f));
        // The fraction is clamped to 1, so 7 stops at v.
        Approx.Equal(v, Vector3.Lerp(Vector3.zero, v, 7f));
        Approx.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        Assert.Equal(90f, Vector2.Angle(Vector2.right, Vector2.up), 3);
        Assert.Equal(-90f, Vector2.SignedAngle(Vector2.up, Vector2.right), 3);
        Assert.Equal(new Vector2Int(2, -2), Vector2Int.RoundToInt(new Vector2(2.5f, -2.5f)));
        Assert.Equal(new Vector3(1f, 2f, 0f), (Vector3)new Vector2(1f, 2f));
    }

    [Fact]
    public void Rects_and_bounds_contain_and_overlap()
    {
        var r = new Rect(0f, 0f, 10f, 5f);
        Assert.True(r.Contains(new Vector2(0f, 0f)));
        // The lower edges belong to the rectangle and the upper ones do not, so a point on a
        // shared border falls in one neighbour only.
        Assert.False(r.Contains(new Vector2(10f, 5f)));
        Assert.True(r.Overlaps(new Rect(9f, 4f, 5f, 5f)));
        Assert.False(r.Overlaps(new Rect(10f, 0f, 5f, 5f)));
        Assert.Equal(new Vector2(5f, 2.5f), r.center);

        var b = new Bounds(Vector3.zero, new Vector3(2f, 2f, 2f));
        // Only the side that is too small moves: max.x goes from 1 to 3 while min stays at -1.
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.max);
        Assert.True(b.Contains(new Vector3(2.5f, 0f, 0f)));
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(-90f, 0f, 45f)]
    [InlineData(270f, 10f, 10f)]
    [InlineData(180f, 180f, 180f)]
    [InlineData(45f, -120f, 300f)]
    public void Euler_angles_read_back_give_the_same_rotation_even_at_the_poles(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var back = Quaternion.Euler(q.eulerAngles);
        // With x at 90 or 270, y and z turn about the same axis, so many angle triples describe
        // one rotation. The rotations are therefore compared, not the angles.
        Assert.True(Quaternion.Angle(q, back) < 0.05f, $"{q.eulerAngles} does not give back ({x}, {y}, {z})");
        var e = q.eulerAngles;
        Assert.InRange(e.x, 0f, 360f);
        Assert.InRange(e.y, 0f, 360f);
        Assert.InRange(e.z, 0f, 360f);
    }

    /// <summary>
    /// 350 - 10 = 340 is more than half a turn, so 360 comes off and leaves -20. Exactly half a
    /// turn stays +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, KilnMath.DeltaAngle(from, to), 3);
}
