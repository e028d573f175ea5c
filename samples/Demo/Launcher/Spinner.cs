using Ky.Engine.Core;

namespace Ky.Demo;

/// <summary>Turns its object about the vertical axis.</summary>
internal sealed class Spinner : Behaviour
{
    public float DegreesPerSecond;

    protected override void Update() => transform.Rotate(new Vector3(0, DegreesPerSecond * Time.deltaTime, 0));
}
