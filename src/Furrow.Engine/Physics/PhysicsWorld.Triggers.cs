namespace Furrow.Engine;

public sealed partial class PhysicsWorld
{
    private sealed class Contact
    {
        public Collider a = null!, b = null!;
        public long key;
        public int lastSeen;
        public bool isNew, dead;
    }

    private readonly List<Contact> _contacts = new();
    private readonly Dictionary<long, Contact> _contactIndex = new();
    private readonly Stack<Contact> _contactPool = new();
    private int _busy;

    /// <summary>Trigger contacts alive now (entered and not yet exited).</summary>
    public int TriggerContactCount => _contactIndex.Count;

    private static long KeyOf(Collider x, Collider y)
    {
        uint a = (uint)x.InstanceId, b = (uint)y.InstanceId;
        return a < b ? ((long)a << 32) | b : ((long)b << 32) | a;
    }

    /// <summary>
    /// Trigger pairs: one side a trigger, at least one side on a rigidbody (its own or a parent's), not both on the
    /// same body. Each mover looks up its neighbours in the grid; a pair of movers is taken from the lower id.
    /// </summary>
    private void DetectTriggers()
    {
        int step = StepCount;
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (!m.IsAvailable) continue;
            _scratch.Clear();
            _grid.Query(m.aabbMin, m.aabbMax, ++_stamp, _scratch, _colliders);
            for (int k = 0; k < _scratch.Count; k++)
            {
                var c = _scratch[k];
                if (ReferenceEquals(c, m) || !c.IsAvailable) continue;
                if (!m.isTrigger && !c.isTrigger) continue;
                if (c.body is not null)
                {
                    if (ReferenceEquals(c.body, m.body)) continue;
                    if (c.InstanceId < m.InstanceId) continue; // the other mover reports this pair
                }
                if (LayersIgnored(m, c)) continue;
                if (!Obb.Overlap(m.box, c.box)) continue;
                Touch(m, c, step);
            }
        }
    }

    private void Touch(Collider m, Collider c, int step)
    {
        long key = KeyOf(m, c);
        if (_contactIndex.TryGetValue(key, out var ct))
        {
            ct.lastSeen = step;
            return;
        }
        ct = _contactPool.Count > 0 ? _contactPool.Pop() : new Contact();
        ct.a = m;
        ct.b = c;
        ct.key = key;
        ct.lastSeen = step;
        ct.isNew = true;
        ct.dead = false;
        _contacts.Add(ct);
        _contactIndex.Add(key, ct);
    }

    private enum Phase { Enter, Stay, Exit }

    private void DispatchTriggers()
    {
        int step = StepCount;
        _busy++;
        try
        {
            // Contacts made by callbacks' side effects wait for the next step; the count is taken now.
            int n = _contacts.Count;
            for (int i = 0; i < n; i++)
            {
                var ct = _contacts[i];
                if (ct.dead) continue;
                if (ct.lastSeen != step || !ct.a.IsAvailable || !ct.b.IsAvailable)
                {
                    Kill(ct);
                    continue;
                }
                if (ct.isNew)
                {
                    ct.isNew = false;
                    Deliver(Phase.Enter, ct.a, ct.b);
                    if (!ct.dead) Deliver(Phase.Enter, ct.b, ct.a);
                }
                else
                {
                    Deliver(Phase.Stay, ct.a, ct.b);
                    if (!ct.dead) Deliver(Phase.Stay, ct.b, ct.a);
                }
            }
        }
        finally
        {
            _busy--;
        }
        CompactContacts();
    }

    /// <summary>The collider was switched off, deactivated or destroyed: its contacts end now, with exits.</summary>
    internal void OnColliderUnavailable(Collider c)
    {
        _busy++;
        try
        {
            for (int i = 0; i < _contacts.Count; i++)
            {
                var ct = _contacts[i];
                if (!ct.dead && (ReferenceEquals(ct.a, c) || ReferenceEquals(ct.b, c))) Kill(ct);
            }
        }
        finally
        {
            _busy--;
        }
        CompactContacts();
    }

    private void Kill(Contact ct)
    {
        ct.dead = true;
        _contactIndex.Remove(ct.key);
        // A contact that never raised its enter ends silently.
        if (ct.isNew) return;
        Deliver(Phase.Exit, ct.a, ct.b);
        Deliver(Phase.Exit, ct.b, ct.a);
    }

    private void CompactContacts()
    {
        if (_busy > 0) return;
        int w = 0;
        for (int i = 0; i < _contacts.Count; i++)
        {
            var ct = _contacts[i];
            if (ct.dead)
            {
                ct.a = null!;
                ct.b = null!;
                _contactPool.Push(ct);
                continue;
            }
            _contacts[w++] = ct;
        }
        if (w < _contacts.Count) _contacts.RemoveRange(w, _contacts.Count - w);
    }

    /// <summary>
    /// Raises the callback on the behaviours of <paramref name="self"/>'s own object. A switched-off behaviour still
    /// hears its triggers (so a contact can switch it back on); an object that is inactive or destroyed, or a
    /// behaviour torn down already, hears nothing.
    /// </summary>
    private static void Deliver(Phase phase, Collider self, Collider other)
    {
        if (!self.IsAttached) return;
        var go = self.gameObject;
        if (go.destroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        if (self.destroyed && ContainsRef(comps, self)) return; // the whole object is going
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.HasTriggerCallbacks || b.destroyed || !b.awoken) continue;
            if (b.enabled && !b.enableRaised) continue; // being torn down
            if (!go.activeInHierarchy) return;
            switch (phase)
            {
                case Phase.Enter: b.RaiseTriggerEnter(other); break;
                case Phase.Stay: b.RaiseTriggerStay(other); break;
                case Phase.Exit: b.RaiseTriggerExit(other); break;
            }
        }
    }

    private static bool ContainsRef(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], c)) return true;
        return false;
    }
}
