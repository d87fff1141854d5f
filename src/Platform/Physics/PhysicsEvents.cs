using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace CannonClash.Platform;

/// <summary>
/// Buffers the events of a step and hands them to components on the main thread, in an order fixed by shape ids
/// (never by thread or hash order): exits owed by colliders that left the simulation since the last dispatch, then
/// the step's contact begins, trigger exits and trigger enters, each sorted by the pair's ids. Handlers may change
/// anything; exits owed by colliders they take out are dispatched at the end of the same pass.
/// </summary>
/// <remarks>
/// An event goes to every awake, not destroyed component of the collider's object and, when the collider belongs
/// to a body on another object, of the body's object, as long as that object is active; the component's enabled
/// flag does not matter.
/// </remarks>
internal sealed class PhysicsEvents
{
    /// <summary>Room the event buffers start with: a crowd's fight queues hundreds in one step, and growing mid-fight allocates.</summary>
    private const int StartingRoom = 512;

    private readonly Engine _engine;
    private readonly List<ContactRecord> _contacts = new(StartingRoom);
    private readonly List<TriggerRecord> _triggers = new(StartingRoom);
    private readonly List<TriggerRecord> _owed = new(StartingRoom);
    private readonly Contact _contact;
    private readonly SphereCollider _placeholder;
    private bool _dispatching;

    public PhysicsEvents(Engine engine)
    {
        _engine = engine;
        BeginCollideHandler = OnBeginCollide;
        // Placeholder colliders for the reused record; replaced before every delivery.
        _placeholder = new SceneObject("Contact").AddComponent<SphereCollider>();
        _contact = new Contact(_placeholder, _placeholder);
    }

    /// <summary>The handler every simulated body's contact-begin event is bound to (one delegate for all).</summary>
    public Action<Arbiter> BeginCollideHandler { get; }

    // The records order themselves (the default sort of comparable structs allocates nothing).
    private struct ContactRecord : IComparable<ContactRecord>
    {
        public ulong KeyA, KeyB;
        public Collider A, B;
        public Rigidbody? BodyA, BodyB;

        public readonly int CompareTo(ContactRecord other)
        {
            int c = KeyA.CompareTo(other.KeyA);
            return c != 0 ? c : KeyB.CompareTo(other.KeyB);
        }
    }

    private struct TriggerRecord : IComparable<TriggerRecord>
    {
        public ulong KeyTrigger, KeyOther;
        public Collider Trigger, Other;
        public Rigidbody? TriggerBody, OtherBody;
        public bool Enter;

        /// <summary>Exits before enters, then by the pair's ids.</summary>
        public readonly int CompareTo(TriggerRecord other)
        {
            if (Enter != other.Enter) return Enter ? 1 : -1;
            int c = KeyTrigger.CompareTo(other.KeyTrigger);
            return c != 0 ? c : KeyOther.CompareTo(other.KeyOther);
        }
    }

    /// <summary>Contact begins buffered by the last step (before dispatch).</summary>
    public int PendingContacts => _contacts.Count;

