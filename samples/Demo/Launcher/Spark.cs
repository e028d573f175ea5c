using Ky.Engine.Core;

namespace Ky.Demo;

/// <summary>Rises for a while, then destroys itself and tells the director.</summary>
internal sealed class Spark : Behaviour
{
    public float Lifetime;
    public Director? Director;

    protected override void Start() => Destroy(gameObject, Lifetime);

    protected override void Update() => transform.Translate(new Vector3(0, Time.deltaTime, 0));

    protected override void OnDestroy()
    {
        if (Object.IsAlive(Director))
            Director.BurntOut++;
    }
}
