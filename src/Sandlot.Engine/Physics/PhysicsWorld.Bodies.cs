/*
 * Links engine bodies and colliders to Jitter2 bodies through BodyLink, which the Jitter2 body
 * also carries in its Tag. A running RigidBody takes the running colliders on and below its
 * object, except those under another running body; a collider without such a body gets a static
 * Jitter2 body of its own. Changes to a body's colliders go through RebuildBody, which finds the
 * centre of mass, places the body there, then adds shapes and sets mass. A Jitter2 position is
 * therefore the centre of mass, not the object's origin; ObjectPosition and Teleport convert
 * between the two.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Sandlot.Engine.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sandlot.Engine.Physics;

/// <summary>Bodies and colliders entering and leaving the Jitter2 world.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Gathers the shapes of all colliders during RebuildBody so they go to Jitter2 in one
    /// AddShapes call; empty between rebuilds.
    /// </summary>
    private readonly List<RigidBodyShape> _shapeScratch = [];
    /// <summary>
    /// AttachBody walks this list while DetachCollider rebuilds other bodies, so nothing on that
    /// path may touch it.
    /// </summary>
    private readonly List<Collider> _colliderScratch = [];

    internal void AttachBody(RigidBody body)
    {
        if (body.Link != null)
        {
            return;
        }

        var j = _jitter.CreateRigidBody();
        var link = new BodyLink(j, body.SceneObject, body);
        j.Tag = link;
        j.BeginCollide += _onBegin;
        j.EndCollide += _onEnd;
        body.Link = link;
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        body.Transform.Watcher = body;

        // Take over the running colliders below that now have this body as their nearest one.
        _colliderScratch.Clear();
        CollectColliders(body.SceneObject, body, _colliderScratch);
        foreach (var collider in _colliderScratch)
        {
            // The collider may still sit on a body further up or on a static body of its own.
            // DetachCollider rebuilds the former without it and removes the latter, so no collider
            // is in two bodies.
            if (collider.Body != null)
            {
                DetachCollider(collider);
            }

            link.Colliders.Add(collider);
            collider.Body = link;
            RegisterSpecial(collider);
        }

        // The order matters: RebuildBody gives the link its shapes and centre of mass, and
        // Teleport needs that centre to turn the transform's pose into a Jitter2 position.
        body.ApplyStoredState();
        RebuildBody(link);
        Teleport(body);

        // Jitter2 works out a body's gravity for the next step at the end of each step; a new body would miss its first one.
        if (body.UseGravity && !body.IsKinematic)
        {
            // The velocity change covers one substep, not the whole step: with gravity -9.81, a
            // step of 0.02 s and 4 substeps it is -9.81 * 0.005 = -0.049. Restrict zeroes the
            // frozen axes.
            var steps = Math.Max(1, _substeps);
            ref var data = ref j.Data;
            data.DeltaVelocity = Conv.J(Restrict(_gravity * (_world.Time.FixedDeltaTime / steps), body.Constraints, linear: true));
        }
    }

    internal void DetachBody(RigidBody body)
    {
        var link = body.Link;
        if (link == null)
        {
            return;
        }

        // Must run while the link and its Jitter2 body still exist. The colliders are copied to an
        // array because the link's own list is emptied before they are attached again.
        body.KeepStateOnDetach();
        var colliders = link.Colliders.ToArray();
        foreach (var collider in colliders)
        {
            ForgetCollider(collider);
            collider.Body = null;
        }

        link.Colliders.Clear();
        RemoveJitterBody(link);
        body.Link = null;
        // Removes by swapping with the last entry, so no other slots shift: taking slot 1 out of 5
        // bodies moves the body in slot 4 to slot 1. If the body is itself the last, it is swapped
        // with itself, which is why its Slot is set to -1 only afterwards.
        var slot = body.Slot;
        var last = _bodies.Count - 1;
        _bodies[slot] = _bodies[last];
        _bodies[slot].Slot = slot;
        _bodies.RemoveAt(last);
        body.Slot = -1;
        // Another watcher may have taken the transform over; only this body's own entry is
        // cleared.
        if (body.Transform.Watcher == body)
        {
            body.Transform.Watcher = null;
        }

        // The colliders fall to the next body above, or become static.
        foreach (var collider in colliders)
        {
            // Link is null by now, so the collider cannot land on this body again, even if
            // NearestBody still finds it. Colliders that have stopped running stay out of the
            // world.
            if (collider.IsRunning)
            {
                AttachCollider(collider);
            }
        }
    }

    internal void AttachCollider(Collider collider)
    {
        if (collider.Body != null)
        {
            return;
        }

        // If the nearest running body has no link yet, the collider becomes static for now; that
        // body's AttachBody collects it later.
        var owner = collider.AlwaysStatic ? null : NearestBody(collider.SceneObject);
        BodyLink link;
        if (owner?.Link != null)
        {
            link = owner.Link;
        }
        else
        {
            var j = _jitter.CreateRigidBody();
            j.MotionType = MotionType.Static;
            link = new BodyLink(j, collider.SceneObject, null);
            j.Tag = link;

            // No contact events from static bodies: every contact has a dynamic body, whose events tell the same.
        }

        link.Colliders.Add(collider);
        collider.Body = link;
        RegisterSpecial(collider);
        RebuildBody(link);
        // RebuildBody has already put the static body to sleep, but setting its pose here wakes
        // it, so it has to be put to sleep again.
        if (link.IsStatic)
        {
            link.Body.Position = Conv.J(collider.Transform.Position);
            link.Body.Orientation = Conv.J(collider.Transform.Rotation);
            LetStaticBodySleep(link);
        }
    }

    /// <summary>
    /// Placing a static body wakes it and what touches it; left awake, Jitter2 would refit the bounds of every one of its
    /// shapes each step (all the triangles of a terrain) until its sleep timer ran out. The bodies it woke stay awake.
    /// </summary>
    private static void LetStaticBodySleep(BodyLink link) => link.Body.SetActivationState(false);

    internal void DetachCollider(Collider collider)
    {
        var link = collider.Body;
        if (link == null)
        {
            return;
        }

        // Contacts are dropped first; with Body cleared below, the pair no longer counts as
        // attached and the next reports send its leave.
        ForgetCollider(collider);
        UnregisterSpecial(collider);
        link.Colliders.Remove(collider);
        collider.Body = null;
        // Mass is left alone here because RebuildBody sets it again for a body that lives on. The
        // shape list must still hold the old shapes at this point, so it is cleared only after the
        // removal.
        if (collider.Shapes.Count > 0 && link.Body.IsValid)
        {
            link.Body.RemoveShapes(collider.Shapes, MassInertiaUpdateMode.Preserve);
        }

        collider.Shapes.Clear();
        // A static body holds just this one collider, so it goes too; a moving body is rebuilt
        // because losing a collider can shift its centre of mass.
        if (link.IsStatic)
        {
            RemoveJitterBody(link);
        }
        else
        {
            RebuildBody(link);
        }
    }

    internal void RebuildCollider(Collider collider)
    {
        if (collider.Body != null)
        {
            RebuildBody(collider.Body);
        }
    }

    /// <summary>Recomputes the centre of mass and rebuilds every shape of a body, keeping its object's pose.</summary>
    internal void RebuildBody(BodyLink link)
    {
        var j = link.Body;
        // Read before anything changes: ObjectPosition needs the old centre of mass and falls back
        // to the transform once the shapes are gone. With no rotation, a body at y = 3 whose old
        // centre is y = 1 has its object at y = 2; if the new centre is 0.5, the body is placed at
        // 2.5 and the object does not move.
        var objectPosition = ObjectPosition(link);
        // A moving body that already has shapes keeps its simulated orientation, since its
        // transform may show another one; static bodies and those without shapes take the
        // transform's.
        var objectRotation = link.IsStatic ? link.Owner.Transform.Rotation : j.Shapes.Count == 0 && link.Component != null ? link.Owner.Transform.Rotation : Quaternion.Normalize(Conv.Q(j.Orientation));

        // Only the arbiters are forgotten, not the pairs: a touch found again in the next step
        // goes on as a stay, without a leave and a new enter.
        foreach (var collider in link.Colliders)
        {
            DetachArbiters(collider);
        }

        if (j.Shapes.Count > 0)
        {
            j.ClearShapes(MassInertiaUpdateMode.Preserve);
        }

        var com = link.Component?.CustomCenterOfMass ?? ComputeCenterOfMass(link);
        link.CenterOfMass = com;
        var inverse = Quaternion.Inverse(link.Owner.Transform.Rotation);
        var ownerPosition = link.Owner.Transform.Position;
        PhysicsMaterial? material = null;
        _shapeScratch.Clear();
        foreach (var collider in link.Colliders)
        {
            collider.Shapes.Clear();
            // The trigger list is brought in line on each rebuild, so a collider whose IsTrigger
            // was switched moves in or out of it here.
            if (collider.IsTrigger)
            {
                if (!_triggers.Contains(collider))
                {
                    _triggers.Add(collider);
                }
            }
            else
            {
                _triggers.Remove(collider);
            }

            // Shapes are laid out around the body's origin, which is the centre of mass, so each
            // collider's offset is turned into the owner's axes and com is subtracted. The offset
            // is already in world units; only the shape itself still needs the collider's scale.
            var t = collider.Transform;
            var local = Vector3.Transform(t.Position - ownerPosition, inverse);
            var pose = new ShapePose(local - com, Quaternion.Normalize(inverse * t.Rotation), t.LossyScale);
            collider.BuildShapes(pose, collider.Shapes);
            _shapeScratch.AddRange(collider.Shapes);
            material ??= collider.Material;
        }

        // Placed before its shapes go in: moving a body takes each of its shapes out of Jitter2's tree and puts it back,
        // one at a time, which costs a terrain's worth of insertions and leaves a worse tree for rays and contacts.
        Place(j, objectRotation, objectPosition + Vector3.Transform(com, objectRotation));
        if (_shapeScratch.Count > 0)
        {
            j.AddShapes(_shapeScratch, MassInertiaUpdateMode.Preserve);
        }

        _shapeScratch.Clear();
        material ??= PhysicsMaterial.Default;
        // Out-of-range material values are limited: friction -1 becomes 0, bounciness 1.5 becomes
        // 1.
        j.Friction = Math.Max(0f, material.Friction);
        link.FrictionCombine = material.FrictionCombine;
        j.Restitution = Math.Clamp(material.Bounciness, 0f, 1f);
        // Has to follow AddShapes, because the inertia is worked out from the shapes now on the
        // body.
        if (link.Component != null)
        {
            UpdateMass(link.Component);
        }

        if (!link.IsStatic)
        {
            j.SetActivationState(true);
        }
        else
        {
            LetStaticBodySleep(link);
        }
    }

    /// <summary>Sets a body's pose, leaving alone what already matches (each set re-inserts all its shapes).</summary>
    private static void Place(JBody j, Quaternion rotation, Vector3 position)
    {
        if (Conv.Q(j.Orientation) != rotation)
        {
            j.Orientation = Conv.J(rotation);
        }

        var p = Conv.J(position);
        if (j.Position != p)
        {
            j.Position = p;
        }
    }

    internal void UpdateMass(RigidBody body)
    {
        var link = body.Link;
        if (link == null || body.IsKinematic)
        {
            return;
        }

        // Chooses among three sources of inertia, all ending with the body's own Mass: the solid
        // shapes alone when triggers must be left out, Jitter2's own sum over the shapes, or a
        // plain default when there are just triangles or no shapes at all.
        try
        {
            var hasVolume = false;
            foreach (var shape in link.Body.Shapes)
            {
                if (shape is not TriangleShape)
                {
                    hasVolume = true;
                    break;
                }
            }

            if (hasVolume && SolidInertia(link.Body, out var solid, out var solidMass))
            {
                // The sum belongs to the mass of the shapes, so it is scaled to the body's: shapes
                // of mass 8 on a body of Mass 2 give a quarter of their inertia.
                link.Body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Multiply(solid, body.Mass / solidMass), body.Mass);
            }
            else if (hasVolume)
            {
                // Reached without triggers, and also when triggers are the only shapes with
                // volume; they then supply the inertia.
                link.Body.SetMassInertia(body.Mass);
            }
            else
            {
                // Triangles have no volume to take an inertia from, so each axis gets the same
                // value: Mass 5 gives 2.
                var inertia = Jitter2.LinearMath.JSymmetricMatrix.Identity;
                link.Body.SetMassInertia(Jitter2.LinearMath.JSymmetricMatrix.Multiply(inertia, body.Mass * 0.4f), body.Mass);
            }
        }
        catch (InvalidOperationException exception)
        {
            _world.Log.Error($"RigidBody on \"{body.Name}\" has shapes without mass: {exception.Message}");
        }
    }

    /// <summary>
    /// The inertia of a body's solid shapes, summed as Jitter2 sums all of them: a trigger zone around a vehicle would
    /// otherwise make it many times harder to turn. False when the body has no trigger (Jitter2's own sum is then the
    /// same, to the last bit) or no solid shape with volume.
    /// </summary>
    private static bool SolidInertia(JBody body, out Jitter2.LinearMath.JSymmetricMatrix inertia, out float mass)
    {
        inertia = Jitter2.LinearMath.JSymmetricMatrix.Zero;
        mass = 0f;
        var skipped = false;
        foreach (var shape in body.Shapes)
        {
            if (shape is IColliderShape { Collider.IsTrigger: true })
            {
                skipped = true;
                continue;
            }

            if (shape is TriangleShape)
            {
                continue;
            }

            // Each shape's own centre is ignored, as RebuildBody has already placed the shapes
            // around the body's centre of mass.
            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            mass += shapeMass;
        }

        return skipped && mass > 0f && float.IsFinite(mass);
    }

    /// <summary>Moves a body to its transform's pose at once, with no velocity change and no interpolation smear.</summary>
    internal void Teleport(RigidBody body)
    {
        var link = body.Link;
        if (link == null)
        {
            return;
        }

        var t = body.Transform;
        var rotation = t.Rotation;
        // Exact comparison with the position last written: an unchanged transform position means
        // that only the rotation was set.
        var turnedOnly = t.Position == body.WrittenPosition;
        link.Body.Orientation = Conv.J(rotation);
        var bodyPosition = Conv.J(t.Position + Vector3.Transform(link.CenterOfMass, rotation));
        // Turning an object whose centre of mass is off its origin still moves the body: a centre
        // at (1, 0, 0) turned 90 degrees about Y lands at (0, 0, -1). The limit is a squared
        // length, so shifts up to 0.00001 are ignored as rounding.
        if (!turnedOnly || (link.Body.Position - bodyPosition).LengthSquared() > 1e-10f)
        {
            // Moving the body drops its contacts; a body only turned in place (a character facing its way) keeps them.
            link.Body.Position = bodyPosition;
        }

        link.Body.SetActivationState(true);
        body.WrittenPosition = t.Position;
        body.WrittenRotation = t.Rotation;
        // After a turn in place the position goes on interpolating; after a real move, start and
        // current position are made equal so nothing is drawn in between.
        if (!turnedOnly)
        {
            body.StepStartPosition = body.CurrentPosition = body.WrittenPosition;
        }

        body.StepStartRotation = body.CurrentRotation = body.WrittenRotation;
        t.HasChanged = false;
    }

    /// <summary>
    /// Undoes the centre of mass offset: object origin = body position minus the rotated centre.
    /// Static bodies, and those without shapes, answer with the transform's position instead.
    /// </summary>
    internal Vector3 ObjectPosition(BodyLink link)
    {
        if (link.IsStatic || link.Body.Shapes.Count == 0)
        {
            return link.Owner.Transform.Position;
        }

        return Conv.V(link.Body.Position) - Vector3.Transform(link.CenterOfMass, Conv.Q(link.Body.Orientation));
    }

    /// <summary>
    /// Starts from all six axes and clears one for each frozen flag; FreezePositionY with
    /// FreezeRotationX leaves four.
    /// </summary>
    internal MotionAxes AllowedMotion(RigidBodyConstraints constraints)
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    /// <summary>
    /// Zeroes the components of a linear or angular vector on frozen axes. Angular flags are
    /// shifted down by 3 to be tested with the position masks, so each rotation flag in
    /// RigidBodyConstraints must stay three bits above its position flag. With FreezeRotationY and
    /// linear false, (1, 2, 3) becomes (1, 0, 3).
    /// </summary>
    internal Vector3 Restrict(Vector3 value, RigidBodyConstraints constraints, bool linear)
    {
        var shift = linear ? 0 : 3;
        var c = (int)constraints >> shift;
        if ((c & (int)RigidBodyConstraints.FreezePositionX) != 0)
        {
            value.X = 0f;
        }

        if ((c & (int)RigidBodyConstraints.FreezePositionY) != 0)
        {
            value.Y = 0f;
        }

        if ((c & (int)RigidBodyConstraints.FreezePositionZ) != 0)
        {
            value.Z = 0f;
        }

        return value;
    }

    internal void QueueForces(RigidBody body) => _pendingForces.Add(body);

    /// <summary>
    /// A body is listed once, however many moves it asks for before the queue is handled.
    /// </summary>
    internal void QueueMove(RigidBody body)
    {
        if (!_pendingMoves.Contains(body))
        {
            _pendingMoves.Add(body);
        }
    }

    internal void AddWheel(WheelCollider wheel) => _wheels.Add(wheel);

    internal void RemoveWheel(WheelCollider wheel) => _wheels.Remove(wheel);

    internal void AddJoint(FixedJoint joint) => _joints.Add(joint);

    internal void RemoveJoint(FixedJoint joint) => _joints.Remove(joint);

    /// <summary>
    /// The handlers come off before the removal, so removing the body cannot call back into the
    /// contact bookkeeping. Static bodies never had them, and taking off an absent handler does
    /// nothing.
    /// </summary>
    private void RemoveJitterBody(BodyLink link)
    {
        if (!link.Body.IsValid)
        {
            return;
        }

        link.Body.BeginCollide -= _onBegin;
        link.Body.EndCollide -= _onEnd;
        _jitter.Remove(link.Body);
    }

    /// <summary>
    /// May meet a collider that is already listed, for example one passing from one body to
    /// another, so each list is checked before adding.
    /// </summary>
    private void RegisterSpecial(Collider collider)
    {
        if (collider is TerrainCollider terrain && !_terrains.Contains(terrain))
        {
            _terrains.Add(terrain);
        }

        if (collider.IsTrigger && !_triggers.Contains(collider))
        {
            _triggers.Add(collider);
        }
    }

    private void UnregisterSpecial(Collider collider)
    {
        if (collider is TerrainCollider terrain)
        {
            _terrains.Remove(terrain);
        }

        _triggers.Remove(collider);
    }

    /// <summary>
    /// Averages the solid colliders' centres, weighted by volume, in the owner's axes: volume 1 at
    /// x = 0 and volume 3 at x = 4 give x = 3. Triggers are left out, and a collider of volume 0
    /// has no weight.
    /// </summary>
    private static Vector3 ComputeCenterOfMass(BodyLink link)
    {
        if (link.IsStatic)
        {
            return Vector3.Zero;
        }

        var inverse = Quaternion.Inverse(link.Owner.Transform.Rotation);
        var ownerPosition = link.Owner.Transform.Position;
        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var collider in link.Colliders)
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            var t = collider.Transform;
            var volume = collider.Volume(t.LossyScale);
            // The transform's offset is only rotated, while the collider's Center is in its own
            // local units and must be scaled before it is turned into the owner's axes.
            var center = Vector3.Transform(t.Position - ownerPosition, inverse) + Vector3.Transform(collider.Center * t.LossyScale, inverse * t.Rotation);
            sum += center * volume;
            total += volume;
        }

        // Nothing solid to weigh: the object's origin serves as the centre, and the division by
        // zero is avoided.
        if (total <= 0f)
        {
            return Vector3.Zero;
        }

        var com = sum / total;
        // A centre closer than 0.000001 to the origin is taken as rounding and becomes exactly
        // zero.
        return com.LengthSquared() < 1e-12f ? Vector3.Zero : com;
    }

    /// <summary>The nearest running body on this object or above it.</summary>
    private static RigidBody? NearestBody(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            // By index: a foreach over the read-only list would box its enumerator.
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody { IsRunning: true } body)
                {
                    return body;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Gathers the colliders that belong to the body, going down the hierarchy. Always-static ones
    /// are passed over because they keep their own static bodies.
    /// </summary>
    private static void CollectColliders(SceneObject obj, RigidBody body, List<Collider> into)
    {
        var components = obj.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is Collider { IsRunning: true, AlwaysStatic: false } collider)
            {
                into.Add(collider);
            }

            if (component is RigidBody { IsRunning: true } other && other != body)
            {
                return;
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i).SceneObject;
            // A running body on the child owns everything below it, so that whole branch is
            // skipped; a body that is not running does not stop the search.
            if (child.GetComponent<RigidBody>() is { IsRunning: true })
            {
                continue;
            }

            CollectColliders(child, body, into);
        }
    }
}
