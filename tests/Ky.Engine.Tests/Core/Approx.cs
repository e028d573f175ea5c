/*
 * Assertion helpers that compare engine vectors, matrices and rotations within an absolute
 * tolerance. Each vector overload checks its components through Close, the matrix overload walks
 * the sixteen elements, and SameRotation reduces two quaternions to vector comparisons. Failure
 * messages print six decimals so that differences near the default tolerance stay visible.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

/// <summary>Component-wise comparisons with a tolerance, reporting both values on failure.</summary>
internal static class Approx
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-5f) =>
        Assert.True(Close(expected.x, actual.x, tolerance) && Close(expected.y, actual.y, tolerance),
            $"expected {expected.ToString("F6")}, got {actual.ToString("F6")}");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Close(expected.x, actual.x, tolerance) && Close(expected.y, actual.y, tolerance) && Close(expected.z, actual.z, tolerance),
            $"expected {expected.ToString("F6")}, got {actual.ToString("F6")}");

    public static void Equal(Vector4 expected, Vector4 actual, float tolerance = 1e-5f) =>
        Assert.True(Close(expected.x, actual.x, tolerance) && Close(expected.y, actual.y, tolerance)
            && Close(expected.z, actual.z, tolerance) && Close(expected.w, actual.w, tolerance),
            $"expected {expected.ToString("F6")}, got {actual.ToString("F6")}");

    public static void Equal(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-5f)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                Assert.True(Close(expected[row, column], actual[row, column], tolerance),
                    $"element [{row}, {column}]: expected\n{expected.ToString("F6")}got\n{actual.ToString("F6")}");
            }
        }
    }

    /// <summary>Same rotation, whatever the sign of the quaternion: both turn every axis the same way.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Where the axes land fixes a rotation, but one axis is not enough: a half turn about up
        // leaves up unchanged and shows only in right and forward.
        Equal(expected * Vector3.right, actual * Vector3.right, tolerance);
        Equal(expected * Vector3.up, actual * Vector3.up, tolerance);
        Equal(expected * Vector3.forward, actual * Vector3.forward, tolerance);
    }

    /// <summary>
    /// The bound is inclusive. A NaN on either side fails, and so do two equal infinities, because
    /// their difference is NaN.
    /// </summary>
    static bool Close(float expected, float actual, float tolerance) => MathF.Abs(expected - actual) <= tolerance;
}
