namespace Ky.Engine.Animation;

/// <summary>Evaluates keyframes in time order: straight lines between keys, held flat before the first and after the last.</summary>
internal static class KeyframeCurve
{
    internal static float Evaluate(Keyframe[] keys, float time)
    {
        if (keys.Length == 0)
            return 0f;
        if (time <= keys[0].time)
            return keys[0].value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].time)
                continue;
            var (a, b) = (keys[i - 1], keys[i]);
            var span = b.time - a.time;
            return span <= 0f ? b.value : a.value + (b.value - a.value) * ((time - a.time) / span);
        }
        return keys[^1].value;
    }

    /// <summary>What is wrong with the keys, for the content builder: times that go back.</summary>
    internal static string? Problem(Keyframe[]? keys)
    {
        if (keys is null || keys.Length == 0)
            return "has no keys";
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].time < keys[i - 1].time)
                return $"key {i} (time {keys[i].time}) comes before key {i - 1} (time {keys[i - 1].time})";
        }
        return null;
    }
}
