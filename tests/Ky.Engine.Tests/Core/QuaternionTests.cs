/*
 * Checks Quaternion mostly by what a rotation does to vectors, or by comparing rotations, rather
 * than by raw components. That matters because q and -q are the same turn, and different Euler
 * triples can also describe one turn. Approx.SameRotation is therefore used where only the
 * orientation counts. The composition tests fix the order of the product, and the Euler tests
 * build on it: roll about z first, then pitch about x, then yaw about y. Tables concentrate on
 * gimbal lock, half turns, tiny angles and zero vectors.
 */
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Core;

public class QuaternionTests
{
    /// <summary>
    /// Each row holds the three angles, the vector to rotate and the expected vector. Rows with two
    /// nonzero angles fix the order in which the axes apply, which single-axis rows can't show.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // yaw turns forward to the right
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // positive pitch tilts forward down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // roll turns right up
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(90f, 90f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // x before y: pitched down, yaw cannot move it
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]   // z before x: right rolls up, then pitches forward
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // z before y: right rolls up, where yaw keeps it
    public void EulerRotatesKnownVectors(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var rotated = Quaternion.Euler(ex, ey, ez) * new Vector3(vx, vy, vz);
        Approx.Equal(new Vector3(rx, ry, rz), rotated);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 130f, 250f)]
    [InlineData(90f, 10f, 20f)]
    [InlineData(400f, -45f, 0.5f)]
    public void EulerIsYawTimesPitchTimesRoll(float x, float y, float z)
    {
        // The rightmost factor acts first, so this product reads as roll, then pitch, then yaw.
        var expected = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        Approx.SameRotation(expected, Quaternion.Euler(x, y, z));
        Approx.SameRotation(expected, Quaternion.Euler(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Several pitches close in on 90 and -90 from nearby, because the switch to the gimbal-lock
    /// branch is where accuracy is most easily lost. Others exceed a full turn, go past 90 or are
    /// tiny.
    /// </summary>
    public static TheoryData<Vector3> EulerAngleTable => new()
    {
        new Vector3(0f, 0f, 0f),
        new Vector3(30f, 45f, 60f),
        new Vector3(10f, 200f, 300f),
        new Vector3(-30f, 400f, -10f),
        new Vector3(89f, 10f, 20f),
        new Vector3(89.95f, 10f, 20f),
        new Vector3(89.999f, -35f, 170f),
        new Vector3(-89.99f, 60f, 20f),
        new Vector3(90f, 30f, 40f),
        new Vector3(-90f, 15f, 25f),
        new Vector3(120f, 0f, 0f),
        new Vector3(181f, -170f, 95f),
        new Vector3(0f, 0f, 359.5f),
        new Vector3(0.001f, -0.001f, 0.001f),
    };

    [Theory]
    [MemberData(nameof(EulerAngleTable))]
    public void EulerAnglesRoundTripToTheSameRotation(Vector3 angles)
    {
        var rotation = Quaternion.Euler(angles);
        var back = rotation.eulerAngles;
        // The upper bound is the largest float below 360, so an angle of exactly 360 fails.
        for (var i = 0; i < 3; i++)
            Assert.InRange(back[i], 0f, 359.99997f);
        // The rotations are compared, not the angles: (120, 0, 0) comes back as (60, 180, 180),
        // which is the same turn.
        Approx.SameRotation(rotation, Quaternion.Euler(back), 2e-5f);
    }

    /// <summary>
    /// Pitch is kept within 90 degrees of level, so 120 becomes 60 with yaw and roll turned by 180.
    /// At pitch 90 only y - z matters: 30 - 40 = -10, reported as 350 with z = 0. At -90 it is the
    /// sum, 15 + 25 = 40.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, 400f, -10f, 330f, 40f, 350f)]
    [InlineData(89f, 10f, 20f, 89f, 10f, 20f)]
    [InlineData(120f, 0f, 0f, 60f, 180f, 180f)]
    [InlineData(90f, 30f, 40f, 90f, 350f, 0f)]      // gimbal lock: y and z add up into y
    [InlineData(-90f, 15f, 25f, 270f, 40f, 0f)]
    public void EulerAnglesAreCanonical(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = Quaternion.Euler(x, y, z).eulerAngles;
        // DeltaAngle compares around the circle, so 359.999 counts as close to 0.
        Assert.Equal(0f, Mathf.DeltaAngle(ex, back.x), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(ey, back.y), 2);
        Assert.Equal(0f, Mathf.DeltaAngle(ez, back.z), 2);
    }

    [Fact]
    public void SettingEulerAnglesRotates()
    {
        var q = Quaternion.identity;
        q.eulerAngles = new Vector3(0f, 90f, 0f);
        Approx.Equal(Vector3.right, q * Vector3.forward);
    }

    [Fact]
    public void AngleAxisMatchesEulerAndIgnoresAxisLength()
    {
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.AngleAxis(90f, Vector3.up));
        Approx.SameRotation(Quaternion.Euler(0f, 90f, 0f), Quaternion.AngleAxis(90f, new Vector3(0f, 5f, 0f)));
        // A zero axis gives no direction to turn about, so the result is no rotation at all.
        Assert.Equal(Quaternion.identity, Quaternion.AngleAxis(45f, Vector3.zero));
    }

    /// <summary>
    /// An angle of 270 must come back as 270 about the same axis, not as 90 about the opposite one.
    /// At 0.01 degrees the axis has to be recovered from very small components, hence the looser
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 0f)]
    [InlineData(270f, 0f, 1f, 0f)]
    [InlineData(30f, 1f, 2f, 3f)]
    [InlineData(180f, -1f, 0f, 0f)]
    [InlineData(0.01f, 0f, 0f, 1f)]
    public void ToAngleAxisGivesBackAngleAxis(float angle, float ax, float ay, float az)
    {
        var axis = new Vector3(ax, ay, az);
        Quaternion.AngleAxis(angle, axis).ToAngleAxis(out var angleBack, out var axisBack);
        Assert.Equal(angle, angleBack, 2);
        Approx.Equal(axis.normalized, axisBack, 1e-3f);
    }

    /// <summary>
    /// The identity has no axis of its own; the x axis is returned so that callers still get a unit
    /// vector.
    /// </summary>
    [Fact]
    public void ToAngleAxisOfIdentity()
    {
        Quaternion.identity.ToAngleAxis(out var angle, out var axis);
        Assert.Equal(0f, angle);
        Assert.Equal(Vector3.right, axis);
    }

    [Fact]
    public void InverseUndoesTheRotation()
    {
        var q = Quaternion.Euler(20f, -70f, 135f);
        var v = new Vector3(1f, -2f, 3f);
        Approx.Equal(v, Quaternion.Inverse(q) * (q * v), 1e-5f);
        // This goes through the tolerant ==, because the product is only the identity up to
        // rounding.
        Assert.True(q * Quaternion.Inverse(q) == Quaternion.identity);
    }

    [Fact]
    public void ProductAppliesTheRightOperandFirst()
    {
        var a = Quaternion.Euler(10f, 20f, 30f);
        var b = Quaternion.Euler(-40f, 75f, 5f);
        var v = new Vector3(0.5f, 2f, -1f);
        Approx.Equal(a * (b * v), (a * b) * v, 1e-5f);
        var yaw = Quaternion.AngleAxis(90f, Vector3.up);
        var roll = Quaternion.AngleAxis(90f, Vector3.forward);
        // Roll acts first and lifts right to up, which yaw leaves alone. In the other order yaw
        // turns right to back, which roll leaves alone.
        Approx.Equal(Vector3.up, yaw * roll * Vector3.right);
        Approx.Equal(Vector3.back, roll * yaw * Vector3.right);
    }

    [Fact]
    public void RotationKeepsLength()
    {
        var v = new Vector3(3f, -4f, 12f);
        // The vector has length 13 (9 + 16 + 144 = 169), so any scaling in the rotation would
        // show.
        Assert.Equal(13f, (Quaternion.Euler(33f, 66f, 99f) * v).magnitude, 4);
    }

    /// <summary>
    /// A turn of 270 is 90 the other way. The 0.01 row guards precision: the cosine of its half
    /// angle differs from 1 by about 4e-9, which a float rounds away, so taking the arc cosine of a
    /// float dot product would give 0.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(270f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0f, 0f)]
    public void AngleIsTheShortestTurn(float turn, float expected)
    {
        var a = Quaternion.Euler(10f, 20f, 30f);
        var b = a * Quaternion.AngleAxis(turn, new Vector3(1f, 1f, 0f));
        Assert.Equal(expected, Quaternion.Angle(a, b), 3);
        Assert.Equal(expected, Quaternion.Angle(b, a), 3);
    }

    [Fact]
    public void AngleTreatsNegatedQuaternionAsTheSameRotation()
    {
        var q = Quaternion.Euler(10f, 20f, 30f);
        // All four signs are flipped, which leaves the orientation the same although the dot
        // product of the two is about -1.
        Assert.Equal(0f, Quaternion.Angle(q, new Quaternion(-q.x, -q.y, -q.z, -q.w)), 3);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, true)]
    [InlineData(1f, false)]
    public void EqualityOperatorToleratesRounding(float turn, bool equal)
    {
        var a = Quaternion.Euler(10f, 20f, 30f);
        var b = a * Quaternion.AngleAxis(turn, Vector3.up);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
    }

    [Fact]
    public void EqualsIsExact()
    {
        var q = Quaternion.Euler(10f, 20f, 30f);
        Assert.True(q.Equals(Quaternion.Euler(10f, 20f, 30f)));
        // The same 0.01 degree turn that == accepts must make Equals fail.
        Assert.False(q.Equals(q * Quaternion.AngleAxis(0.01f, Vector3.up)));
        Assert.Equal(q.GetHashCode(), Quaternion.Euler(10f, 20f, 30f).GetHashCode());
    }

    /// <summary>
    /// The length of (2, 2, 2, 2) is 4, so each part becomes 0.5, and (0, 3, 0, 4) is divided by 5.
    /// A zero quaternion can't be scaled to unit length and becomes the identity.
    /// </summary>
    [Fact]
    public void NormalizeScalesToUnitLength()
    {
        Assert.Equal(new Quaternion(0.5f, 0.5f, 0.5f, 0.5f), new Quaternion(2f, 2f, 2f, 2f).normalized);
        Assert.Equal(Quaternion.identity, new Quaternion(0f, 0f, 0f, 0f).normalized);

        var q = new Quaternion(0f, 3f, 0f, 4f);
        q.Normalize();
        Assert.Equal(new Quaternion(0f, 0.6f, 0f, 0.8f), q);
    }

    /// <summary>
    /// Equal steps of t give equal angles: 0.25 of 160 is 40. Values of t outside 0 to 1 stop at
    /// the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 40f)]
    [InlineData(0.5f, 80f)]
    [InlineData(1f, 160f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 160f)]
    public void SlerpTurnsAtConstantSpeedAndClamps(float t, float expectedYaw)
    {
        var a = Quaternion.identity;
        var b = Quaternion.Euler(0f, 160f, 0f);
        Approx.SameRotation(Quaternion.Euler(0f, expectedYaw, 0f), Quaternion.Slerp(a, b, t));
    }

    [Fact]
    public void SlerpAndLerpTakeTheShortWay()
    {
        var a = Quaternion.identity;
        var b = Quaternion.Euler(0f, 90f, 0f);
        // This is the same rotation as b, but its dot product with a is negative. Blending without
        // flipping one sign would go the long way round.
        var negatedB = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        Approx.SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.Slerp(a, negatedB, 0.5f));
        Approx.SameRotation(Quaternion.Euler(0f, 45f, 0f), Quaternion.Lerp(a, negatedB, 0.5f));
        // A yaw of 330 is -30 by the short way, so half of it is -15.
        Approx.SameRotation(Quaternion.Euler(0f, -15f, 0f), Quaternion.Slerp(a, Quaternion.Euler(0f, 330f, 0f), 0.5f));
    }

    [Fact]
    public void LerpEndsAtTheEndsAndStaysUnitLength()
    {
        var a = Quaternion.Euler(10f, 0f, 0f);
        var b = Quaternion.Euler(0f, 100f, 50f);
        Approx.SameRotation(a, Quaternion.Lerp(a, b, -1f));
        Approx.SameRotation(b, Quaternion.Lerp(a, b, 3f));
        var middle = Quaternion.Lerp(a, b, 0.3f);
        // A component-wise blend of two unit quaternions is shorter than 1, so Lerp has to
        // normalize its result.
        Assert.Equal(1f, MathF.Sqrt(Quaternion.Dot(middle, middle)), 5);
    }

    /// <summary>
    /// No row has forward parallel to upwards, since the checks below need a defined up direction;
    /// the parallel case has its own test. Neither vector has to be unit length or perpendicular to
    /// the other.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookRotationTable => new()
    {
        { Vector3.forward, Vector3.up },
        { Vector3.right, Vector3.up },
        { new Vector3(1f, 2f, -3f), Vector3.up },
        { new Vector3(-4f, 0.5f, 1f), new Vector3(0f, 3f, 0f) },
        { new Vector3(0f, 0f, 1f), Vector3.right },
        { new Vector3(1f, 1f, 1f), new Vector3(0f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(LookRotationTable))]
    public void LookRotationPointsForwardWithUpTowardsUpwards(Vector3 forward, Vector3 upwards)
    {
        var q = Quaternion.LookRotation(forward, upwards);
        var up = q * Vector3.up;
        Approx.Equal(forward.normalized, q * Vector3.forward);
        // Up must be perpendicular to forward, and right perpendicular to the hint. That still
        // leaves two opposite solutions, and the sign test between these checks picks the upright
        // one.
        Assert.Equal(0f, Vector3.Dot(up, forward), 4);
        Assert.True(Vector3.Dot(up, upwards) > 0f);
        Assert.Equal(0f, Vector3.Dot(q * Vector3.right, upwards), 4);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, -2f, 0f, 180f, 0f)]
    [InlineData(1f, 0f, 1f, 0f, 45f, 0f)]
    public void LookRotationWithDefaultUpIsAYaw(float fx, float fy, float fz, float ex, float ey, float ez) =>
        Approx.SameRotation(Quaternion.Euler(ex, ey, ez), Quaternion.LookRotation(new Vector3(fx, fy, fz)));

    /// <summary>
    /// Looking straight along the default up leaves right undefined, because the cross product is
    /// zero. A substitute must still face the requested way. A zero forward gives the identity.
    /// </summary>
    [Fact]
    public void LookRotationAlongUpStillFacesForward()
    {
        Approx.SameRotation(Quaternion.Euler(90f, 0f, 0f), Quaternion.LookRotation(Vector3.down));
        Approx.Equal(Vector3.up, Quaternion.LookRotation(new Vector3(0f, 5f, 0f)) * Vector3.forward);
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
    }

    /// <summary>
    /// The opposite pairs are the hard rows: their cross product is zero, so some perpendicular
    /// axis must be chosen. The last row is only nearly opposite, where that cross product is tiny
    /// and easily loses accuracy.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToTable => new()
    {
        { Vector3.forward, Vector3.right },
        { new Vector3(1f, 2f, 3f), new Vector3(-2f, 0.5f, 1f) },
        { new Vector3(0f, 3f, 0f), new Vector3(0f, 3f, 0f) },
        { Vector3.up, Vector3.down },
        { Vector3.right, new Vector3(-5f, 0f, 0f) },
        { new Vector3(1f, 2f, 3f), new Vector3(-1f, -2f, -3f) },
        { new Vector3(1f, 0f, 0f), new Vector3(-1f, 0.001f, 0f) },
    };

    [Theory]
    [MemberData(nameof(FromToTable))]
    public void FromToRotationTurnsOneDirectionOntoTheOther(Vector3 from, Vector3 to)
    {
        var q = Quaternion.FromToRotation(from, to);
        Approx.Equal(to.normalized, q * from.normalized, 1e-4f);
        Assert.Equal(1f, MathF.Sqrt(Quaternion.Dot(q, q)), 5);
    }

    [Fact]
    public void FromToRotationIsTheSmallestTurn()
    {
        var from = new Vector3(1f, 2f, 3f);
        var to = new Vector3(-2f, 0.5f, 1f);
        var q = Quaternion.FromToRotation(from, to);
        var axis = Vector3.Cross(from, to);
        // The smallest turn rotates about the axis perpendicular to both directions, so that axis
        // must stay where it is. A result with extra twist about the target would still map one
        // direction onto the other but would fail here.
        Approx.Equal(axis, q * axis, 1e-4f);
        Assert.Equal(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.identity, q), 3);
        Assert.Equal(Quaternion.identity, Quaternion.FromToRotation(Vector3.zero, to));
    }

    /// <summary>
    /// A step larger than the remaining 90 degrees ends on the target. A negative step turns away
    /// from it, here to a yaw of -10.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 90f)]
    [InlineData(-10f, -10f)]
    public void RotateTowardsStepsWithoutOvershoot(float maxDegrees, float expectedYaw)
    {
        var result = Quaternion.RotateTowards(Quaternion.identity, Quaternion.Euler(0f, 90f, 0f), maxDegrees);
        Approx.SameRotation(Quaternion.Euler(0f, expectedYaw, 0f), result);
    }

    [Fact]
    public void ToStringUsesInvariantCulture() =>
        Assert.Equal("(0.00000, 0.50000, 0.00000, 1.00000)", InvariantText.UnderCommaCulture(() => new Quaternion(0f, 0.5f, 0f, 1f).ToString()));
}
