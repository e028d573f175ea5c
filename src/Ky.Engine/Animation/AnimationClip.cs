using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.UI;

namespace Ky.Engine.Animation;

/// <summary>
/// Keyframed transform and colour values over <see cref="length"/> seconds, played by an <see cref="Animator"/>
/// (see <see cref="AnimationCurveBinding"/> for what it can animate). A data object: content writes it as an
/// ".anim.json" source. Main thread only.
/// </summary>
public sealed class AnimationClip : ScriptableObject
{
    const string KnownProperties = "localPosition, localEulerAngles or localScale with .x, .y or .z, or color with .r, .g, .b or .a";

    public float length = 1f;
    public bool loop;
    public AnimationCurveBinding[] curves = [];

    /// <summary>
    /// Sets every animated value below <paramref name="root"/> to its value at <paramref name="time"/> seconds
    /// (as given: a caller that loops wraps the time itself). Objects the paths do not find are left alone.
    /// </summary>
    public void SampleAnimation(GameObject root, float time)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(root);
        foreach (var curve in curves)
        {
            var target = curve.path.Length == 0 ? root.transform : root.transform.Find(curve.path);
            if (target is not null)
                Apply(target, curve.property, curve.Evaluate(time));
        }
    }

    /// <summary>What keeps the clip from playing as written, one line each: unknown properties, keys out of order, a negative length.</summary>
    public IReadOnlyList<string> Problems()
    {
        ThrowIfDestroyed();
        var problems = new List<string>();
        if (length < 0f)
            problems.Add($"the length {length} is negative");
        for (var i = 0; i < curves.Length; i++)
        {
            var curve = curves[i];
            if (!IsKnown(curve.property))
                problems.Add($"curve {i}: unknown property '{curve.property}' (it is {KnownProperties})");
            if (KeyframeCurve.Problem(curve.keys) is { } problem)
                problems.Add($"curve {i} ({curve.property}): {problem}");
        }
        return problems;
    }

    static bool IsKnown(string? property) => property switch
    {
        "localPosition.x" or "localPosition.y" or "localPosition.z" => true,
        "localEulerAngles.x" or "localEulerAngles.y" or "localEulerAngles.z" => true,
        "localScale.x" or "localScale.y" or "localScale.z" => true,
        "color.r" or "color.g" or "color.b" or "color.a" => true,
        _ => false,
    };

    static void Apply(Transform target, string property, float value)
    {
        var dot = property.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0)
            return;
        var axis = property[(dot + 1)..];
        switch (property[..dot])
        {
            case "localPosition":
                target.localPosition = With(target.localPosition, axis, value);
                break;
            case "localEulerAngles":
                target.localEulerAngles = With(target.localEulerAngles, axis, value);
                break;
            case "localScale":
                target.localScale = With(target.localScale, axis, value);
                break;
            case "color":
                ApplyColor(target.gameObject, axis, value);
                break;
        }
    }

    static Vector3 With(Vector3 vector, string axis, float value)
    {
        switch (axis)
        {
            case "x": vector.x = value; break;
            case "y": vector.y = value; break;
            case "z": vector.z = value; break;
        }
        return vector;
    }

    static void ApplyColor(GameObject target, string channel, float value)
    {
        if (target.GetComponent<Graphic>() is { } graphic)
            graphic.color = WithChannel(graphic.color, channel, value);
        else if (target.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.color = WithChannel(sprite.color, channel, value);
    }

    static Color WithChannel(Color color, string channel, float value)
    {
        switch (channel)
        {
            case "r": color.r = value; break;
            case "g": color.g = value; break;
            case "b": color.b = value; break;
            case "a": color.a = value; break;
        }
        return color;
    }
}
