using System.Collections;
using Ky.Engine.Core;
using Ky.Engine.Tasks;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// Shakes its object about where it stands, along smooth Perlin noise: each frame of the shake offsets the local
/// position by <see cref="PositionScale"/> and the rotation by <see cref="RotationScale"/> (degrees) times noise in
/// -1..1, walking the noise by <see cref="shakeSpeed"/> / 200 a frame; then it eases back and ends exactly where it
/// started. Main thread only.
/// </summary>
[LuaBind]
public sealed class Shaker : Behaviour
{
    // The start is moved along the noise until it lies near the middle, so a shake starts close to the origin.
    const float CalmLow = 0.475f;
    const float CalmHigh = 0.525f;
    const int CalmSearchSteps = 10_000;

    public Vector3 PositionScale = new(1f, 1f, 0f);
    public Vector3 RotationScale = Vector3.zero;
    public int shakeSpeed = 50;

    [NonSerialized]
    public Vector3 origin;

    [NonSerialized]
    public Quaternion originRotation = Quaternion.identity;

    Coroutine? m_shake;

    /// <summary>
    /// Shakes for <paramref name="duration"/> seconds of game time at <paramref name="power"/> (0 or less keeps the
    /// current <see cref="shakeSpeed"/>). A shake already running stops and the object goes back to its origin first.
    /// Nothing happens while the object is inactive.
    /// </summary>
    public void Shake(float duration, int power)
    {
        ThrowIfDestroyed();
        if (m_shake is not null)
        {
            StopCoroutine(m_shake);
            m_shake = null;
            transform.localPosition = origin;
            transform.localRotation = originRotation;
        }
        if (!gameObject.activeInHierarchy)
            return;
        shakeSpeed = power <= 0 ? shakeSpeed : power;
        m_shake = StartCoroutine(Shaking(duration));
    }

    IEnumerator Shaking(float duration)
    {
        var node = transform;
        origin = node.localPosition;
        originRotation = node.localRotation;
        var speed = shakeSpeed / 200f;
        var nx = Random.value * 10f;
        var ny = Random.value * 100f;
        for (var i = 0; i < CalmSearchSteps && Mathf.PerlinNoise(nx, ny) is < CalmLow or > CalmHigh; i++)
            nx += 0.05f;
        var euler = originRotation.eulerAngles;
        var step = 0f;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var position = new Vector3(
                Offset(PositionScale.x, nx + step, ny),
                Offset(PositionScale.y, nx + 0.41f * step, ny + 0.41f * step),
                Offset(PositionScale.z, nx, ny + step));
            var rotation = new Vector3(
                Offset(RotationScale.x, nx - step, ny),
                Offset(RotationScale.y, nx - 0.41f * step, ny - 0.41f * step),
                Offset(RotationScale.z, nx, ny - step));
            node.localRotation = Quaternion.Euler(euler + rotation);
            node.localPosition = origin + position;
            step += speed;
            elapsed += Time.deltaTime;
            yield return null;
        }
        var fromPosition = node.localPosition;
        var fromRotation = node.localRotation;
        var t = 0f;
        while (t < 1f)
        {
            node.localPosition = Vector3.Lerp(fromPosition, origin, Mathf.Clamp01(t));
            node.localRotation = Quaternion.Lerp(fromRotation, originRotation, t);
            t += shakeSpeed / 50f;
            yield return null;
        }
        node.localPosition = origin;
        node.localRotation = originRotation;
        m_shake = null;
    }

    // An axis of scale 0 stays still, whatever the noise.
    static float Offset(float scale, float u, float v) => scale == 0f ? 0f : scale * (2f * Mathf.PerlinNoise(u, v) - 1f);
}
