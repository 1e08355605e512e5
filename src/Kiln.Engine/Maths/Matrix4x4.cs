/*
 * Builds, combines and inverts transforms whose translation sits in the last column. TRS makes the
 * affine matrices, with Translate, Rotate and Scale as special cases, and Ortho makes a
 * projection. Products apply the right-hand matrix first, so parent * child takes child space to
 * the parent's outer space. The inverse and the determinant share one elimination routine, so each
 * read of either property repeats that work. General loops reach the sixteen fields through the
 * row and column indexer.
 */
namespace KilnEngine;

/// <summary>A 4x4 matrix for column vectors (p' = M * p); mRC is row R, column C.</summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };
    /// <summary>
    /// A default matrix is this one, not identity, and it sends points to the origin.
    /// </summary>
    public static Matrix4x4 zero => default;

    public float this[int row, int column]
    {
        // Elements are numbered row by row: [2, 3] is 2 * 4 + 3 = 11, which is m23. A combined
        // number outside 0 to 15 throws.
        readonly get => (row * 4 + column) switch
        {
            0 => m00,
            1 => m01,
            2 => m02,
            3 => m03,
            4 => m10,
            5 => m11,
            6 => m12,
            7 => m13,
            8 => m20,
            9 => m21,
            10 => m22,
            11 => m23,
            12 => m30,
            13 => m31,
            14 => m32,
            15 => m33,
            _ => throw new IndexOutOfRangeException($"matrix element {row},{column}"),
        };
        set
        {
            // Must use the same numbering as the getter, or copying loops such as transpose would
            // scramble elements.
            switch (row * 4 + column)
            {
                case 0: m00 = value; break;
                case 1: m01 = value; break;
                case 2: m02 = value; break;
                case 3: m03 = value; break;
                case 4: m10 = value; break;
                case 5: m11 = value; break;
                case 6: m12 = value; break;
                case 7: m13 = value; break;
                case 8: m20 = value; break;
                case 9: m21 = value; break;
                case 10: m22 = value; break;
                case 11: m23 = value; break;
                case 12: m30 = value; break;
                case 13: m31 = value; break;
                case 14: m32 = value; break;
                case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException($"matrix element {row},{column}");
            }
        }
    }

    /// <summary>Translation, then rotation, then scale, composed as T * R * S.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The products below form a pure rotation only for a unit quaternion; without normalising,
        // its length would leak into the scale.
        var q = rotation.normalized;
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        // Each scale factor multiplies a whole column, so scaling happens along the object's own
        // axes before rotation. With position (5, 0, 0), no rotation and scale 2, the point (1, 0,
        // 0) becomes 2 and then 7 on x. The bottom row stays 0, 0, 0, 1, which keeps the matrix
        // affine.
        return new Matrix4x4
        {
            m00 = (1f - 2f * (yy + zz)) * scale.x, m01 = 2f * (xy - wz) * scale.y, m02 = 2f * (xz + wy) * scale.z, m03 = position.x,
            m10 = 2f * (xy + wz) * scale.x, m11 = (1f - 2f * (xx + zz)) * scale.y, m12 = 2f * (yz - wx) * scale.z, m13 = position.y,
            m20 = 2f * (xz - wy) * scale.x, m21 = 2f * (yz + wx) * scale.y, m22 = (1f - 2f * (xx + yy)) * scale.z, m23 = position.z,
            m33 = 1f,
        };
    }

    public static Matrix4x4 Translate(Vector3 v) => TRS(v, Quaternion.identity, Vector3.one);
    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.zero, q, Vector3.one);
    public static Matrix4x4 Scale(Vector3 v) => TRS(Vector3.zero, Quaternion.identity, v);

    /// <summary>An orthographic projection onto [-1, 1] in every axis.</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float near, float far) => new()
    {
        m00 = 2f / (right - left), m03 = -(right + left) / (right - left),
        m11 = 2f / (top - bottom), m13 = -(top + bottom) / (top - bottom),
        m22 = -2f / (far - near), m23 = -(far + near) / (far - near),
        m33 = 1f,
    };

    public readonly Matrix4x4 transpose
    {
        get
        {
            var t = new Matrix4x4();
            for (var r = 0; r < 4; r++)
            {
                for (var c = 0; c < 4; c++)
                {
                    t[c, r] = this[r, c];
                }
            }

            return t;
        }
    }

    /// <summary>
    /// Runs the full inversion and keeps only the determinant; it reads exactly 0 when the routine
    /// judges the matrix singular.
    /// </summary>
    public readonly float determinant
    {
        get
        {
            var (_, det) = InvertWithDeterminant(this);
            return det;
        }
    }

    /// <summary>The inverse, or the zero matrix when this one is singular.</summary>
    public readonly Matrix4x4 inverse => InvertWithDeterminant(this).Inverse;

    /// <summary>
    /// For a TRS matrix, columns 0 to 2 are the rotated, scaled axes and column 3 is the position
    /// with w = 1.
    /// </summary>
    public readonly Vector4 GetColumn(int c) => new(this[0, c], this[1, c], this[2, c], this[3, c]);
    public readonly Vector4 GetRow(int r) => new(this[r, 0], this[r, 1], this[r, 2], this[r, 3]);

    /// <summary>Transforms a point with the full projective matrix.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        // The bottom row gives the homogeneous w. It is 1 for affine matrices, where the result
        // matches MultiplyPoint3x4.
        var w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        var v = MultiplyPoint3x4(p);
        // A w of zero has no finite projection, so the undivided coordinates are returned rather
        // than infinities.
        return w == 0f ? v : v / w;
    }

    /// <summary>Transforms a point with an affine matrix (the bottom row is ignored).</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Leaves out the translation column, so it suits directions and offsets. Scale still applies,
    /// so a unit vector may not stay one.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        var m = new Matrix4x4();
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                // Row r of a times column c of b. The sums go into a separate matrix, so no
                // element is overwritten while still needed.
                m[r, c] = a[r, 0] * b[0, c] + a[r, 1] * b[1, c] + a[r, 2] * b[2, c] + a[r, 3] * b[3, c];
            }
        }

        return m;
    }

    /// <summary>
    /// Keeps w and doesn't divide by it. An input w of 1 picks up the translation, and 0 leaves it
    /// out.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>
    /// Reduces the left half of a 4x8 table to the identity while applying the same row steps to
    /// the right half, which ends up as the inverse. Scale (2, 3, 4) has pivots 2, 3, 4 and 1, so
    /// the determinant is 24 and the inverse diagonal is 1/2, 1/3, 1/4, 1.
    /// </summary>
    private static (Matrix4x4 Inverse, float Determinant) InvertWithDeterminant(Matrix4x4 m)
    {
        // Gauss-Jordan elimination with partial pivoting, in double for stability.
        var a = new double[4, 8];
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                a[r, c] = m[r, c];
            }

            // The right half starts as the identity.
            a[r, r + 4] = 1.0;
        }

        var det = 1.0;
        for (var col = 0; col < 4; col++)
        {
            var pivot = col;
            // Choosing the largest remaining entry in the column avoids dividing by a zero or tiny
            // pivot when a better row exists. Rows above col are already used and are not
            // candidates.
            for (var r = col + 1; r < 4; r++)
            {
                if (Math.Abs(a[r, col]) > Math.Abs(a[pivot, col]))
                {
                    pivot = r;
                }
            }

            // No usable pivot means the matrix counts as singular. The limit is absolute, so a
            // matrix with extremely small scale, such as 1e-13, is also treated this way.
            if (Math.Abs(a[pivot, col]) < 1e-12)
            {
                return (zero, 0f);
            }

            if (pivot != col)
            {
                for (var c = 0; c < 8; c++)
                {
                    (a[col, c], a[pivot, c]) = (a[pivot, c], a[col, c]);
                }

                // Swapping two rows flips the determinant's sign. A matrix that exchanges x and y
                // needs one swap and has determinant -1.
                det = -det;
            }

            // Copied first, because the division loop overwrites a[col, col] with 1 on the way.
            var p = a[col, col];
            // Dividing the row by p divides the determinant by p, so the product of the pivots
            // restores it.
            det *= p;
            for (var c = 0; c < 8; c++)
            {
                a[col, c] /= p;
            }

            // Clears the column above the pivot as well as below, so no back substitution is
            // needed afterwards.
            for (var r = 0; r < 4; r++)
            {
                if (r == col)
                {
                    continue;
                }

                // Held in a local because the loop sets a[r, col] to zero before it reaches the
                // later columns.
                var f = a[r, col];
                for (var c = 0; c < 8; c++)
                {
                    a[r, c] -= f * a[col, c];
                }
            }
        }

        var inv = new Matrix4x4();
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                // Columns 4 to 7 now hold the inverse, narrowed to float only at the end.
                inv[r, c] = (float)a[r, c + 4];
            }
        }

        return (inv, (float)det);
    }

    /// <summary>
    /// Exact comparison, unlike the tolerant == of Color, so matrices that differ by rounding are
    /// unequal.
    /// </summary>
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(Matrix4x4 other)
    {
        for (var i = 0; i < 16; i++)
        {
            // Turns i back into row and column: 6 is row 1, column 2. float.Equals treats NaN as
            // equal to NaN, which == would not.
            if (!this[i / 4, i % 4].Equals(other[i / 4, i % 4]))
            {
                return false;
            }
        }

        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    /// <summary>
    /// HashCode.Combine takes at most eight values, so the sixteen elements are hashed in two
    /// halves and then joined.
    /// </summary>
    public override readonly int GetHashCode() =>
        HashCode.Combine(HashCode.Combine(m00, m01, m02, m03, m10, m11, m12, m13), HashCode.Combine(m20, m21, m22, m23, m30, m31, m32, m33));

    /// <summary>
    /// One line per row with tabs between elements; the invariant culture keeps the decimal point
    /// the same on every machine.
    /// </summary>
    public override readonly string ToString() => FormattableString.Invariant(
        $"{m00:F5}\t{m01:F5}\t{m02:F5}\t{m03:F5}\n{m10:F5}\t{m11:F5}\t{m12:F5}\t{m13:F5}\n{m20:F5}\t{m21:F5}\t{m22:F5}\t{m23:F5}\n{m30:F5}\t{m31:F5}\t{m32:F5}\t{m33:F5}");
}
