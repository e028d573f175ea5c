using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ky.Engine.Core;

/// <summary>
/// A 4×4 transform matrix acting on column vectors: a point p is transformed as M·p, so
/// <c>MultiplyPoint3x4(p).x = m00·p.x + m01·p.y + m02·p.z + m03</c>, the translation is column 3, and
/// <c>a * b</c> applies b first. Fields are named mRowColumn.
/// </summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    // Declared column by column: the memory layout is the column-major one that graphics APIs take.
    public float m00;
    public float m10;
    public float m20;
    public float m30;
    public float m01;
    public float m11;
    public float m21;
    public float m31;
    public float m02;
    public float m12;
    public float m22;
    public float m32;
    public float m03;
    public float m13;
    public float m23;
    public float m33;

    /// <summary>The matrix with the given columns.</summary>
    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
        : this(
            column0.x, column1.x, column2.x, column3.x,
            column0.y, column1.y, column2.y, column3.y,
            column0.z, column1.z, column2.z, column3.z,
            column0.w, column1.w, column2.w, column3.w)
    {
    }

    // The elements row by row, as a matrix is written on paper.
    Matrix4x4(
        float m00, float m01, float m02, float m03,
        float m10, float m11, float m12, float m13,
        float m20, float m21, float m22, float m23,
        float m30, float m31, float m32, float m33)
    {
        this.m00 = m00;
        this.m10 = m10;
        this.m20 = m20;
        this.m30 = m30;
        this.m01 = m01;
        this.m11 = m11;
        this.m21 = m21;
        this.m31 = m31;
        this.m02 = m02;
        this.m12 = m12;
        this.m22 = m22;
        this.m32 = m32;
        this.m03 = m03;
        this.m13 = m13;
        this.m23 = m23;
        this.m33 = m33;
    }

    public static Matrix4x4 identity => new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 1f, 0f,
        0f, 0f, 0f, 1f);

    public static Matrix4x4 zero => default;

    /// <summary>The element at <paramref name="row"/> and <paramref name="column"/>, each in 0..3.</summary>
    /// <exception cref="IndexOutOfRangeException">The row or column is not in 0..3.</exception>
    public float this[int row, int column]
    {
        readonly get => (uint)row < 4 && (uint)column < 4 ? Element(row + column * 4) : throw BadIndex();
        set
        {
            if ((uint)row >= 4 || (uint)column >= 4)
                throw BadIndex();
            switch (row + column * 4)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m30 = value; break;
                case 4: m01 = value; break;
                case 5: m11 = value; break;
                case 6: m21 = value; break;
                case 7: m31 = value; break;
                case 8: m02 = value; break;
                case 9: m12 = value; break;
                case 10: m22 = value; break;
                case 11: m32 = value; break;
                case 12: m03 = value; break;
                case 13: m13 = value; break;
                case 14: m23 = value; break;
                case 15: m33 = value; break;
            }
        }
    }

    /// <summary>
    /// The inverse, for any invertible matrix (projections too); <see cref="zero"/> when the matrix is
    /// singular, its determinant being 0 up to the rounding of computing it.
    /// </summary>
    public readonly Matrix4x4 inverse
    {
        get
        {
            // Cofactors from the 2×2 determinants of the top two rows (s) and bottom two rows (c), in double
            // for accuracy.
            double a00 = m00, a01 = m01, a02 = m02, a03 = m03;
            double a10 = m10, a11 = m11, a12 = m12, a13 = m13;
            double a20 = m20, a21 = m21, a22 = m22, a23 = m23;
            double a30 = m30, a31 = m31, a32 = m32, a33 = m33;
            var s0 = a00 * a11 - a10 * a01;
            var s1 = a00 * a12 - a10 * a02;
            var s2 = a00 * a13 - a10 * a03;
            var s3 = a01 * a12 - a11 * a02;
            var s4 = a01 * a13 - a11 * a03;
            var s5 = a02 * a13 - a12 * a03;
            var c0 = a20 * a31 - a30 * a21;
            var c1 = a20 * a32 - a30 * a22;
            var c2 = a20 * a33 - a30 * a23;
            var c3 = a21 * a32 - a31 * a22;
            var c4 = a21 * a33 - a31 * a23;
            var c5 = a22 * a33 - a32 * a23;
            var det = s0 * c5 - s1 * c4 + s2 * c3 + s3 * c2 - s4 * c1 + s5 * c0;
            // |det| never exceeds the product of the row lengths; a determinant that small next to that
            // product is rounding noise of a singular matrix, whose inverse would be garbage.
            var rowLengthsSqr = (a00 * a00 + a01 * a01 + a02 * a02 + a03 * a03)
                * (a10 * a10 + a11 * a11 + a12 * a12 + a13 * a13)
                * (a20 * a20 + a21 * a21 + a22 * a22 + a23 * a23)
                * (a30 * a30 + a31 * a31 + a32 * a32 + a33 * a33);
            if (det == 0.0 || det * det <= 1e-28 * rowLengthsSqr)
                return zero;
            var k = 1.0 / det;
            return new Matrix4x4(
                (float)((a11 * c5 - a12 * c4 + a13 * c3) * k),
                (float)((-a01 * c5 + a02 * c4 - a03 * c3) * k),
                (float)((a31 * s5 - a32 * s4 + a33 * s3) * k),
                (float)((-a21 * s5 + a22 * s4 - a23 * s3) * k),
                (float)((-a10 * c5 + a12 * c2 - a13 * c1) * k),
                (float)((a00 * c5 - a02 * c2 + a03 * c1) * k),
                (float)((-a30 * s5 + a32 * s2 - a33 * s1) * k),
                (float)((a20 * s5 - a22 * s2 + a23 * s1) * k),
                (float)((a10 * c4 - a11 * c2 + a13 * c0) * k),
                (float)((-a00 * c4 + a01 * c2 - a03 * c0) * k),
                (float)((a30 * s4 - a31 * s2 + a33 * s0) * k),
                (float)((-a20 * s4 + a21 * s2 - a23 * s0) * k),
                (float)((-a10 * c3 + a11 * c1 - a12 * c0) * k),
                (float)((a00 * c3 - a01 * c1 + a02 * c0) * k),
                (float)((-a30 * s3 + a31 * s1 - a32 * s0) * k),
                (float)((a20 * s3 - a21 * s1 + a22 * s0) * k));
        }
    }

    public readonly Matrix4x4 transpose => new(
            m00, m10, m20, m30,
            m01, m11, m21, m31,
            m02, m12, m22, m32,
            m03, m13, m23, m33);

    public readonly float determinant
    {
        get
        {
            double a00 = m00, a01 = m01, a02 = m02, a03 = m03;
            double a10 = m10, a11 = m11, a12 = m12, a13 = m13;
            double a20 = m20, a21 = m21, a22 = m22, a23 = m23;
            double a30 = m30, a31 = m31, a32 = m32, a33 = m33;
            return (float)((a00 * a11 - a10 * a01) * (a22 * a33 - a32 * a23)
                - (a00 * a12 - a10 * a02) * (a21 * a33 - a31 * a23)
                + (a00 * a13 - a10 * a03) * (a21 * a32 - a31 * a22)
                + (a01 * a12 - a11 * a02) * (a20 * a33 - a30 * a23)
                - (a01 * a13 - a11 * a03) * (a20 * a32 - a30 * a22)
                + (a02 * a13 - a12 * a03) * (a20 * a31 - a30 * a21));
        }
    }

    /// <summary>Translates by <paramref name="pos"/>, after rotating by <paramref name="q"/> (unit length), after scaling by <paramref name="s"/>.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        // Column j is the rotated axis j, scaled by s[j].
        return new Matrix4x4(
            (1f - 2f * (yy + zz)) * s.x, 2f * (xy - wz) * s.y, 2f * (xz + wy) * s.z, pos.x,
            2f * (xy + wz) * s.x, (1f - 2f * (xx + zz)) * s.y, 2f * (yz - wx) * s.z, pos.y,
            2f * (xz - wy) * s.x, 2f * (yz + wx) * s.y, (1f - 2f * (xx + yy)) * s.z, pos.z,
            0f, 0f, 0f, 1f);
    }

    public static Matrix4x4 Translate(Vector3 vector) => new(
        1f, 0f, 0f, vector.x,
        0f, 1f, 0f, vector.y,
        0f, 0f, 1f, vector.z,
        0f, 0f, 0f, 1f);

    /// <summary>The rotation by <paramref name="q"/>, which must be unit length.</summary>
    public static Matrix4x4 Rotate(Quaternion q) => TRS(Vector3.zero, q, Vector3.one);

    public static Matrix4x4 Scale(Vector3 vector) => new(
        vector.x, 0f, 0f, 0f,
        0f, vector.y, 0f, 0f,
        0f, 0f, vector.z, 0f,
        0f, 0f, 0f, 1f);

    /// <summary>Transforms a point with the full matrix, dividing by the resulting w (for projections); a w of 0 gives infinities.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 point)
    {
        var w = m30 * point.x + m31 * point.y + m32 * point.z + m33;
        var k = 1f / w;
        return new Vector3(
            (m00 * point.x + m01 * point.y + m02 * point.z + m03) * k,
            (m10 * point.x + m11 * point.y + m12 * point.z + m13) * k,
            (m20 * point.x + m21 * point.y + m22 * point.z + m23) * k);
    }

    /// <summary>Transforms a point by an affine matrix: the bottom row is ignored. Faster than <see cref="MultiplyPoint"/>.</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 point) => new(
        m00 * point.x + m01 * point.y + m02 * point.z + m03,
        m10 * point.x + m11 * point.y + m12 * point.z + m13,
        m20 * point.x + m21 * point.y + m22 * point.z + m23);

    /// <summary>Transforms a direction: the translation does not apply.</summary>
    public readonly Vector3 MultiplyVector(Vector3 vector) => new(
        m00 * vector.x + m01 * vector.y + m02 * vector.z,
        m10 * vector.x + m11 * vector.y + m12 * vector.z,
        m20 * vector.x + m21 * vector.y + m22 * vector.z);

    /// <exception cref="IndexOutOfRangeException">The index is not in 0..3.</exception>
    public readonly Vector4 GetColumn(int index) => index switch
    {
        0 => new Vector4(m00, m10, m20, m30),
        1 => new Vector4(m01, m11, m21, m31),
        2 => new Vector4(m02, m12, m22, m32),
        3 => new Vector4(m03, m13, m23, m33),
        _ => throw BadIndex(),
    };

    /// <exception cref="IndexOutOfRangeException">The index is not in 0..3.</exception>
    public void SetColumn(int index, Vector4 column)
    {
        switch (index)
        {
            case 0: m00 = column.x; m10 = column.y; m20 = column.z; m30 = column.w; break;
            case 1: m01 = column.x; m11 = column.y; m21 = column.z; m31 = column.w; break;
            case 2: m02 = column.x; m12 = column.y; m22 = column.z; m32 = column.w; break;
            case 3: m03 = column.x; m13 = column.y; m23 = column.z; m33 = column.w; break;
            default: throw BadIndex();
        }
    }

    /// <exception cref="IndexOutOfRangeException">The index is not in 0..3.</exception>
    public readonly Vector4 GetRow(int index) => index switch
    {
        0 => new Vector4(m00, m01, m02, m03),
        1 => new Vector4(m10, m11, m12, m13),
        2 => new Vector4(m20, m21, m22, m23),
        3 => new Vector4(m30, m31, m32, m33),
        _ => throw BadIndex(),
    };

    /// <summary>The combined transform: <paramref name="b"/> first, then <paramref name="a"/>.</summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b) => new(
            a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30,
            a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31,
            a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32,
            a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33,
            a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30,
            a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31,
            a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32,
            a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33,
            a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30,
            a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31,
            a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32,
            a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33,
            a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30,
            a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31,
            a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32,
            a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>Approximate: true when every column is == as a <see cref="Vector4"/>. <see cref="Equals(Matrix4x4)"/> is exact.</summary>
    public static bool operator ==(Matrix4x4 lhs, Matrix4x4 rhs) =>
        lhs.GetColumn(0) == rhs.GetColumn(0) && lhs.GetColumn(1) == rhs.GetColumn(1)
        && lhs.GetColumn(2) == rhs.GetColumn(2) && lhs.GetColumn(3) == rhs.GetColumn(3);

    /// <summary>The negation of the approximate <see cref="operator ==(Matrix4x4, Matrix4x4)"/>.</summary>
    public static bool operator !=(Matrix4x4 lhs, Matrix4x4 rhs) => !(lhs == rhs);

    /// <summary>Exact, element by element, unlike the approximate ==.</summary>
    public readonly bool Equals(Matrix4x4 other) =>
        m00.Equals(other.m00) && m10.Equals(other.m10) && m20.Equals(other.m20) && m30.Equals(other.m30) && m01.Equals(other.m01) && m11.Equals(other.m11) && m21.Equals(other.m21) && m31.Equals(other.m31) && m02.Equals(other.m02) && m12.Equals(other.m12) && m22.Equals(other.m22) && m32.Equals(other.m32) && m03.Equals(other.m03) && m13.Equals(other.m13) && m23.Equals(other.m23) && m33.Equals(other.m33);

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(m00);
        hash.Add(m10);
        hash.Add(m20);
        hash.Add(m30);
        hash.Add(m01);
        hash.Add(m11);
        hash.Add(m21);
        hash.Add(m31);
        hash.Add(m02);
        hash.Add(m12);
        hash.Add(m22);
        hash.Add(m32);
        hash.Add(m03);
        hash.Add(m13);
        hash.Add(m23);
        hash.Add(m33);
        return hash.ToHashCode();
    }

    /// <summary>The four rows, one a line, tab-separated with five decimals, in the invariant culture.</summary>
    public override readonly string ToString() => ToString(null);

    /// <summary>The four rows, one a line, tab-separated in the given numeric format ("F5" when null or empty), in the invariant culture.</summary>
    public readonly string ToString(string? format)
    {
        if (string.IsNullOrEmpty(format))
            format = "F5";
        var culture = CultureInfo.InvariantCulture;
        var text = new System.Text.StringBuilder();
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (column > 0)
                    text.Append('\t');
                text.Append(Element(row + column * 4).ToString(format, culture));
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    readonly float Element(int columnMajorIndex) => columnMajorIndex switch
    {
        0 => m00,
        1 => m10,
        2 => m20,
        3 => m30,
        4 => m01,
        5 => m11,
        6 => m21,
        7 => m31,
        8 => m02,
        9 => m12,
        10 => m22,
        11 => m32,
        12 => m03,
        13 => m13,
        14 => m23,
        15 => m33,
        _ => throw BadIndex(),
    };

    static IndexOutOfRangeException BadIndex() => new("Matrix4x4 rows and columns are 0..3.");
}
