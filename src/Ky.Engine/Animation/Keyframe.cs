namespace Ky.Engine.Animation;

/// <summary>A value at a time, in seconds from the start of a clip.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}
