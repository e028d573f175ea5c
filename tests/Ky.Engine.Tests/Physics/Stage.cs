using Ky.Engine.Core;
using Ky.Engine.Physics;

namespace Ky.Engine.Tests.Physics;

/// <summary>Builds the same small physics scenes in 3D or in 2D, so that contact tests run in both.</summary>
internal static class Stage
{
    /// <summary>"" for 3D hooks, "2D" for 2D ones, as the hook names end.</summary>
    public static string Suffix(bool twoD) => twoD ? "2D" : "";

    /// <summary>An object at <paramref name="x"/> with a unit box collider (a trigger if asked) and a <see cref="ContactProbe"/>.</summary>
    public static GameObject Box(string name, bool twoD, float x, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0f, 0f);
        if (twoD)
            go.AddComponent<BoxCollider2D>().isTrigger = trigger;
        else
            go.AddComponent<BoxCollider>().isTrigger = trigger;
        go.AddComponent<ContactProbe>();
        return go;
    }

    /// <summary>Adds a body of the object's kind; kinematic unless asked, without gravity.</summary>
    public static GameObject WithBody(this GameObject go, bool twoD, bool kinematic = true, float velocityX = 0f)
    {
        if (twoD)
        {
            var body = go.AddComponent<Rigidbody2D>();
            body.isKinematic = kinematic;
            body.gravityScale = 0f;
            body.velocity = new Vector2(velocityX, 0f);
        }
        else
        {
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = kinematic;
            body.useGravity = false;
            body.velocity = new Vector3(velocityX, 0f, 0f);
        }
        return go;
    }

    public static Behaviour Collider(this GameObject go, bool twoD) =>
        twoD ? go.GetComponent<Collider2D>()! : go.GetComponent<Collider>()!;

    public static void MoveTo(this GameObject go, float x) => go.transform.position = new Vector3(x, 0f, 0f);
}
