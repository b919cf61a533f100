using System.Numerics;

namespace Sandlot.Engine.Scene;

/// <summary>
/// Copies of reusable templates: a destroyed copy is switched off and kept instead of thrown away, and the next
/// instantiation of its template takes it back, put back as built, instead of building a new tree.
/// </summary>
public sealed partial class World
{
    private readonly Dictionary<string, Stack<SceneObject>> _parked = new(StringComparer.Ordinal);
    private bool _destroyingForGood;

    /// <summary>Copies of a template kept for reuse now.</summary>
    public int ParkedCount(string template) => _parked.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>
    /// Ties an object a component made at the root of the scene (a carry point) to the copy <paramref name="member"/>
    /// belongs to: when the copy is put away for reuse, so is the companion, and it comes back with it. Nothing for an
    /// object that is no reusable copy's.
    /// </summary>
    public void ParkWith(SceneObject member, SceneObject companion)
    {
        var record = member.Transform.Root.SceneObject.Reuse;
        if (record != null && !record.Companions.Contains(companion))
        {
            record.Companions.Add(companion);
        }
    }

    private void RecordForReuse(string template, SceneObject root, int firstConstructed)
    {
        var record = new ReuseRecord(template);
        RecordObjects(root, record);
        for (var i = firstConstructed; i < _constructed.Count; i++)
        {
            var component = _constructed[i];
            if (component.SceneObject.Transform.Root == root.Transform && !record.Components.Contains(component))
            {
                record.Components.Add(component);
                record.Enabled.Add(component.Enabled);
            }
        }

        root.Reuse = record;
        foreach (var component in record.Components)
        {
            Call(component, static c => c.OnRecordedForReuse(), "recording for reuse");
        }

        if (!_parked.ContainsKey(template))
        {
            _parked.Add(template, new Stack<SceneObject>(16));
        }
    }

    private static void RecordObjects(SceneObject obj, ReuseRecord record)
    {
        var t = obj.Transform;
        record.Objects.Add(new ReuseRecord.Entry(
            obj, t.Parent, t.Parent != null ? t.GetSiblingIndex() : 0, t.ChildCount, t.LocalPosition, t.LocalRotation, t.LocalScale,
            obj.ActiveSelf, obj.Name, obj.Tag, obj.Layer));
        for (var i = 0; i < t.ChildCount; i++)
        {
            RecordObjects(t.GetChild(i).SceneObject, record);
        }
    }

    /// <summary>Puts a destroyed copy away for reuse; false when it is not a reusable copy's root or the scene is going.</summary>
    private bool TryPark(SceneObject root)
    {
        var record = root.Reuse;
        if (record == null || _destroyingForGood || !_parked.TryGetValue(record.Template, out var stack))
        {
            return false;
        }

        if (!Whole(record, root) || (root.Transform.Parent is { } parent && parent.SceneObject.IsDestroying))
        {
            return false;
        }

        using var scope = Enter();

        // A copy made under a parent (a chat line in its list) waits at the root; the next instantiation gives it its parent.
        root.Transform.SetParent(null, keepWorldPose: false);
        // Parts play moved elsewhere (a camera rig taken off the character) come back under the copy first.
        foreach (var entry in record.Objects)
        {
            if (entry.Parent != null && entry.Object.Transform.Parent != entry.Parent)
            {
                entry.Object.Transform.SetParent(entry.Parent, keepWorldPose: false);
            }
        }

        root.ParkedRoot = true;
        root.SetActive(false);
        foreach (var component in record.Components)
        {
            if (!component.IsDestroyed)
            {
                Call(component, static c => c.OnParked(), "parking");
            }
        }

        if (!Whole(record, root))
        {
            // A callback destroyed part of it: it goes for good after all.
            root.ParkedRoot = false;
            return false;
        }

        foreach (var entry in record.Objects)
        {
            entry.Object.IsDestroyed = true;
            entry.Object.DestroyRequested = false;
        }

        for (var i = record.Companions.Count - 1; i >= 0; i--)
        {
            var companion = record.Companions[i];
            if (companion.IsDestroying || companion.Transform.Parent != null)
            {
                record.Companions.RemoveAt(i);
                continue;
            }

            companion.ParkedRoot = true;
            companion.SetActive(false);
            companion.IsDestroyed = true;
        }

        stack.Push(root);
        return true;
    }

