using System.Buffers;
using Ky.Engine.Core;

namespace Ky.Engine.Physics;

/// <summary>
/// The colliders of one kind (3D or 2D) that are in the world, and their contacts from step to step: finds
/// the overlapping pairs on each step and calls the enter, stay and exit hooks on both sides' behaviours.
/// A contact whose collider leaves the world ends at once, with its exit call. Main thread only.
/// </summary>
internal abstract class ContactSpace<TCollider, TBody>
    where TCollider : Behaviour
    where TBody : Behaviour
{
    readonly SweepAndPrune m_broadPhase = new();
    TCollider?[] m_colliders = new TCollider?[32];
    TBody?[] m_bodies = new TBody?[32];
    readonly Dictionary<long, Contact> m_contacts = new();
    readonly List<(int A, int B)> m_pairs = new();
    readonly List<(Contact Contact, ContactPhase Phase)> m_due = new();
    readonly List<Contact> m_stale = new();
    int m_step;

    /// <summary>The colliders in the world by slot; free slots are null.</summary>
    internal ReadOnlySpan<TCollider?> Members => m_colliders.AsSpan(0, m_broadPhase.SlotCount);

    internal void Add(TCollider collider)
    {
        ref var slot = ref SlotOf(collider);
        if (slot >= 0)
            return;
        slot = m_broadPhase.Add();
        if (slot >= m_colliders.Length)
        {
            Array.Resize(ref m_colliders, Math.Max(slot + 1, m_colliders.Length * 2));
            Array.Resize(ref m_bodies, m_colliders.Length);
        }
        m_colliders[slot] = collider;
        m_bodies[slot] = null;
    }

    /// <summary>Takes the collider out of the world and ends its contacts, calling their exit hooks now.</summary>
    internal void Remove(TCollider collider)
    {
        ref var slot = ref SlotOf(collider);
        if (slot < 0)
            return;
        m_broadPhase.Remove(slot);
        m_colliders[slot] = null;
        m_bodies[slot] = null;
        slot = -1;
        List<Contact>? ended = null;
        foreach (var contact in m_contacts.Values)
        {
            if (ReferenceEquals(contact.A, collider) || ReferenceEquals(contact.B, collider))
                (ended ??= new List<Contact>()).Add(contact);
        }
        if (ended is null)
            return;
        foreach (var contact in ended)
        {
            m_contacts.Remove(contact.Key);
            contact.Ended = true;
        }
        foreach (var contact in ended)
        {
            if (contact.EnterDelivered)
                Deliver(contact, ContactPhase.Exit);
        }
    }

    /// <summary>One fixed step: refreshes every shape, finds the pairs and makes the calls they are due.</summary>
    internal void Step()
    {
        m_step++;
        var slots = m_broadPhase.SlotCount;
        for (var slot = 0; slot < slots; slot++)
        {
            if (m_colliders[slot] is not { } collider)
                continue;
            m_broadPhase.SetBox(slot, RefreshShape(collider));
            m_bodies[slot] = FindBody(collider);
        }
        m_broadPhase.FindPairs(m_pairs);
        m_due.Clear();
        foreach (var (slotA, slotB) in m_pairs)
            Track(slotA, slotB);
        EndStale();
        // Hooks may take colliders out of the world; their contacts then end at once and skip their later calls.
        foreach (var (contact, phase) in m_due)
        {
            if (phase == ContactPhase.Exit ? !contact.EnterDelivered : contact.Ended)
                continue;
            if (phase == ContactPhase.Enter)
                contact.EnterDelivered = true;
            Deliver(contact, phase);
        }
        m_due.Clear();
    }

    /// <summary>Forgets every collider and contact without calls, as a new host starts.</summary>
    internal void Clear()
    {
        foreach (var collider in Members)
        {
            if (collider is not null)
                SlotOf(collider) = -1;
        }
        Array.Clear(m_colliders);
        Array.Clear(m_bodies);
        m_broadPhase.Clear();
        m_contacts.Clear();
        m_pairs.Clear();
        m_due.Clear();
        m_stale.Clear();
    }

    protected abstract ref int SlotOf(TCollider collider);

    /// <summary>Brings the collider's world shape up to date and answers the box around it.</summary>
    protected abstract Bounds RefreshShape(TCollider collider);

    protected abstract TBody? FindBody(TCollider collider);

    protected abstract bool IsTrigger(TCollider collider);

    /// <summary>Whether two refreshed shapes share a point.</summary>
    protected abstract bool Overlap(TCollider a, TCollider b);

    protected abstract BehaviourHooks HookFor(bool trigger, ContactPhase phase);

    /// <summary>What the hooks of <paramref name="own"/>'s side receive: the other collider for a trigger, a collision record otherwise.</summary>
    protected abstract object Argument(bool trigger, TCollider other, TBody? otherBody, TCollider own, TBody? ownBody);

    void Track(int slotA, int slotB)
    {
        TCollider a = m_colliders[slotA]!, b = m_colliders[slotB]!;
        TBody? bodyA = m_bodies[slotA], bodyB = m_bodies[slotB];
        if ((bodyA is null && bodyB is null) || ReferenceEquals(bodyA, bodyB) || !Overlap(a, b))
            return;
        if (a.GetInstanceID() > b.GetInstanceID())
        {
            (a, b) = (b, a);
            (bodyA, bodyB) = (bodyB, bodyA);
        }
        var key = ((long)a.GetInstanceID() << 32) | (uint)b.GetInstanceID();
        var trigger = IsTrigger(a) || IsTrigger(b);
        if (m_contacts.TryGetValue(key, out var contact))
        {
            if (contact.Trigger == trigger)
            {
                contact.Stamp = m_step;
                contact.BodyA = bodyA;
                contact.BodyB = bodyB;
                m_due.Add((contact, ContactPhase.Stay));
                return;
            }
            // A side became or stopped being a trigger: the old kind of contact ends and the new one begins.
            m_contacts.Remove(key);
            contact.Ended = true;
            m_due.Add((contact, ContactPhase.Exit));
        }
        contact = new Contact(key, a, b, trigger) { Stamp = m_step, BodyA = bodyA, BodyB = bodyB };
        m_contacts.Add(key, contact);
        m_due.Add((contact, ContactPhase.Enter));
    }

    void EndStale()
    {
        foreach (var contact in m_contacts.Values)
        {
            if (contact.Stamp != m_step)
                m_stale.Add(contact);
        }
        foreach (var contact in m_stale)
        {
            m_contacts.Remove(contact.Key);
            contact.Ended = true;
            m_due.Add((contact, ContactPhase.Exit));
        }
        m_stale.Clear();
    }

    void Deliver(Contact contact, ContactPhase phase)
    {
        var hook = HookFor(contact.Trigger, phase);
        SendToSide(contact.A, hook, contact, true);
        // A's hooks may have ended the contact, whose exit then already reached both sides.
        if (phase != ContactPhase.Exit && contact.Ended)
            return;
        SendToSide(contact.B, hook, contact, false);
    }

    void SendToSide(TCollider side, BehaviourHooks hook, Contact contact, bool sideA)
    {
        if (!side.IsAttached || side.Owner.IsDestroyed)
            return;
        var components = side.Owner.ComponentsRaw;
        var receivers = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour && (behaviour.Hooks & hook) != 0)
                receivers++;
        }
        if (receivers == 0)
            return;
        var argument = sideA
            ? Argument(contact.Trigger, contact.B, contact.BodyB, contact.A, contact.BodyA)
            : Argument(contact.Trigger, contact.A, contact.BodyA, contact.B, contact.BodyB);
        // A snapshot, because a hook may add or destroy components of the object it is called on; rented, as a
        // hook may end another contact and so come back here.
        var snapshot = ArrayPool<Behaviour>.Shared.Rent(receivers);
        try
        {
            var count = 0;
            for (var i = 0; i < components.Count && count < receivers; i++)
            {
                if (components[i] is Behaviour behaviour && (behaviour.Hooks & hook) != 0)
                    snapshot[count++] = behaviour;
            }
            for (var i = 0; i < count; i++)
            {
                if (!snapshot[i].IsDestroyed)
                    snapshot[i].RunContactHook(hook, argument);
            }
        }
        finally
        {
            ArrayPool<Behaviour>.Shared.Return(snapshot, clearArray: true);
        }
    }

    sealed class Contact(long key, TCollider a, TCollider b, bool trigger)
    {
        public long Key { get; } = key;
        public TCollider A { get; } = a;
        public TCollider B { get; } = b;
        public bool Trigger { get; } = trigger;
        public TBody? BodyA { get; set; }
        public TBody? BodyB { get; set; }
        public int Stamp { get; set; }
        public bool EnterDelivered { get; set; }
        public bool Ended { get; set; }
    }
}
