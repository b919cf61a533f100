/*
 * Answers ray, swept-sphere and overlap queries by asking Jitter2's dynamic tree for candidate
 * shapes and turning what they report into hits or colliders. BeginQuery first stores the layer
 * mask and trigger choice in fields, and Accept reads those fields for each candidate, so one
 * query must finish before the next begins. The nearest-hit ray casts let the tree do the whole
 * search, while the list-filling queries gather proxies into a shared scratch list, test each
 * shape exactly and merge shapes of the same collider. Results are appended to the caller's list,
 * and merging and sorting touch just the part added by the current call.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sandlot.Engine.Mathematics;

namespace Sandlot.Engine.Physics;

/// <summary>
/// Ray casts, sphere casts and overlap tests against the colliders in the world. Every query takes a layer mask
/// (bit n set = layer n counts) and whether triggers count. Queries run on the calling thread between steps.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Stands in for an infinite range. A point at infinite distance would not be finite: along (1,
    /// 0, 0) the Y and Z parts become 0 times infinity, which is NaN, and the sweep's bounding box
    /// would be useless.
    /// </summary>
    private const float FarAway = 1e7f;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    /// <summary>
    /// Candidates of the query in progress. Cleared before each gathering and reused, so its
    /// storage carries over from one query to the next.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _queryProxies = [];
    /// <summary>
    /// Shared by the queries that return an array or a single hit. It is emptied before use so old
    /// hits cannot leak in, and after use so it does not keep colliders reachable.
    /// </summary>
    private readonly List<RaycastHit> _hitScratch = [];
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Null except while RaycastExcluding runs. BeginQuery does not reset it, so the other queries
    /// depend on it having been put back to null.
    /// </summary>
    private BodyLink? _queryExclude;

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!CheckRay(ray.Origin, ray.Direction, maxDistance))
        {
            return false;
        }

        BeginQuery(layerMask, triggers);
        var max = Math.Min(maxDistance, FarAway);
        // The result lambda counts lengths of the direction vector from the origin, so it is a
        // distance in world units when the direction has length one.
        if (!_jitter.DynamicTree.RayCast(Conv.J(ray.Origin), Conv.J(ray.Direction), max, RayFilterFor(), null, out var proxy, out var normal, out var lambda)
            || proxy is not IColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(ray.GetPoint(lambda), HitNormal(normal, ray.Direction), lambda, shape.Collider);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal) =>
        Raycast(ray, out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider a ray meets within <paramref name="maxDistance"/>, one hit each (its nearest), nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        _hitScratch.Clear();
        RaycastAll(ray, _hitScratch, maxDistance, layerMask, triggers);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="RaycastAll(Ray, float, int, TriggerInteraction)"/>, adding to <paramref name="results"/>; returns the number added.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        if (!CheckRay(ray.Origin, ray.Direction, maxDistance))
        {
            return 0;
        }

        // Must come before the loop: Accept reads the mask and trigger choice stored here.
        BeginQuery(layerMask, triggers);
        var max = Math.Min(maxDistance, FarAway);
        var origin = Conv.J(ray.Origin);
        var direction = Conv.J(ray.Direction);
        // Entries before this index were in the list already and belong to the caller; merging,
        // sorting and the returned count begin here.
        var start = results.Count;
        _queryProxies.Clear();
        var sink = new ProxySink(_queryProxies);
        // A coarse pass that collects proxies whose bounding boxes the ray meets. It is not given
        // the range, so the loop below has to drop hits beyond max.
        _jitter.DynamicTree.Query(ref sink, in origin, in direction);
        foreach (var proxy in _queryProxies)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape)
            {
                continue;
            }

            if (!shape.RayCast(in origin, in direction, out var normal, out var lambda) || lambda > max || lambda < 0f)
            {
                continue;
            }

            // Several shapes may lead to the same collider, so the hit is merged rather than
            // simply added.
            AddNearest(results, start, new RaycastHit(ray.GetPoint(lambda), HitNormal(normal, ray.Direction), lambda, ((IColliderShape)proxy).Collider));
        }

        SortByDistance(results, start);
        return results.Count - start;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> along a ray and reports every collider it meets within
    /// <paramref name="maxDistance"/>, one hit each with the distance the sphere travelled, nearest first.
    /// Colliders the sphere overlaps at its start are hit at distance 0.
    /// </summary>
    public RaycastHit[] SphereCastAll(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        _hitScratch.Clear();
        SphereCastAll(ray, radius, _hitScratch, maxDistance, layerMask, triggers);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        return result;
    }

    /// <summary>
    /// Appends to the given list and returns the number added, 0 when the ray or radius is refused.
    /// Candidates come from one box around the whole sweep, then each shape is swept against
    /// exactly.
    /// </summary>
    public int SphereCastAll(Ray ray, float radius, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        if (!CheckRay(ray.Origin, ray.Direction, maxDistance) || !CheckRadius(radius))
        {
            return 0;
        }

        BeginQuery(layerMask, triggers);
        var max = Math.Min(maxDistance, FarAway);
        var start = results.Count;
        var end = ray.GetPoint(max);
        // Covers the sphere at both ends and so everything between. From the origin along (1, 0,
        // 0) with max 10 and radius 0.5 it spans (-0.5, -0.5, -0.5) to (10.5, 0.5, 0.5). A
        // diagonal sweep gives a box much larger than its path, which is why the exact test
        // follows.
        var box = new JBoundingBox(Conv.J(Vector3.Min(ray.Origin, end) - new Vector3(radius)), Conv.J(Vector3.Max(ray.Origin, end) + new Vector3(radius)));
        _queryProxies.Clear();
        var sink = new ProxySink(_queryProxies);
        _jitter.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        // A sphere looks the same however it is turned, so no real orientation is needed.
        var identity = JQuaternion.Identity;
        var origin = Conv.J(ray.Origin);
        var sweep = Conv.J(ray.Direction);
        foreach (var proxy in _queryProxies)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape)
            {
                continue;
            }

            if (!shape.Sweep(in sphere, in identity, in origin, in sweep, out var pointA, out var pointB, out var normal, out var lambda) || lambda > max)
            {
                continue;
            }

            var n = Conv.V(normal);
            // A normal too short to normalise, as can happen when the shapes already overlap, is
            // replaced by the reversed ray direction.
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -ray.Direction;
            // Reported normals face against the sweep. Moving along (0, -1, 0), a normal of (0,
            // -1, 0) has a dot product of 1 and is flipped to (0, 1, 0).
            if (Vector3.Dot(n, ray.Direction) > 0f)
            {
                n = -n;
            }

            // A negative lambda is kept as a hit at distance 0. Such a hit has the sphere's
            // starting centre as its point, not a contact on the surface.
            var distance = Math.Max(0f, lambda);
            var point = distance <= 0f ? ray.Origin : Conv.V(pointB);
            AddNearest(results, start, new RaycastHit(point, n, distance, ((IColliderShape)proxy).Collider));
            _ = pointA;
        }

        // Needed after the loop because candidates arrive in tree order and merging replaces hits
        // in place.
        SortByDistance(results, start);
        return results.Count - start;
    }

    /// <summary>The nearest hit of a swept sphere.</summary>
    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        hit = default;
        _hitScratch.Clear();
        // Runs the full sweep over every candidate; the sorted result puts the nearest hit at
        // index 0. On a miss nothing was added, so the scratch list is still empty at the early
        // return.
        if (SphereCastAll(ray, radius, _hitScratch, maxDistance, layerMask, triggers) == 0)
        {
            return false;
        }

        hit = _hitScratch[0];
        _hitScratch.Clear();
        return true;
    }

    /// <summary>Every collider overlapping a sphere, each once.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, triggers);
        return [.. list];
    }

    /// <summary>
    /// Appends to the given list in tree order, unsorted, and returns the number added. A collider
    /// the caller's list held beforehand is added again, since duplicates are looked for just among
    /// this call's entries.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        if (!MathEx.IsFinite(center) || !CheckRadius(radius))
        {
            // CheckRadius logs its own refusal, and a bad centre short-circuits past it, so a
            // refused call writes one log line either way.
            if (!MathEx.IsFinite(center))
            {
                _world.Log.Error($"Physics refused an overlap test at {center}");
            }

            return 0;
        }

        BeginQuery(layerMask, triggers);
        var start = results.Count;
        var c = Conv.J(center);
        var box = new JBoundingBox(Conv.J(center - new Vector3(radius)), Conv.J(center + new Vector3(radius)));
        _queryProxies.Clear();
        var sink = new ProxySink(_queryProxies);
        _jitter.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        foreach (var proxy in _queryProxies)
        {
            if (!Accept(proxy) || proxy is not RigidBodyShape shape)
            {
                continue;
            }

            var collider = ((IColliderShape)proxy).Collider;
            // Done before the exact test, which spares that test for further shapes of a collider
            // already found.
            if (Contains(results, start, collider))
            {
                continue;
            }

            var body = shape.RigidBody;
            // The shape is placed by its body's orientation and position, the sphere by the
            // identity rotation and its centre.
            if (NarrowPhase.Overlap(sphere, shape, identity, body.Orientation, c, body.Position))
            {
                results.Add(collider);
            }
        }

        return results.Count - start;
    }

    /// <summary>Whether anything overlaps a sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        // Collects the complete overlap list and looks at the count, so a refused centre or radius
        // also answers false.
        return OverlapSphere(center, radius, list, layerMask, triggers) > 0;
    }

    /// <summary>
    /// Call this before Accept or RayFilterFor. Any trigger setting other than Ignore or Collide
    /// falls back to QueriesHitTriggers.
    /// </summary>
    private void BeginQuery(int layerMask, TriggerInteraction triggers)
    {
        _queryMask = layerMask;
        _queryTriggers = triggers switch
        {
            TriggerInteraction.Ignore => false,
            TriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
    }

    /// <summary>A ray cast that skips one body's colliders and every trigger (the wheels' suspension rays).</summary>
    internal bool RaycastExcluding(Vector3 origin, Vector3 direction, float maxDistance, BodyLink exclude, out RaycastHit hit)
    {
        // Works without CheckRay and the FarAway cap, so the origin, direction and range reach
        // Jitter2 as the caller gave them.
        hit = default;
        BeginQuery(AllLayers, TriggerInteraction.Ignore);
        _queryExclude = exclude;
        try
        {
            // Passes the filter directly instead of going through RayFilterFor, since leaving a
            // body out always needs one.
            if (!_jitter.DynamicTree.RayCast(Conv.J(origin), Conv.J(direction), maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda)
                || proxy is not IColliderShape shape)
            {
                return false;
            }

            hit = new RaycastHit(origin + (direction * lambda), HitNormal(normal, direction), lambda, shape.Collider);
            return true;
        }
        finally
        {
            // Runs on a hit, a miss or an exception; otherwise later queries would go on skipping
            // this body.
            _queryExclude = null;
        }
    }

    /// <summary>
    /// Decides whether a candidate counts in the current query, from the fields set by BeginQuery
    /// and RaycastExcluding. Proxies that do not belong to a collider are refused.
    /// </summary>
    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: var collider })
        {
            return false;
        }

        if (_queryExclude != null && collider.Body == _queryExclude)
        {
            return false;
        }

        if (collider.IsTrigger && !_queryTriggers)
        {
            return false;
        }

        // Layer 3 gives the bit 8: a mask of 12 (layers 2 and 3) accepts it, a mask of 4 does not.
        // The comparison is with zero, not "greater than", because layer 31 sets the sign bit and
        // makes the result negative.
        return (_queryMask & (1 << collider.SceneObject.Layer)) != 0;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) => Accept(proxy);

    /// <summary>
    /// The filter for the query begun: none when it would accept every collider (all layers, no body left out, and triggers
    /// counted or none in the world), which spares Jitter2 a call for every shape the ray reaches.
    /// </summary>
    private DynamicTree.RayCastFilterPre? RayFilterFor() =>
        _queryMask == AllLayers && _queryExclude == null && (_queryTriggers || _triggers.Count == 0) ? null : _rayPre;

    private bool SweepFilter(IDynamicTreeProxy proxy) => Accept(proxy);

    /// <summary>
    /// An infinite range passes, as callers cap it afterwards, and so does zero. A NaN or negative
    /// range, or a non-finite origin or direction, is logged and refused.
    /// </summary>
    private bool CheckRay(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (MathEx.IsFinite(origin) && MathEx.IsFinite(direction) && !float.IsNaN(maxDistance) && maxDistance >= 0f)
        {
            return true;
        }

        _world.Log.Error($"Physics refused a ray from {origin} along {direction} for {maxDistance}");
        return false;
    }

    /// <summary>
    /// The unit normal of a ray hit. Jitter2 reports a zero normal for a ray that starts inside a shape; normalising it
    /// would give NaN, so such a hit faces back along the ray.
    /// </summary>
    internal static Vector3 HitNormal(in JVector normal, Vector3 direction)
    {
        var n = Conv.V(normal);
        var lengthSquared = n.LengthSquared();
        // Compares squared lengths, so the limit is a length of one millionth.
        if (lengthSquared > 1e-12f && float.IsFinite(lengthSquared))
        {
            return Vector3.Normalize(n);
        }

        // With a zero normal and direction (0, 0, 2) the result is (0, 0, -1). A direction too
        // short to normalise gives straight up, so the result is still a unit vector.
        return direction.LengthSquared() > 1e-12f ? Vector3.Normalize(-direction) : Vector3.UnitY;
    }

    /// <summary>
    /// Zero is allowed and makes the sphere a point; negative, infinite and NaN radii are logged
    /// and refused.
    /// </summary>
    private bool CheckRadius(float radius)
    {
        if (float.IsFinite(radius) && radius >= 0f)
        {
            return true;
        }

        _world.Log.Error($"Physics refused radius {radius}");
        return false;
    }

    /// <summary>
    /// Keeps one hit per collider from start onwards. If a collider is listed at distance 5 and a
    /// hit at 3 arrives, the entry is overwritten in place; a hit at 5 or more is dropped.
    /// </summary>
    private static void AddNearest(List<RaycastHit> results, int start, RaycastHit hit)
    {
        for (var i = start; i < results.Count; i++)
        {
            if (results[i].Collider == hit.Collider)
            {
                if (hit.Distance < results[i].Distance)
                {
                    results[i] = hit;
                }

                return;
            }
        }

        results.Add(hit);
    }

    private static bool Contains(List<Collider> results, int start, Collider collider)
    {
        for (var i = start; i < results.Count; i++)
        {
            if (results[i] == collider)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Sorts from start to the end, leaving earlier entries alone. Distances 5, 2, 4 become 2, 5, 4
    /// and then 2, 4, 5. The strict comparison keeps hits at equal distance in the order they were
    /// found.
    /// </summary>
    private static void SortByDistance(List<RaycastHit> results, int start)
    {
        // Insertion sort: hit lists are short and this keeps the sort allocation-free.
        for (var i = start + 1; i < results.Count; i++)
        {
            var item = results[i];
            var j = i - 1;
            while (j >= start && results[j].Distance > item.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = item;
        }
    }
}