    /// <summary>True while every part of the copy lives and none is due to be destroyed (the root itself is, by its own destruction).</summary>
    private static bool Whole(ReuseRecord record, SceneObject root)
    {
        foreach (var entry in record.Objects)
        {
            if (entry.Object.IsDestroyed || (entry.Object.DestroyRequested && entry.Object != root))
            {
                return false;
            }
        }

        return true;
    }

    private SceneObject? TakeParked(string template, Vector3 position, Quaternion rotation, Transform? parent, Action<SceneObject>? prepare)
    {
        if (!_parked.TryGetValue(template, out var stack) || !stack.TryPop(out var root))
        {
            return null;
        }

        using var scope = Enter();
        var record = root.Reuse!;
        foreach (var entry in record.Objects)
        {
            entry.Object.IsDestroyed = false;
        }

        Restore(record);
        foreach (var companion in record.Companions)
        {
            companion.IsDestroyed = false;
            companion.ParkedRoot = false;
            companion.SetActive(true);
        }
        for (var i = 0; i < record.Components.Count; i++)
        {
            var component = record.Components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            component.IsCreated = false;
            component.IsStarted = false;
            component.Enabled = record.Enabled[i];
            if (!record.Fresh)
            {
                Call(component, static c => c.OnReused(), "reuse");
            }
        }

        record.Fresh = false;

        root.Name = record.CloneName;
        if (parent != null)
        {
            root.Transform.SetParent(parent, keepWorldPose: false);
        }

        root.Transform.SetPositionAndRotation(position, rotation);
        root.ParkedRoot = false;
        using (BeginConstruction())
        {
            prepare?.Invoke(root);
            foreach (var component in record.Components)
            {
                Refresh(component);
            }

            root.SetActive(record.Objects[0].Active);
        }

        return root;
    }

    /// <summary>Every object back under its parent, in its place, with its pose, name, tag, layer and switch as built.</summary>
    private void Restore(ReuseRecord record)
    {
        var objects = record.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var entry = objects[i];
            var obj = entry.Object;
            var t = obj.Transform;
            if (i > 0)
            {
                if (t.Parent != entry.Parent)
                {
                    t.SetParent(entry.Parent, keepWorldPose: false);
                }

                if (t.GetSiblingIndex() != entry.Sibling)
                {
                    t.SetSiblingIndex(entry.Sibling);
                }

                obj.SetActive(entry.Active);
            }

            t.SetLocalPositionAndRotation(entry.Position, entry.Rotation);
            t.LocalScale = entry.Scale;
            obj.Name = entry.Name;
            obj.Tag = entry.Tag;
            obj.Layer = entry.Layer;
        }

        // Objects play put under the copy do not belong to it: they go (the recorded ones come first in each list).
        for (var i = 0; i < objects.Count; i++)
        {
            var t = objects[i].Object.Transform;
            while (t.ChildCount > objects[i].ChildCount)
            {
                DestroyNow(t.GetChild(t.ChildCount - 1).SceneObject);
            }
        }
    }

    /// <summary>Destroys for good every copy kept for reuse (a scene change).</summary>
    private void DestroyParked()
    {
        foreach (var stack in _parked.Values)
        {
            while (stack.TryPop(out var root))
            {
                foreach (var entry in root.Reuse!.Objects)
                {
                    entry.Object.IsDestroyed = false;
                }

                foreach (var companion in root.Reuse.Companions)
                {
                    companion.IsDestroyed = false;
                    companion.ParkedRoot = false;
                }

                root.ParkedRoot = false;
                DestroyNow(root);
            }
        }
    }
}
