/*
 * Start launches one endless coroutine that waits, copies the spark template and counts the copy;
 * the headless run prints the public counters at its end.
 */
using System.Collections;
using Ky.Engine.Core;
using Ky.Engine.Tasks;

namespace Ky.Demo;

/// <summary>Spawns a spark from its template at a fixed interval, from a frame task.</summary>
internal sealed class Director : Behaviour
{
    public GameObject? SparkTemplate;
    public float Interval;
    public int Spawned;
    public int BurntOut;
    public int FixedSteps;

    public int Alive => Spawned - BurntOut;

    protected override void Start() => StartCoroutine(SpawnSparks());

    protected override void FixedUpdate() => FixedSteps++;

    IEnumerator SpawnSparks()
    {
        var wait = new WaitForSeconds(Interval);
        while (true)
        {
            yield return wait;
            var spark = Instantiate(SparkTemplate!);
            // The template is inactive, so its copy gets its Director before it is activated.
            spark.GetComponent<Spark>()!.Director = this;
            spark.SetActive(true);
            Spawned++;
        }
    }
}
