/*
 * Checks how game objects and components work as a tree: adding and finding components by type or
 * class name, path lookup, messages sent by method name, and what is refused or reported for wrong
 * or dead objects. Each test builds a small tree of its own and asserts on the references
 * returned. The EngineFixture base supplies Logged, which the message test reads for errors.
 * Receiver notes which of its methods SendMessage reached.
 */
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

public sealed class SceneObjectTests : EngineFixture
{
    /// <summary>
    /// Its two methods are private and have no direct caller here; SendMessage finds them by name,
    /// so renaming one breaks the test without a compile error.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<object?> Received = new();

        void OnLoginResult(string text) => Received.Add(text);

        void Ping() => Received.Add("ping");
    }

    [Fact]
    public void ComponentsAreFoundByGenericTypeTypeAndClassName()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();

        Assert.Same(probe, go.GetComponent<Probe>());
        // A lookup by base class finds the derived component, whereas SilentProbe below finds
        // nothing because no component of that type was added.
        Assert.Same(probe, go.GetComponent<Behaviour>());
        Assert.Same(probe, go.GetComponent(typeof(Probe)));
        Assert.Same(probe, go.GetComponent("Probe"));
        Assert.Same(probe, go.GetComponent(typeof(Probe).FullName!));
        Assert.Same(go.transform, go.GetComponent<Transform>());
        Assert.Null(go.GetComponent<SilentProbe>());
        Assert.Null(go.GetComponent("Missing"));
        // The transform is a component as well, so it is counted beside the probe.
        Assert.Equal(2, go.GetComponents<Component>().Length);
    }

    [Fact]
    public void ScriptsAddAndFindComponentsByClassName()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        // The short class name is enough here, and the full name is accepted by the lookup further
        // down.
        var added = child.AddComponent("SilentProbe");
        Assert.IsType<SilentProbe>(added);
        Assert.Same(added, root.GetComponentInChildren("SilentProbe"));
        Assert.Equal([added], root.GetComponentsInChildren(typeof(SilentProbe).FullName!));
        Assert.Equal([added], child.GetComponents("SilentProbe"));
        // GetComponents looks at the object itself and does not descend, so the child's probe is
        // not seen from the root.
        Assert.Empty(root.GetComponents("SilentProbe"));
        var error = Assert.Throws<ArgumentException>(() => root.AddComponent("NoSuchThing"));
        Assert.Contains("'NoSuchThing'", error.Message);
    }

    [Fact]
    public void ComponentsInChildrenSkipInactiveObjectsUnlessAsked()
    {
        var root = new GameObject("root");
        var on = new GameObject("on");
        var off = new GameObject("off");
        var belowOff = new GameObject("belowOff");
        on.transform.SetParent(root.transform);
        off.transform.SetParent(root.transform);
        belowOff.transform.SetParent(off.transform);
        var onProbe = on.AddComponent<SilentProbe>();
        var offProbe = off.AddComponent<SilentProbe>();
        var belowProbe = belowOff.AddComponent<SilentProbe>();
        // belowOff keeps its own active flag but becomes inactive through its parent, so it is
        // skipped as well.
        off.SetActive(false);

        Assert.Equal([onProbe], root.GetComponentsInChildren<SilentProbe>());
        // The result follows the tree, with a parent ahead of its children.
        Assert.Equal([onProbe, offProbe, belowProbe], root.GetComponentsInChildren<SilentProbe>(includeInactive: true));
        Assert.Same(onProbe, root.GetComponentInChildren<SilentProbe>());
        Assert.Same(offProbe, off.GetComponentInChildren<SilentProbe>(includeInactive: true));
        // The starting object is held to the same rule: it has the probe, but is inactive.
        Assert.Null(off.GetComponentInChildren<SilentProbe>());
        // The search upwards begins with the object itself.
        Assert.Same(onProbe, on.GetComponentInParent<SilentProbe>());
    }

    /// <summary>
    /// A leading slash ties the path to a root object, so /Panel/Button fails because Panel sits
    /// below Root. Without the slash the first name may match at any depth, as Panel/Button does.
    /// Hidden is inactive and is not found in either form.
    /// </summary>
    [Theory]
    [InlineData("/Root/Panel/Button", "Button")]
    [InlineData("/Root", "Root")]
    [InlineData("Panel/Button", "Button")]
    [InlineData("Button", "Button")]
    [InlineData("/Panel/Button", null)]
    [InlineData("/Root/Hidden", null)]
    [InlineData("Hidden", null)]
    [InlineData("/Root/Missing", null)]
    public void FindWalksPathsAndSeesOnlyActiveObjects(string path, string? expected)
    {
        var root = new GameObject("Root");
        var panel = new GameObject("Panel");
        var button = new GameObject("Button");
        var hidden = new GameObject("Hidden");
        panel.transform.SetParent(root.transform);
        button.transform.SetParent(panel.transform);
        hidden.transform.SetParent(root.transform);
        hidden.SetActive(false);

        Assert.Equal(expected, GameObject.Find(path)?.name);
    }

    [Fact]
    public void SendMessageCallsMethodsByNameWithOrWithoutTheArgument()
    {
        var go = new GameObject("SDK");
        var receiver = go.AddComponent<Receiver>();

        go.SendMessage("OnLoginResult", "ok");
        go.SendMessage("Ping");
        Assert.Equal(["ok", "ping"], receiver.Received);
        Assert.Empty(Logged);

        // Both calls have no receiver, but the second says that is fine, so exactly one error may
        // be logged.
        go.SendMessage("Nobody", "x");
        go.SendMessage("Nobody", "x", SendMessageOptions.DontRequireReceiver);
        Assert.Equal(["Error: SendMessage Nobody has no receiver!"], Logged);
    }

    [Fact]
    public void LayersAreZeroToThirtyOne()
    {
        // 31 is the highest layer accepted and 32 the first one refused.
        var go = new GameObject("a") { layer = 31 };
        Assert.Equal(31, go.layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
    }

    [Fact]
    public void AddComponentRefusesASecondTransformAndAbstractTypes()
    {
        var go = new GameObject("a");
        // An object already has a transform from its creation, so a second one is refused; the
        // next two cases are Behaviour itself and a type that is no component.
        Assert.Throws<ArgumentException>(() => go.AddComponent<Transform>());
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(Behaviour)));
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(string)));
    }

    [Fact]
    public void AddingARectTransformTurnsAnObjectIntoAUiObjectKeepingItsPlaceInTheTree()
    {
        var parent = new GameObject("parent");
        var go = new GameObject("a");
        var child = new GameObject("child");
        go.transform.SetParent(parent.transform);
        child.transform.SetParent(go.transform);
        go.transform.localPosition = new Vector3(1, 2, 3);
        // Kept to show that the old transform dies in the swap, so a reference held from before
        // must not be used afterwards.
        var old = go.transform;

        // The new transform takes over the parent, the children and the local position of the one
        // it replaces.
        var rect = go.AddComponent<RectTransform>();

        Assert.Same(rect, go.transform);
        Assert.Same(parent.transform, rect.parent);
        Assert.Same(rect, child.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), rect.localPosition);
        Assert.False(Object.IsAlive(old));
        // Asking again returns the existing RectTransform, where adding a plain Transform throws.
        Assert.Same(rect, go.AddComponent<RectTransform>());
    }

    [Fact]
    public void MembersOfADeadObjectThrowAClearError()
    {
        var go = new GameObject("gone");
        Object.DestroyImmediate(go);
        var error = Assert.Throws<ObjectDestroyedException>(() => go.SetActive(true));
        // The name is still reported after destruction, so the error can say which object was
        // meant.
        Assert.Contains("'gone' has been destroyed", error.Message);
        Assert.False(Object.IsAlive(go));
        Assert.False(Object.IsAlive(null));
    }
}
