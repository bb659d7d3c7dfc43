using System.Numerics;

namespace Furrow.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Two solid boxes of different dynamic bodies that lie close enough to touch this step.</summary>
    private struct BodyContact
    {
        public Collider a, b;
    }

    private readonly List<BodyContact> _bodyContacts = new();

    /// <summary>Slack around a box when looking for bodies it may touch: a push in one pair can reach a neighbour.</summary>
    private const float ContactMargin = 0.25f;

    private const int ContactPasses = 4;

    /// <summary>
    /// Groups bodies for contact: a body hanging on a driving joint belongs to the head of its chain (a tractor,
    /// its trailer, the trailer's trailer). A group is pushed as one, by the inverse of its whole mass; a group
    /// whose head is kinematic does not give way. Also notes every joint's two bodies, driving or not, since
    /// jointed bodies never push each other (a drawbar overlaps the hitch it hangs on).
    /// </summary>
    private void PrepareContactGroups()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.contactRoot = null;
            b.contactGroup.Clear();
            b.jointPartners.Clear();
            b.contactMoved = b.contactShifted = b.contactNearStatic = false;
            b.contactOffset = Vector3.Zero;
        }
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.destroyed || !j.IsAttached) continue;
            var self = j.body;
            var other = j.connectedBody;
            if (self is null || other is null || ReferenceEquals(self, other)) continue;
            self.jointPartners.Add(other);
            other.jointPartners.Add(self);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsAvailable) continue;
            var root = b;
            // Bounded walk: a loop of joints must not hang the step (its bodies are partners anyway).
            for (int n = 0; n < 32 && root.drivingJoint?.connectedBody is { } next && !ReferenceEquals(next, b); n++) root = next;
            b.contactRoot = root;
            root.contactGroup.Add(b);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var root = _bodies[i];
            if (root.contactGroup.Count == 0) continue;
            float mass = 0f;
            for (int k = 0; k < root.contactGroup.Count; k++) mass += root.contactGroup[k].mass;
            root.groupInverseMass = root.isKinematic || !(mass > 0f) || !float.IsFinite(mass) ? 0f : 1f / mass;
        }
    }

    /// <summary>Same body, same chain of joints, or a joint between the two (either way round).</summary>
    private static bool AreJoined(Rigidbody a, Rigidbody b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.contactRoot is not null && ReferenceEquals(a.contactRoot, b.contactRoot)) return true;
        var p = a.jointPartners;
        for (int i = 0; i < p.Count; i++)
            if (ReferenceEquals(p[i], b)) return true;
        return false;
    }

    /// <summary>A wall <paramref name="m"/> could be shoved into (so its body needs the push-out after a contact pass).</summary>
    private bool IsBlockingStatic(Collider m, Collider o)
        => !o.isTrigger && o is BoxCollider && IsSolidStatic(o) && o.aabbMax.Y > m.aabbMin.Y + stepHeight && o.IsAvailable;

    private static bool IsContactBox(Collider c)
        => c is BoxCollider && !c.isTrigger && c.IsAvailable
            && c.body is { } b && !b.isKinematic && b.IsAvailable && b.contactRoot is not null;

    /// <summary>
    /// Solid contact between dynamic bodies in the ground plane: overlapping boxes are parted along their shallowest
    /// ground axis, each side moving by its share of the inverse mass, and the closing speed along that axis is
    /// taken out (no bounce). Static walls have the last word: a body shoved into one is pushed back out of it.
    /// </summary>
    private void SolveBodyContacts()
    {
        GatherBodyContacts();
        if (_bodyContacts.Count == 0) return;
        bool anyMoved = false;
        for (int pass = 0; pass < ContactPasses; pass++)
        {
            if (!ResolveBodyContacts()) break;
            anyMoved = true;
            // Boxes were moved as the pairs went; transforms follow once per pass.
            for (int i = 0; i < _bodies.Count; i++)
            {
                var b = _bodies[i];
                if (!b.contactMoved) continue;
                var t = b.transform;
                t.position += b.contactOffset;
                b.contactOffset = Vector3.Zero;
                // Only a body with a wall within reach (seen when the pairs were gathered) needs the push-out.
                if (!b.contactNearStatic) b.contactMoved = false;
            }
            PushOut(onlyMoved: true);
        }
        if (!anyMoved) return;
        // Others find the moved boxes through the grid (trigger detection, queries).
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.contactShifted) continue;
            for (int k = 0; k < b.colliders.Count; k++)
                if (b.colliders[k].inGrid) _grid.Update(b.colliders[k]);
        }
    }

    private void GatherBodyContacts()
    {
        _bodyContacts.Clear();
        var pad = new Vector3(ContactMargin, 0f, ContactMargin);
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (!IsContactBox(m)) continue;
            var mb = m.body!;
            _scratch.Clear();
            _grid.Query(m.aabbMin - pad, m.aabbMax + pad, ++_stamp, _scratch, _colliders);
            for (int k = 0; k < _scratch.Count; k++)
            {
                var o = _scratch[k];
                if (!mb.contactNearStatic && IsBlockingStatic(m, o)) mb.contactNearStatic = true;
                // Both sides are movers: the pair is taken from the lower slot.
                if (o.slot <= m.slot || !IsContactBox(o)) continue;
                var ob = o.body!;
                if (AreJoined(mb, ob)) continue;
                if (mb.contactRoot!.groupInverseMass + ob.contactRoot!.groupInverseMass <= 0f) continue;
                if (LayersIgnored(m, o)) continue;
                _bodyContacts.Add(new BodyContact { a = m, b = o });
            }
        }
    }

    /// <summary>One pass over the close pairs; true when any pair overlapped and was parted.</summary>
    private bool ResolveBodyContacts()
    {
        bool any = false;
        for (int i = 0; i < _bodyContacts.Count; i++)
        {
            var a = _bodyContacts[i].a;
            var b = _bodyContacts[i].b;
            float yOverlap = MathF.Min(a.aabbMax.Y, b.aabbMax.Y) - MathF.Max(a.aabbMin.Y, b.aabbMin.Y);
            if (yOverlap <= 1e-3f) continue;
            if (a.aabbMin.X > b.aabbMax.X || a.aabbMax.X < b.aabbMin.X || a.aabbMin.Z > b.aabbMax.Z || a.aabbMax.Z < b.aabbMin.Z) continue;
            var ra = a.body!.contactRoot!;
            var rb = b.body!.contactRoot!;
            float wa = ra.groupInverseMass, wb = rb.groupInverseMass, w = wa + wb;
            if (!(w > 0f)) continue;
            // Where a stood from b at the start of the step: a pair that met fast is parted back the way it came.
            var aBefore = b.box.center + (a.stepStartCenter - b.stepStartCenter);
            if (!Penetration2D(a.box, a.groundAxis, b.box, b.groundAxis, aBefore, out float depth, out var n) || !float.IsFinite(depth)) continue;
            var push = n * (depth + 1e-4f);
            if (wa > 0f) Shift(ra, push * (wa / w));
            if (wb > 0f) Shift(rb, push * (-wb / w));
            float closing = Vector3.Dot(a.body.rawVelocity - b.body.rawVelocity, n);
            if (closing < 0f)
            {
                // A plastic hit along the normal: momentum kept, relative approach gone, sliding along kept.
                var impulse = n * (-closing / w);
                if (wa > 0f) Kick(ra, impulse * wa);
                if (wb > 0f) Kick(rb, impulse * -wb);
            }
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Moves a whole group by the same offset, so the joints within it stay as they were. The boxes move at once
    /// (a pure translation); the transforms take the summed offset at the end of the pass.
    /// </summary>
    private static void Shift(Rigidbody root, Vector3 offset)
    {
        if (!Mathf.IsFinite(offset)) return;
        var g = root.contactGroup;
        for (int i = 0; i < g.Count; i++)
        {
            var m = g[i];
            var sum = m.contactOffset + offset;
            if (!Mathf.IsFinite(m.transform.position + sum)) continue;
            m.contactOffset = sum;
            m.contactMoved = m.contactShifted = true;
            for (int k = 0; k < m.colliders.Count; k++)
            {
                var c = m.colliders[k];
                c.box.center += offset;
                c.aabbMin += offset;
                c.aabbMax += offset;
            }
        }
    }

    private static void Kick(Rigidbody root, Vector3 dv)
    {
        if (!Mathf.IsFinite(dv)) return;
        var g = root.contactGroup;
        for (int i = 0; i < g.Count; i++)
        {
            var v = g[i].rawVelocity + dv;
            if (Mathf.IsFinite(v)) g[i].rawVelocity = v;
        }
    }
}
