/*
 * Add collects pairs during a step, and one Dispatch call then compares them with the step before,
 * sends the moments and empties the list for the next step. Send mirrors a pair for its two sides,
 * and Deliver calls the matching handler on the target object's components. _lastSeen links the
 * steps, so Dispatch needs step numbers that rise by one per call.
 */
using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Physics;

/// <summary>Turns the pairs found in each step into enter, stay and exit moments. A pair found in two steps in a
/// row stays; one no longer found (apart, disabled, destroyed) exits once. Both sides hear about it: the
/// components on each collider's object and, when different, on its body's object.</summary>
internal sealed class PairEvents
{
    enum Moment
    {
        Enter,
        Stay,
        Exit,
    }

    struct Pair
    {
        public long Key;
        public Collider A, B;
        public Body? BodyA, BodyB;
        public bool Trigger;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    /// <summary>
    /// Maps a pair's key to the step that last found it; the entry goes when the exit is sent.
    /// </summary>
    readonly Dictionary<long, int> _lastSeen = new();
    List<Pair> _current = new();
    List<Pair> _previous = new();

    /// <summary>
    /// Forgets pairs without sending exits; a pair found afterwards enters anew.
    /// </summary>
    public void Clear()
    {
        _lastSeen.Clear();
        _current.Clear();
        _previous.Clear();
    }

    /// <param name="normal">From b toward a.</param>
    /// <param name="relativeVelocity">a's velocity minus b's.</param>
    public void Add(Collider a, Body? bodyA, Collider b, Body? bodyB, bool trigger, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        // Sorting the ids gives a pair the same key whichever collider comes first: 7 and 3 in
        // either order put 3 in the upper half and 7 in the lower.
        int low = Math.Min(a.InstanceId, b.InstanceId), high = Math.Max(a.InstanceId, b.InstanceId);
        // Instance ids are positive, so the top bit is free to tell triggers from contacts.
        long key = ((long)low << 32) | (uint)high | (trigger ? long.MinValue : 0L);
        _current.Add(new Pair
        {
            Key = key,
            A = a,
            B = b,
            BodyA = bodyA,
            BodyB = bodyB,
            Trigger = trigger,
            Point = point,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
        });
    }

    public void Dispatch(int step)
    {
        for (int i = 0; i < _current.Count; i++)
        {
            var pair = _current[i];
            // Found in step 4 and again in 5, a pair stays; missing in 6, it exits there, and
            // found in 7 it enters again.
            bool stays = _lastSeen.TryGetValue(pair.Key, out int seen) && seen == step - 1;
            _lastSeen[pair.Key] = step;
            Send(pair, stays ? Moment.Stay : Moment.Enter);
        }
        for (int i = 0; i < _previous.Count; i++)
        {
            var pair = _previous[i];
            if (_lastSeen.TryGetValue(pair.Key, out int seen) && seen == step) continue;
            _lastSeen.Remove(pair.Key);
            // The exit reuses the stored pair, so its point, normal and velocity date from the
            // last step that found it.
            Send(pair, Moment.Exit);
        }
        (_previous, _current) = (_current, _previous);
        // After the swap this is the older list; clearing it lets the next step reuse its storage.
        _current.Clear();
    }

    static void Send(in Pair pair, Moment moment)
    {
        SendToSide(pair.A, pair.BodyA, pair.B, pair.BodyB, pair, moment, pair.Normal, pair.RelativeVelocity);
        // Negated so that on both sides the normal points toward self and the velocity is self
        // minus other.
        SendToSide(pair.B, pair.BodyB, pair.A, pair.BodyA, pair, moment, -pair.Normal, -pair.RelativeVelocity);
    }

    static void SendToSide(Collider self, Body? body, Collider other, Body? otherBody, in Pair pair, Moment moment, Vector3 normal, Vector3 relativeVelocity)
    {
        var contact = new Contact(other, otherBody, self, pair.Point, normal, relativeVelocity);
        Deliver(self.SceneObject, pair.Trigger, moment, contact);
        // Without the object comparison, a collider on its body's own object would hear the same
        // moment twice.
        if (body is not null && body.SceneObject != self.SceneObject) Deliver(body.SceneObject, pair.Trigger, moment, contact);
    }

    static void Deliver(SceneObject target, bool trigger, Moment moment, in Contact contact)
    {
        var components = target.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // Checked right before the call, since an earlier handler may have disabled or
            // destroyed this component.
            if (!c.enabledNotified || !c.IsAlive) continue;
            try
            {
                if (trigger)
                {
                    switch (moment)
                    {
                        case Moment.Enter: c.WhenTriggerEnter(contact.Other); break;
                        case Moment.Stay: c.WhenTriggerStay(contact.Other); break;
                        default: c.WhenTriggerExit(contact.Other); break;
                    }
                }
                else
                {
                    switch (moment)
                    {
                        case Moment.Enter: c.WhenContactEnter(contact); break;
                        case Moment.Stay: c.WhenContactStay(contact); break;
                        default: c.WhenContactExit(contact); break;
                    }
                }
            }
            catch (Exception ex)
            {
                // Caught per component, so a throwing handler doesn't keep the remaining ones from
                // hearing the moment.
                Logger.Exception(ex);
            }
        }
    }
}
