using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kalvora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>What a pair's callbacks go to, kept so an exit still reaches a body whose collider is gone.</summary>
    sealed record PairTargets(GameObject? TriggerBody, GameObject? OtherBody);

    Dictionary<(Collider trigger, Collider other), PairTargets> overlapping = new();
    Dictionary<(Collider trigger, Collider other), PairTargets> overlappingNext = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<(Collider a, Collider b)> collisionsThisStep = new();
    readonly Dictionary<Arbiter, (Collider, Collider)> liveArbiters = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(Collider, Collider), int> touching = new();
    readonly Dictionary<(Collider, Collider), long> lastTouch = new();
    long collisionStep;
    const int CollisionGraceSteps = 5;

    /// <summary>
    /// Reports trigger overlaps found after the step, then new contacts. A trigger pairs with every
    /// solid collider except when both are static (a static trigger does not see static scenery), and
    /// triggers never pair with each other. Order within a step: all exits, then all enters, then all
    /// stays, each sorted by (trigger, other) creation order; per pair the trigger's side first (its
    /// object, then its rigidbody's object), then the other collider's side likewise. A collider that
    /// is disabled, deactivated or destroyed while overlapping gets its exit at the next step.
    /// </summary>
    public void DispatchTriggers()
    {
        if (disposed) return;
        try
        {
            FindOverlaps();
            if (overlapping.Count == 0 && overlappingNext.Count == 0)
            {
                DispatchCollisions();
                return;
            }
            var exits = overlapping.Where(p => !overlappingNext.ContainsKey(p.Key)).OrderBy(p => Order(p.Key)).ToArray();
            var enters = overlappingNext.Where(p => !overlapping.ContainsKey(p.Key)).OrderBy(p => Order(p.Key)).ToArray();
            var stays = overlappingNext.Where(p => overlapping.ContainsKey(p.Key)).OrderBy(p => Order(p.Key)).ToArray();
            (overlapping, overlappingNext) = (overlappingNext, overlapping);
            overlappingNext.Clear();
            foreach (var p in exits) Send(p.Key, p.Value, 2);
            foreach (var p in enters) Send(p.Key, p.Value, 0);
            foreach (var p in stays) Send(p.Key, p.Value, 1);
            DispatchCollisions();
        }
        catch (Exception ex) { host.ReportException(null, ex); }
    }

    static (int, int) Order((Collider trigger, Collider other) k) => (k.trigger.Id, k.other.Id);

    /// <summary>
    /// Every trigger with the solid colliders it overlaps. A map holds many static triggers (places,
    /// traffic checkpoints) and few moving bodies, so static triggers are found from the moving
    /// bodies' side of the tree; a trigger on a moving body looks for what it touches itself.
    /// </summary>
    void FindOverlaps()
    {
        overlappingNext.Clear();
        foreach (var link in links)
        {
            if (link.Body is not { } body || !link.Collider.IsActiveAndEnabled) continue;
            if (link.IsTrigger)
            {
                if (!body.IsStatic) FindFromTrigger(link, body);
            }
            else if (!body.IsStatic) FindStaticTriggersOver(link, body);
        }
    }

    void FindFromTrigger(ColliderLink link, BodyEntry body)
    {
        foreach (var shape in link.Shapes)
        {
            var ori = body.JBody.Orientation;
            var pos = body.JBody.Position;
            shape.CalculateBoundingBox(ori, pos, out var box);
            candidates.Clear();
            world.DynamicTree.Query(candidates, box);
            foreach (var proxy in candidates)
            {
                if (proxy is not RigidBodyShape other || LinkOf(other) is not { } ol || ol == link || ol.IsTrigger) continue;
                var ob = ol.Body!;
                if (ob == body || !ol.Collider.IsActiveAndEnabled) continue;
                Pair(link, body, shape, ol, ob, other);
            }
        }
    }

    void FindStaticTriggersOver(ColliderLink solid, BodyEntry body)
    {
        foreach (var shape in solid.Shapes)
        {
            shape.CalculateBoundingBox(body.JBody.Orientation, body.JBody.Position, out var box);
            candidates.Clear();
            world.DynamicTree.Query(candidates, box);
            foreach (var proxy in candidates)
            {
                if (proxy is not RigidBodyShape triggerShape || LinkOf(triggerShape) is not { IsTrigger: true } tl) continue;
                if (tl.Body is not { IsStatic: true } tb || !tl.Collider.IsActiveAndEnabled) continue;
                Pair(tl, tb, triggerShape, solid, body, shape);
            }
        }
    }

    void Pair(ColliderLink trigger, BodyEntry tb, RigidBodyShape triggerShape, ColliderLink other, BodyEntry ob, RigidBodyShape otherShape)
    {
        var key = (trigger.Collider, other.Collider);
        if (overlappingNext.ContainsKey(key)) return;
        if (!NarrowPhase.Overlap(triggerShape, otherShape, tb.JBody.Orientation, ob.JBody.Orientation, tb.JBody.Position, ob.JBody.Position)) return;
        overlappingNext[key] = new PairTargets(tb.Owner?.GameObject, ob.Owner?.GameObject);
    }

    void Send((Collider trigger, Collider other) key, PairTargets targets, int kind)
    {
        var (trigger, other) = key;
        host.SendTrigger(trigger.GameObject, other, kind);
        if (targets.TriggerBody != null && targets.TriggerBody != trigger.GameObject) host.SendTrigger(targets.TriggerBody, other, kind);
        host.SendTrigger(other.GameObject, trigger, kind);
        if (targets.OtherBody != null && targets.OtherBody != other.GameObject) host.SendTrigger(targets.OtherBody, trigger, kind);
    }

    /// <summary>The collider behind a shape in the tree, or null for shapes we no longer own.</summary>
    ColliderLink? LinkOf(RigidBodyShape shape)
    {
        if (shape.RigidBody?.Tag is not BodyEntry e) return null;
        if (e.IsStatic) return e.StaticLink;
        return shapeLinks.GetValueOrDefault(shape.ShapeId);
    }

    /// <summary>Contacts are per shape pair; collision callbacks are per collider pair, sent when its first contact begins.</summary>
    void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        var la = LinkOf(key.Key1, arbiter.Body1, arbiter.Body2);
        var lb = LinkOf(key.Key2, arbiter.Body2, arbiter.Body1);
        if (la == null || lb == null || la == lb) return;
        var pair = la.Collider.Id < lb.Collider.Id ? (la.Collider, lb.Collider) : (lb.Collider, la.Collider);
        if (liveArbiters.TryGetValue(arbiter, out var known))
        {
            if (known == pair) return; // raised once per body
            Untouch(known);            // a recycled arbiter whose end we missed
        }
        liveArbiters[arbiter] = pair;
        touching[pair] = touching.GetValueOrDefault(pair) + 1;
        collisionsThisStep.Add(pair);
    }

    void OnEndCollide(Arbiter arbiter)
    {
        if (liveArbiters.Remove(arbiter, out var pair)) Untouch(pair);
    }

    void Untouch((Collider, Collider) pair)
    {
        int n = touching.GetValueOrDefault(pair) - 1;
        if (n > 0) touching[pair] = n;
        else touching.Remove(pair);
    }

    /// <summary>A collider leaving the world ends its contacts, so touching it again is a new collision.</summary>
    void ForgetContacts(Collider c)
    {
        if (touching.Count == 0 && lastTouch.Count == 0) return;
        foreach (var (arbiter, pair) in liveArbiters.ToArray())
            if (pair.Item1 == c || pair.Item2 == c) liveArbiters.Remove(arbiter);
        foreach (var pair in touching.Keys.ToArray())
            if (pair.Item1 == c || pair.Item2 == c) touching.Remove(pair);
        foreach (var pair in lastTouch.Keys.ToArray())
            if (pair.Item1 == c || pair.Item2 == c) lastTouch.Remove(pair);
    }

    /// <summary>
    /// OnCollisionEnter to both sides (collider object, then its rigidbody's object) of each collider
    /// pair that began a contact this step and had not touched in the last <see cref="CollisionGraceSteps"/>
    /// steps: rolling from one triangle of a mesh to the next, with the small hops the solver makes at
    /// their edges, is not a new collision.
    /// </summary>
    void DispatchCollisions()
    {
        collisionStep++;
        if (collisionsThisStep.Count == 0 && touching.Count == 0 && lastTouch.Count == 0) return;
        var pairs = collisionsThisStep.Distinct()
            .Where(p => !lastTouch.TryGetValue(p, out long at) || collisionStep - at > CollisionGraceSteps).ToArray();
        collisionsThisStep.Clear();
        foreach (var p in touching.Keys) lastTouch[p] = collisionStep;
        foreach (var p in pairs) lastTouch[p] = collisionStep;
        if (lastTouch.Count > touching.Count)
            foreach (var (p, at) in lastTouch.ToArray())
                if (collisionStep - at > CollisionGraceSteps) lastTouch.Remove(p);
        foreach (var (a, b) in pairs)
        {
            if (a.Link == null || b.Link == null) continue;
            SendCollision(a.Link, b);
            SendCollision(b.Link, a);
        }
    }

    void SendCollision(ColliderLink self, Collider other)
    {
        host.SendTrigger(self.Collider.GameObject, other, 3);
        var rbObject = self.Body?.Owner?.GameObject;
        if (rbObject != null && rbObject != self.Collider.GameObject) host.SendTrigger(rbObject, other, 3);
    }

    /// <summary>A contact's shape id belongs to a rigidbody's collider, or else to the static body of the two.</summary>
    ColliderLink? LinkOf(ulong shapeId, RigidBody preferred, RigidBody second)
    {
        if (shapeLinks.TryGetValue(shapeId, out var link)) return link;
        if (preferred.Tag is BodyEntry { IsStatic: true } a) return a.StaticLink;
        return second.Tag is BodyEntry { IsStatic: true } b ? b.StaticLink : null;
    }
}
