using Ky.Engine.Core;

namespace Ky.Demo;

/// <summary>The headless demo scene: a spinner with an orbiting child, and a director that spawns short-lived sparks.</summary>
internal static class DemoScene
{
    internal static void Build(Scene scene)
    {
        var spinner = new GameObject("Spinner");
        spinner.AddComponent<Spinner>().DegreesPerSecond = 90f;
        var orbiter = new GameObject("Orbiter");
        orbiter.transform.SetParent(spinner.transform, worldPositionStays: false);
        orbiter.transform.localPosition = new Vector3(0, 0, 2);

        var spark = new GameObject("Spark");
        spark.AddComponent<Spark>().Lifetime = 1f;
        spark.SetActive(false);

        var director = new GameObject("Director").AddComponent<Director>();
        director.SparkTemplate = spark;
        director.Interval = 0.5f;
    }
}
