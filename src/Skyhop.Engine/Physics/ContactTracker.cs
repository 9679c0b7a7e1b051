using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyhop.Engine;

/// <summary>
/// Turns the library's contact pairs into contact begins: one per touch of two objects, with the relative
/// velocity the two had as the step began, and hands them to both objects' components after the step.
/// </summary>
internal sealed class ContactTracker
{
    // Two objects touching now; a touch lasts as long as the library keeps any contact pair for them, so a
    // pair that the library drops and finds again within the same step is still the same touch.
    private struct Touch
    {
        public GameObject A;
        public GameObject B;
        public bool Seen;
    }

    private struct Begin
    {
        public GameObject A;
        public GameObject B;
        public long OrderA;
        public long OrderB;
        public Vector3 RelativeVelocityOfA;

        public readonly bool Precedes(in Begin other) =>
            OrderA < other.OrderA || (OrderA == other.OrderA && OrderB < other.OrderB);
    }

    private Touch[] _touches = new Touch[8];
    private int _touchCount;
    private Begin[] _begins = new Begin[8];
    private int _beginCount;

    internal int PendingCount => _beginCount;

    /// <summary>
    /// Looks at the contact pairs of one moving body once collision detection has run and before the solver
    /// has changed any velocity.
    /// </summary>
    internal void Scan(PhysicsBody self, float dt)
    {
        var rb = self.Rigid!;
        var a = self.Object;
        foreach (var arbiter in rb.Contacts)
        {
            var otherRb = ReferenceEquals(arbiter.Body1, rb) ? arbiter.Body2 : arbiter.Body1;
            if (otherRb.Tag is not PhysicsBody other)
                continue;
            var b = other.Object;
            if (ReferenceEquals(a, b))
                continue;
            int found = Find(a, b);
            if (found >= 0)
            {
                _touches[found].Seen = true;
                continue;
            }
            if (!Touches(arbiter, dt))
                continue;
            var va = rb.Velocity.ToVector3();
            var vb = other.Velocity;
            AddTouch(a, b);
            AddBegin(a, b, self.Order, other.Order, va - vb);
        }
    }

    /// <summary>Ends the touches whose objects no longer have any contact pair.</summary>
    internal void EndStep()
    {
        int keep = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            if (!_touches[i].Seen)
                continue;
            _touches[keep] = _touches[i];
            _touches[keep].Seen = false;
            keep++;
        }
        Array.Clear(_touches, keep, _touchCount - keep);
        _touchCount = keep;
    }

    /// <summary>Forgets the touches of an object whose body left the world: putting it back touches anew.</summary>
    internal void Forget(GameObject go)
    {
        int keep = 0;
        for (int i = 0; i < _touchCount; i++)
        {
            ref var t = ref _touches[i];
            if (ReferenceEquals(t.A, go) || ReferenceEquals(t.B, go))
                continue;
            _touches[keep++] = t;
        }
        Array.Clear(_touches, keep, _touchCount - keep);
        _touchCount = keep;
    }

    /// <summary>Calls every live component of both objects of each recorded begin, then forgets them.</summary>
    internal void Dispatch(Runtime runtime)
    {
        // Every begin of the step is recorded before the first handler runs, so a handler that destroys an
        // object or changes a velocity takes nothing away from the others. The library lists a body's
        // contacts in an order that can change from one run to the next; when a ball touches two things in
        // one step the last handler decides its velocity, so the begins go out in the bodies' own order.
        SortBegins();
        for (int i = 0; i < _beginCount; i++)
        {
            var begin = _begins[i];
            Deliver(runtime, begin.A, new Contact(begin.B, begin.RelativeVelocityOfA));
            Deliver(runtime, begin.B, new Contact(begin.A, -begin.RelativeVelocityOfA));
        }
        Array.Clear(_begins, 0, _beginCount);
        _beginCount = 0;
    }

    /// <summary>
    /// True when the pair touches in this step: a point overlaps, or a gap the library predicts closes within
    /// the step at the bodies' present speeds. A predicted pair that stays apart is no contact.
    /// </summary>
    private static bool Touches(Arbiter arbiter, float dt)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        uint mask = data.UsageMask;
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        var dv = arbiter.Body1.Velocity - arbiter.Body2.Velocity;
        return ((mask & ContactData.MaskContact0) != 0 && Touches(in data.Contact0, p1, p2, dv, dt))
            || ((mask & ContactData.MaskContact1) != 0 && Touches(in data.Contact1, p1, p2, dv, dt))
            || ((mask & ContactData.MaskContact2) != 0 && Touches(in data.Contact2, p1, p2, dv, dt))
            || ((mask & ContactData.MaskContact3) != 0 && Touches(in data.Contact3, p1, p2, dv, dt));
    }

    private static bool Touches(in ContactData.Contact c, JVector p1, JVector p2, JVector dv, float dt)
    {
        // The normal points from the second body's point towards the first's, so overlap is positive.
        var n = c.Normal;
        float overlap = JVector.Dot(p1 + c.RelativePosition1 - (p2 + c.RelativePosition2), n);
        if (overlap >= 0f)
            return true;
        float closing = -JVector.Dot(dv, n);
        return -overlap <= closing * dt;
    }

    private static void Deliver(Runtime runtime, GameObject go, in Contact contact)
    {
        var components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
            runtime.DispatchContact(components[i], contact);
    }

    private int Find(GameObject a, GameObject b)
    {
        for (int i = 0; i < _touchCount; i++)
        {
            ref var t = ref _touches[i];
            if ((ReferenceEquals(t.A, a) && ReferenceEquals(t.B, b)) || (ReferenceEquals(t.A, b) && ReferenceEquals(t.B, a)))
                return i;
        }
        return -1;
    }

    private void AddTouch(GameObject a, GameObject b)
    {
        if (_touchCount == _touches.Length)
            Array.Resize(ref _touches, _touches.Length * 2);
        _touches[_touchCount++] = new Touch { A = a, B = b, Seen = true };
    }

    private void AddBegin(GameObject a, GameObject b, long orderA, long orderB, Vector3 relative)
    {
        if (_beginCount == _begins.Length)
            Array.Resize(ref _begins, _begins.Length * 2);
        _begins[_beginCount++] = new Begin { A = a, B = b, OrderA = orderA, OrderB = orderB, RelativeVelocityOfA = relative };
    }

    // A step has a handful of begins at most, and they mostly arrive in order: an insertion sort, in place.
    private void SortBegins()
    {
        for (int i = 1; i < _beginCount; i++)
        {
            var item = _begins[i];
            int j = i - 1;
            while (j >= 0 && item.Precedes(in _begins[j]))
            {
                _begins[j + 1] = _begins[j];
                j--;
            }
            _begins[j + 1] = item;
        }
    }
}
