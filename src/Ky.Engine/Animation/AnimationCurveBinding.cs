namespace Ky.Engine.Animation;

/// <summary>
/// One animated value of a clip: <see cref="property"/> of the object at <see cref="path"/> (a chain of child names
/// below the animated object, "" for the object itself) follows <see cref="keys"/>. The properties are
/// "localPosition.x", ".y", ".z", "localEulerAngles.x", ".y", ".z" (degrees), "localScale.x", ".y", ".z", and
/// "color.r", ".g", ".b", ".a" (of the object's UI graphic, else of its sprite renderer).
/// </summary>
[Serializable]
public sealed class AnimationCurveBinding
{
    public string path = "";
    public string property = "";
    public Keyframe[] keys = [];

    /// <summary>The value at <paramref name="time"/> seconds: straight between keys, flat outside them.</summary>
    public float Evaluate(float time) => KeyframeCurve.Evaluate(keys, time);
}
