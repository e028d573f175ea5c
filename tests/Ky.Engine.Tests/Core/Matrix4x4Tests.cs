/*
 * Checks Matrix4x4 against independent calculations: quaternion and vector arithmetic, hand-worked
 * products, and identities such as a matrix times its inverse. Two inputs are shared: General, a
 * matrix with a projective bottom row, and Transforms, a table of position, Euler angles and
 * scale. Matrix4x4 is a struct, so a test that alters General works on a local copy and the shared
 * one stays intact. Exact comparison is used where the arithmetic has no rounding, and Approx with
 * a tolerance elsewhere.
 */
using System.Runtime.InteropServices;
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class Matrix4x4Tests
{
    // Invertible, with a projective bottom row, so that no element is special.
    static readonly Matrix4x4 General = new(
        new Vector4(2f, 0.5f, -1f, 0.1f),
        new Vector4(1f, 3f, 0.25f, -0.2f),
        new Vector4(-0.5f, 1f, 4f, 0.3f),
        new Vector4(7f, -2f, 1.5f, 1f));

    /// <summary>
    /// The rows go from the identity through a plain yaw to mixed rotations. The fourth combines a
    /// pitch near 90 with very uneven scale, and the last mirrors x, which makes the determinant
    /// negative.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Transforms => new()
    {
        { Vector3.zero, Vector3.zero, Vector3.one },
        { new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f), Vector3.one },
        { new Vector3(-4f, 0.5f, 10f), new Vector3(30f, -60f, 135f), new Vector3(2f, 0.5f, 3f) },
        { new Vector3(100f, -50f, 7f), new Vector3(89f, 200f, -10f), new Vector3(0.01f, 5f, 1f) },
        { Vector3.one, new Vector3(10f, 20f, 30f), new Vector3(-1f, 1f, 1f) },
    };

    /// <summary>
    /// Translation sits in the last column, so [0, 3] holds x while [3, 0] is 0. Swapped indices
    /// would exchange the two.
    /// </summary>
    [Fact]
    public void IndexerIsRowThenColumn()
    {
        var m = Matrix4x4.Translate(new Vector3(1f, 2f, 3f));
        Assert.Equal(1f, m[0, 3]);
        Assert.Equal(2f, m[1, 3]);
        Assert.Equal(0f, m[3, 0]);
        m[3, 1] = 9f;
        Assert.Equal(9f, m.m31);
        m[1, 2] = -4f;
        Assert.Equal(-4f, m.m12);
    }

    /// <summary>
    /// Each index needs its own check. With only the flat offset row + 4 * column tested, (4, 0)
    /// would give 4 and silently reach element (0, 1).
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 4)]
    [InlineData(4, 0)]
    [InlineData(2, -1)]
    public void IndexerRejectsOtherIndices(int row, int column)
    {
        var m = Matrix4x4.identity;
        Assert.Throws<IndexOutOfRangeException>(() => m[row, column]);
        Assert.Throws<IndexOutOfRangeException>(() => m[row, column] = 1f);
    }

    [Fact]
    public void MemoryIsColumnMajor()
    {
        // A local copy is needed because a static readonly field can't be passed by ref.
        var m = General;
        var floats = MemoryMarshal.Cast<Matrix4x4, float>(MemoryMarshal.CreateReadOnlySpan(ref m, 1));
        Assert.Equal(16, floats.Length);
        // Element i lies at row i % 4 and column i / 4, so float 13 is m[1, 3], the y translation.
        // Code that hands the raw memory to other consumers relies on this order.
        for (var i = 0; i < 16; i++)
            Assert.Equal(m[i % 4, i / 4], floats[i]);
    }

    [Fact]
    public void IdentityAndZero()
    {
        var p = new Vector3(1f, -2f, 3f);
        Assert.Equal(p, Matrix4x4.identity.MultiplyPoint(p));
        Assert.Equal(1f, Matrix4x4.identity.determinant);
        // The 3x4 variant is used because the full one would divide by w, which is 0 for the zero
        // matrix.
        Assert.Equal(Vector3.zero, Matrix4x4.zero.MultiplyPoint3x4(p));
        Assert.Equal(Matrix4x4.zero, Matrix4x4.identity * Matrix4x4.zero);
    }

    [Theory]
    [MemberData(nameof(Transforms))]
    public void TrsScalesThenRotatesThenTranslates(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var rotation = Quaternion.Euler(euler);
        var trs = Matrix4x4.TRS(position, rotation, scale);
        var point = new Vector3(0.3f, -1.2f, 2f);
        // This is the reference result, worked out without any matrix: scale, then rotate, then
        // move.
        var byHand = rotation * Vector3.Scale(scale, point) + position;

        Approx.Equal(byHand, trs.MultiplyPoint3x4(point), 1e-3f);
        Approx.Equal(byHand, trs.MultiplyPoint(point), 1e-3f);
        Approx.Equal(new Vector4(byHand.x, byHand.y, byHand.z, 1f), trs * new Vector4(point.x, point.y, point.z, 1f), 1e-3f);
        // A direction has no position, so the expected value leaves out the translation.
        Approx.Equal(rotation * Vector3.Scale(scale, point), trs.MultiplyVector(point), 1e-3f);
        Approx.Equal(Matrix4x4.Translate(position) * Matrix4x4.Rotate(rotation) * Matrix4x4.Scale(scale), trs, 1e-4f);
    }

    /// <summary>
    /// Both orders are checked, since rounding may affect the left and right products differently.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transforms))]
    public void InverseOfTrsUndoesIt(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var trs = Matrix4x4.TRS(position, Quaternion.Euler(euler), scale);
        Approx.Equal(Matrix4x4.identity, trs.inverse * trs, 1e-4f);
        Approx.Equal(Matrix4x4.identity, trs * trs.inverse, 1e-4f);
    }

    [Fact]
    public void InverseOfAProjectiveMatrix()
    {
        Approx.Equal(Matrix4x4.identity, General.inverse * General);
        Approx.Equal(Matrix4x4.identity, General * General.inverse);
        Approx.Equal(General, General.inverse.inverse, 1e-4f);
    }

    /// <summary>
    /// No inverse exists here, and the agreed answer is the exact zero matrix rather than an
    /// exception or infinities. The rotated flat matrix is the hard case, since rounding may leave
    /// its determinant slightly off zero.
    /// </summary>
    [Fact]
    public void SingularMatricesHaveZeroInverse()
    {
        var flattened = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(30f, 40f, 50f), new Vector3(1f, 0f, 2f));
        var repeatedColumn = General;
        // Column 2 becomes twice column 0, so the columns are linearly dependent although no
        // element needs to be zero.
        repeatedColumn.SetColumn(2, repeatedColumn.GetColumn(0) * 2f);
        var zeroRow = General;
        zeroRow[3, 0] = zeroRow[3, 1] = zeroRow[3, 2] = zeroRow[3, 3] = 0f;

        Assert.Equal(Matrix4x4.zero, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).inverse);
        Assert.Equal(Matrix4x4.zero, flattened.inverse);
        Assert.Equal(Matrix4x4.zero, repeatedColumn.inverse);
        Assert.Equal(Matrix4x4.zero, zeroRow.inverse);
        Assert.Equal(Matrix4x4.zero, Matrix4x4.zero.inverse);
    }

    /// <summary>
    /// The determinant is 1e-18, yet the matrix is regular. A fixed cut-off on the determinant
    /// would wrongly treat it as singular, so this test and the one above bound the singularity
    /// check from both sides.
    /// </summary>
    [Fact]
    public void TinyButRegularScaleStillInverts()
    {
        var tiny = Matrix4x4.Scale(new Vector3(1e-6f, 1e-6f, 1e-6f));
        Approx.Equal(new Vector3(1e6f, 2e6f, 3e6f), tiny.inverse.MultiplyPoint3x4(new Vector3(1f, 2f, 3f)), 1f);
    }

    /// <summary>
    /// For scales the determinant is the product of the factors, 2 * 3 * 4 = 24, and rotation and
    /// translation don't change it: the TRS gives 1 * 2 * 3 = 6. Exchanging two axes flips the
    /// sign. The last two checks use the product and reciprocal rules.
    /// </summary>
    [Fact]
    public void Determinants()
    {
        var swapXY = new Matrix4x4(new Vector4(0f, 1f, 0f, 0f), new Vector4(1f, 0f, 0f, 0f), new Vector4(0f, 0f, 1f, 0f), new Vector4(0f, 0f, 0f, 1f));
        var trs = Matrix4x4.TRS(new Vector3(5f, 6f, 7f), Quaternion.Euler(10f, 20f, 30f), new Vector3(1f, 2f, 3f));
        Assert.Equal(24f, Matrix4x4.Scale(new Vector3(2f, 3f, 4f)).determinant);
        Assert.Equal(-1f, swapXY.determinant);
        Assert.Equal(6f, trs.determinant, 4);
        Assert.Equal(1f, Matrix4x4.Rotate(Quaternion.Euler(70f, -20f, 5f)).determinant, 5);
        Assert.Equal(0f, Matrix4x4.Scale(new Vector3(1f, 0f, 1f)).determinant);
        Assert.Equal(General.determinant * trs.determinant, (General * trs).determinant, 2);
        Assert.Equal(1f / General.determinant, General.inverse.determinant, 5);
    }

    [Fact]
    public void TransposeSwapsRowsAndColumns()
    {
        var t = General.transpose;
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
                Assert.Equal(General[column, row], t[row, column]);
        }
        Assert.Equal(General, t.transpose);
    }

    [Fact]
    public void ProductAppliesTheRightOperandFirst()
    {
        var move = Matrix4x4.Translate(new Vector3(10f, 0f, 0f));
        var grow = Matrix4x4.Scale(new Vector3(2f, 2f, 2f));
        // Starting from (1, 0, 0), scaling first gives 2 and then 12; moving first gives 11 and
        // then 22.
        Assert.Equal(new Vector3(12f, 0f, 0f), (move * grow).MultiplyPoint3x4(Vector3.right));
        Assert.Equal(new Vector3(22f, 0f, 0f), (grow * move).MultiplyPoint3x4(Vector3.right));

        var other = Matrix4x4.TRS(new Vector3(1f, 2f, 3f), Quaternion.Euler(40f, 50f, 60f), new Vector3(1f, 2f, 0.5f));
        var p = new Vector3(-1f, 0.5f, 2f);
        // The bottom row of General makes w differ from 1, so this also shows that composition
        // survives the divide.
        Approx.Equal(General.MultiplyPoint(other.MultiplyPoint(p)), (General * other).MultiplyPoint(p), 1e-4f);
    }

    [Fact]
    public void MultiplyPointDividesByW()
    {
        // w' = z: the homogeneous divide of a simple perspective.
        var perspective = Matrix4x4.identity;
        perspective.SetColumn(2, new Vector4(0f, 0f, 1f, 1f));
        // With m33 left at 1, w' would be z + 1. Now the point (2, 4, 2) has w' = 2 and lands on
        // (1, 2, 1).
        perspective.m33 = 0f;
        var p = new Vector3(2f, 4f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 1f), perspective.MultiplyPoint(p));
        // The 3x4 variant never looks at the bottom row, so the same point comes back unchanged.
        Assert.Equal(p, perspective.MultiplyPoint3x4(p));
        Assert.Equal(new Vector4(2f, 4f, 2f, 2f), perspective * new Vector4(2f, 4f, 2f, 1f));
    }

    [Fact]
    public void MultiplyVectorIgnoresTranslation()
    {
        var m = Matrix4x4.Translate(new Vector3(5f, 5f, 5f));
        Assert.Equal(new Vector3(1f, 2f, 3f), m.MultiplyVector(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(6f, 7f, 8f), m.MultiplyPoint3x4(new Vector3(1f, 2f, 3f)));
    }

    [Fact]
    public void RotateMatchesQuaternionRotation()
    {
        var q = Quaternion.Euler(25f, -80f, 140f);
        var v = new Vector3(1f, 2f, -3f);
        Approx.Equal(q * v, Matrix4x4.Rotate(q).MultiplyVector(v), 1e-5f);
    }

    [Fact]
    public void ColumnsAndRows()
    {
        var m = Matrix4x4.Translate(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector4(1f, 2f, 3f, 1f), m.GetColumn(3));
        // The trailing 1 is the x translation, which shows that rows run across the columns.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), m.GetRow(0));
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), m.GetRow(3));

        m.SetColumn(1, new Vector4(5f, 6f, 7f, 8f));
        Assert.Equal(new Vector4(5f, 6f, 7f, 8f), m.GetColumn(1));
        Assert.Equal(6f, m.m11);
        Assert.Equal(8f, m.m31);
        Assert.Equal(General, new Matrix4x4(General.GetColumn(0), General.GetColumn(1), General.GetColumn(2), General.GetColumn(3)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void ColumnAndRowIndicesAreChecked(int index)
    {
        var m = Matrix4x4.identity;
        Assert.Throws<IndexOutOfRangeException>(() => m.GetColumn(index));
        Assert.Throws<IndexOutOfRangeException>(() => m.GetRow(index));
        // The setter must reject the index as well, since a write to a wrong column would corrupt
        // the matrix unnoticed.
        Assert.Throws<IndexOutOfRangeException>(() => m.SetColumn(index, Vector4.one));
    }

    /// <summary>
    /// A shift of 1e-6 passes == but fails Equals, and a further 1e-3 breaks == too. Code that
    /// needs a strict comparison, such as hashing, must go by Equals.
    /// </summary>
    [Fact]
    public void EqualityOperatorIsApproximateAndEqualsExact()
    {
        var a = General;
        var b = General;
        b.m12 += 1e-6f;
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        b.m12 += 1e-3f;
        Assert.True(a != b);
        Assert.Equal(General.GetHashCode(), a.GetHashCode());
    }

    /// <summary>
    /// Values in a row are separated by tabs, and each row ends in a line break, the last one
    /// included. Decimal points must survive the culture that the helper applies.
    /// </summary>
    [Fact]
    public void ToStringListsRows() =>
        Assert.Equal(
            "1.00000\t0.00000\t0.00000\t1.50000\n0.00000\t1.00000\t0.00000\t-2.00000\n0.00000\t0.00000\t1.00000\t0.00000\n0.00000\t0.00000\t0.00000\t1.00000\n",
            InvariantText.UnderCommaCulture(() => Matrix4x4.Translate(new Vector3(1.5f, -2f, 0f)).ToString()));
}
