/*
 * Tests what Object.Instantiate copies, which references it redirects, and when the copies receive
 * their lifecycle calls. Holder has one field for each copying rule, so a single clone of a small
 * tree can check them together. The remaining tests cover active and inactive templates, placement
 * under a parent, and a destroyed original. Those about callbacks clear Calls after building the
 * template, since adding components to active objects records calls too.
 */
using Ky.Engine.Core;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Core;

public sealed class InstantiateTests : EngineFixture
{
    [Serializable]
    public sealed class Stats
    {
        public int Level;
        public List<string> Tags = new();
        public Transform? Anchor;
    }

    /// <summary>
    /// Lacks the Serializable attribute that Stats has, so a Holder field of this type is not
    /// carried over to a clone.
    /// </summary>
    public sealed class Sheet
    {
        public int Value;
    }

    public sealed class Holder : Behaviour
    {
        public int Count;
        public string Title = "";
        public Vector3 Offset;
        public Transform? Target;
        public Holder? Partner;
        public GameObject? Outside;
        public Transform[] Points = [];
        public List<Holder?> Others = new();
        public Stats Stats = new();
        public Sheet? NotSerializable = new();
        public Action? Callback;
        /// <summary>
        /// Private but marked, so it is copied, while the unmarked private field below is not. The
        /// properties further down let the test reach both.
        /// </summary>
        [SerializeField] int m_secret;
        int m_private;
        [NonSerialized] public int Skipped;

        public int Secret { get => m_secret; set => m_secret = value; }

        public int Private { get => m_private; set => m_private = value; }
    }

    [Fact]
    public void ReferencesInsideTheTreePointToTheCopiesAndOthersStay()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("enemy");
        var barrel = new GameObject("barrel");
        barrel.transform.SetParent(template.transform);
        var holder = template.AddComponent<Holder>();
        var barrelHolder = barrel.AddComponent<Holder>();
        holder.Count = 3;
        holder.Title = "boss";
        holder.Offset = new Vector3(1, 2, 3);
        holder.Target = barrel.transform;
        holder.Partner = barrelHolder;
        holder.Outside = outside;
        // One point lies inside the cloned tree and one outside, so the copied array must mix a
        // redirected reference with an untouched one.
        holder.Points = [barrel.transform, outside.transform];
        holder.Others = [barrelHolder, null];
        holder.Stats = new Stats { Level = 7, Tags = ["a"], Anchor = barrel.transform };
        holder.Secret = 42;
        holder.Private = 9;
        holder.Skipped = 5;
        holder.Callback = () => { };
        holder.NotSerializable!.Value = 11;

        // Passing a component clones its whole GameObject with the children and returns the
        // matching component on the copy.
        var copy = Object.Instantiate(holder);

        Assert.NotSame(holder, copy);
        Assert.Equal("enemy(Clone)", copy.name);
        // Only the root's name gains "(Clone)"; the child keeps its own, which is why it can be
        // found as "barrel".
        var copiedBarrel = copy.transform.Find("barrel");
        Assert.NotNull(copiedBarrel);
        Assert.NotSame(barrel.transform, copiedBarrel);
        Assert.Equal(3, copy.Count);
        Assert.Equal("boss", copy.Title);
        Assert.Equal(new Vector3(1, 2, 3), copy.Offset);
        Assert.Same(copiedBarrel, copy.Target);
        Assert.Same(copiedBarrel.GetComponent<Holder>(), copy.Partner);
        Assert.Same(outside, copy.Outside);
        Assert.Equal([copiedBarrel, outside.transform], copy.Points);
        // Arrays, lists and serializable objects must be new instances, or a change to the clone
        // would reach the template.
        Assert.NotSame(holder.Points, copy.Points);
        Assert.Equal([copiedBarrel.GetComponent<Holder>(), null], copy.Others);
        Assert.NotSame(holder.Stats, copy.Stats);
        Assert.Equal(7, copy.Stats.Level);
        Assert.Equal(["a"], copy.Stats.Tags);
        Assert.NotSame(holder.Stats.Tags, copy.Stats.Tags);
        Assert.Same(copiedBarrel, copy.Stats.Anchor);
        Assert.Equal(42, copy.Secret);
        // Fields that are not copied hold what the copy's own construction gave them: 0 here
        // instead of 9, and below a fresh Sheet with 0 instead of 11.
        Assert.Equal(0, copy.Private);
        Assert.Equal(0, copy.Skipped);
        Assert.Null(copy.Callback);
        Assert.Equal(0, copy.NotSerializable!.Value);
    }

    [Fact]
    public void AnActiveTemplateCopyAwakensBeforeInstantiateReturnsAndStartsNextFrame()
    {
        var template = new GameObject("t");
        var child = new GameObject("c");
        child.transform.SetParent(template.transform);
        template.AddComponent<Probe>();
        child.AddComponent<SilentProbe>();
        Calls.Clear();

        var copy = Object.Instantiate(template);

        // Each object gets Awake and OnEnable as a pair before its child's turn comes, and all of
        // it happens without a host step.
        Assert.Equal(["t(Clone).Awake", "t(Clone).OnEnable", "c.Awake", "c.OnEnable"], Calls);
        Calls.Clear();
        Host.Step(0.02f);
        // The template is active as well and runs in the same frame, so the check looks for one
        // entry instead of comparing the whole list.
        Assert.Contains("t(Clone).Start", Calls);
        Assert.True(copy.activeInHierarchy);
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInactiveCopyWithoutCallbacks()
    {
        var template = new GameObject("t");
        // The component is disabled as well as its object inactive, so activating the copy later
        // gives Awake but no OnEnable.
        template.AddComponent<SilentProbe>().enabled = false;
        template.SetActive(false);
        Calls.Clear();

        var copy = Object.Instantiate(template);

        Assert.Empty(Calls);
        Assert.False(copy.activeSelf);
        Assert.False(copy.GetComponent<SilentProbe>()!.enabled);
        copy.SetActive(true);
        Assert.Equal(["t(Clone).Awake"], Calls);
    }

    [Fact]
    public void ACopyUnderAParentKeepsTheLocalPlacementOrTheWorldOneWhenAsked()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var template = new GameObject("t");
        template.transform.position = new Vector3(1, 2, 3);
        template.layer = 5;

        // The parent sits at x = 10. Kept as a local position, (1, 2, 3) ends at x = 11 in the
        // world; with worldPositionStays it remains at x = 1. The third copy has no parent and
        // takes the given position instead of the template's.
        var local = Object.Instantiate(template, parent.transform);
        var world = Object.Instantiate(template, parent.transform, worldPositionStays: true);
        var placed = Object.Instantiate(template, new Vector3(4, 5, 6), Quaternion.identity);

        Assert.Equal(new Vector3(11, 2, 3), local.transform.position);
        Assert.Equal(new Vector3(1, 2, 3), world.transform.position);
        Assert.Equal(new Vector3(4, 5, 6), placed.transform.position);
        Assert.Equal(5, local.layer);
        Assert.Same(parent.transform, local.transform.parent);
    }

    [Fact]
    public void ADestroyedOriginalIsRefused()
    {
        var template = new GameObject("t");
        // The immediate form is needed, because Destroy would leave the template alive until the
        // end of the frame.
        Object.DestroyImmediate(template);
        Assert.Throws<ArgumentException>(() => Object.Instantiate(template));
    }
}
