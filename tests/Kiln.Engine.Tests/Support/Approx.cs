/*
 * Compares vectors by the length of their difference and rotations by the angle between them, so
 * small rounding errors do not fail a test.
 */
using KilnEngine;

namespace KilnEngine.Tests.Support;

internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Quaternion expected, Quaternion actual) =>
        Assert.True(Quaternion.Angle(expected, actual) < 0.01f, $"expected {expected.eulerAngles}, got {actual.eulerAngles}");
}