    /// <summary>Records a new contact pair (called inside the step, on the stepping thread).</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        var b1 = (BodyEntry)arbiter.Body1.Tag!;
        var b2 = (BodyEntry)arbiter.Body2.Tag!;
        var a = b1.FindCollider(key.Key1) ?? b2.FindCollider(key.Key1);
        var b = b2.FindCollider(key.Key2) ?? b1.FindCollider(key.Key2);
        if (a == null || b == null) return;
        var ea = a.Owner!;
        var eb = b.Owner!;
        if (key.Key1 < key.Key2)
            _contacts.Add(new ContactRecord { KeyA = key.Key1, KeyB = key.Key2, A = a, B = b, BodyA = ea.Component, BodyB = eb.Component });
        else
            _contacts.Add(new ContactRecord { KeyA = key.Key2, KeyB = key.Key1, A = b, B = a, BodyA = eb.Component, BodyB = ea.Component });
    }

    /// <summary>Records a trigger enter or exit found after the step.</summary>
    public void AddTriggerEvent(ulong keyTrigger, ulong keyOther, Collider trigger, Collider other, bool enter)
    {
        _triggers.Add(new TriggerRecord
        {
            KeyTrigger = keyTrigger, KeyOther = keyOther, Trigger = trigger, Other = other,
            TriggerBody = trigger.Owner?.Component, OtherBody = other.Owner?.Component, Enter = enter,
        });
    }

    /// <summary>Queues the exit of an overlap that ended because a collider left the simulation.</summary>
    public void QueueOwedExit(ulong keyTrigger, ulong keyOther, Collider trigger, Collider other)
    {
        _owed.Add(new TriggerRecord
        {
            KeyTrigger = keyTrigger, KeyOther = keyOther, Trigger = trigger, Other = other,
            TriggerBody = trigger.Owner?.Component ?? trigger.AttachedRigidbody,
            OtherBody = other.Owner?.Component ?? other.AttachedRigidbody, Enter = false,
        });
    }

    /// <summary>Delivers everything buffered, in order. Re-entrant calls (from handlers) do nothing.</summary>
    public void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Exits owed from before this step come first, so that a collider taken out and put back in between
            // steps sees its exit before its new enter.
            int owedBefore = _owed.Count;
            for (int i = 0; i < owedBefore; i++) DeliverTrigger(_owed[i]);

            CollectionsMarshal.AsSpan(_contacts).Sort();
            ulong lastA = 0, lastB = 0;
            for (int i = 0; i < _contacts.Count; i++)
            {
                var r = _contacts[i];
                // Both bodies of a pair raise the begin: deliver it once.
                if (i > 0 && r.KeyA == lastA && r.KeyB == lastB) continue;
                lastA = r.KeyA;
                lastB = r.KeyB;
                DeliverContact(r.A, r.BodyA, r.B);
                DeliverContact(r.B, r.BodyB, r.A);
            }
            _contacts.Clear();
            _contact.Set(_placeholder, _placeholder); // the reused record keeps no collider alive between steps

            CollectionsMarshal.AsSpan(_triggers).Sort();
            for (int i = 0; i < _triggers.Count; i++) DeliverTrigger(_triggers[i]);
            _triggers.Clear();

            for (int i = owedBefore; i < _owed.Count; i++) DeliverTrigger(_owed[i]);
            _owed.Clear();
        }
        finally
        {
            _dispatching = false;
        }
    }

    /// <summary>
    /// Forgets the owed exits that no live object would receive (both sides were destroyed, as with an unloaded
    /// scene), so they keep nothing of it alive until the next step.
    /// </summary>
    public void DropUndeliverable()
    {
        if (_dispatching) return;
        _owed.RemoveAll(static r => Gone(r.Trigger, r.TriggerBody) && Gone(r.Other, r.OtherBody));

        static bool Gone(Collider c, Rigidbody? body) => c.SceneObject.IsDestroyed && (body == null || body.SceneObject.IsDestroyed);
    }

    /// <summary>Forgets everything buffered (the world is going away).</summary>
    public void Clear()
    {
        _contacts.Clear();
        _triggers.Clear();
        _owed.Clear();
    }

    private void DeliverContact(Collider self, Rigidbody? selfBody, Collider other)
    {
        var obj = self.SceneObject;
        _contact.Set(self, other);
        DeliverContactTo(obj);
        if (selfBody != null && selfBody.SceneObject != obj) DeliverContactTo(selfBody.SceneObject);
    }

    private void DeliverContactTo(SceneObject obj)
    {
        var comps = obj.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            // Only types that handle contacts are called (the base hook does nothing).
            if ((Lifecycle.HooksOf(c) & HookMask.ContactBegin) == 0 || !CanReceive(c)) continue;
            try
            {
                c.OnContactBegin(_contact);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"OnContactBegin of {c} failed: {ex}");
            }
        }
    }

    private void DeliverTrigger(in TriggerRecord r)
    {
        var triggerObj = r.Trigger.SceneObject;
        DeliverTriggerTo(triggerObj, r.Other, r.Enter);
        if (r.TriggerBody != null && r.TriggerBody.SceneObject != triggerObj) DeliverTriggerTo(r.TriggerBody.SceneObject, r.Other, r.Enter);
        var otherObj = r.Other.SceneObject;
        DeliverTriggerTo(otherObj, r.Trigger, r.Enter);
        if (r.OtherBody != null && r.OtherBody.SceneObject != otherObj) DeliverTriggerTo(r.OtherBody.SceneObject, r.Trigger, r.Enter);
    }

    private void DeliverTriggerTo(SceneObject obj, Collider other, bool enter)
    {
        var comps = obj.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if ((Lifecycle.HooksOf(c) & (enter ? HookMask.TriggerEnter : HookMask.TriggerExit)) == 0 || !CanReceive(c)) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                _engine.Log.Error($"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {c} failed: {ex}");
            }
        }
    }

    private static bool CanReceive(Component c) =>
        c is not Transform && c.Awoken && !c.DestroyedFlag && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyed;
}
