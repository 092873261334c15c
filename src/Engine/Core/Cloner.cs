/*
 * Builds copies of engine objects in two stages: an inert tree first, then a live one. Instantiate
 * picks the path by runtime type: data assets are copied alone, while a scene object, transform or
 * component has its object's whole subtree copied. CopyTree creates the nodes and fills a map from
 * each source object to its copy, then copies the component fields. InstantiateTree names and
 * poses the result and makes it live last.
 */
using System.Numerics;

namespace Broadside.Engine;

/// <summary>Copies of templates, live objects and data assets.</summary>
internal static class Cloner
{
    public const string CloneSuffix = "(Clone)";

    public static T Instantiate<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace) where T : EngineObject
    {
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("the object to copy is none", nameof(original));
        switch (original)
        {
            case DataAsset asset:
                return (T)(EngineObject)CloneAsset(asset);
            case SceneObject so:
                return (T)(EngineObject)InstantiateTree(so, parent, position, rotation, worldSpace, out _);
            case Transform t:
                return (T)(EngineObject)InstantiateTree(t.SceneObject, parent, position, rotation, worldSpace, out _).Transform;
            case Component c:
            {
                // Copying one component copies its whole object with children; the map then finds
                // the counterpart of the component asked for.
                var root = InstantiateTree(c.SceneObject, parent, position, rotation, worldSpace, out var map);
                _ = root;
                return (T)map[c];
            }
            default:
                throw new ArgumentException($"cannot copy a {original.GetType().Name}", nameof(original));
        }
    }

    public static DataAsset CloneAsset(DataAsset asset)
    {
        // Needs a parameterless constructor on the concrete type, as does each component type in
        // CopyNode. No map is passed, since a lone asset has no tree of copies.
        var copy = (DataAsset)Activator.CreateInstance(asset.GetType())!;
        FieldCopier.CopyEditorFields(asset, copy, null);
        copy.Name = asset.Name + CloneSuffix;
        copy.SourcePath = asset.SourcePath;
        return copy;
    }

    /// <summary>Copies an object tree into an inert tree (no scene, not live) with the field values copied.</summary>
    public static SceneObject CopyTree(SceneObject source, out Dictionary<EngineObject, EngineObject> map)
    {
        // Keys compare by reference because EngineObject's own equality treats destroyed objects
        // as equal to null.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CopyNode(source, map);
        // Fields wait until every node is in the map, so that a reference to a later sibling or
        // child already has its copy to point to.
        foreach (var pair in map)
        {
            if (pair.Key is Component from && pair.Value is Component to)
                FieldCopier.CopyEditorFields(from, to, map);
        }
        return root;
    }

    private static SceneObject CopyNode(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        var copy = new SceneObject(source.Name, null, live: false)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSilently(source.ActiveSelf);
        copy.Transform.CopyLocalPose(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            // Destroyed components and children are left out, so the map holds no entry for them.
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SetEnabledSilently(c.Enabled);
            copy.AttachComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.Transform.Children)
        {
            if (child.IsDestroyed) continue;
            var cc = CopyNode(child.SceneObject, map);
            copy.Transform.AttachChildUnchecked(cc.Transform);
        }
        return copy;
    }

    private static SceneObject InstantiateTree(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace,
        out Dictionary<EngineObject, EngineObject> map)
    {
        var root = CopyTree(source, out map);
        // Only the root is renamed: "Crate" becomes "Crate(Clone)", while its children keep their
        // names.
        root.Name = source.Name + CloneSuffix;
        var rt = EngineRuntime.Current;
        var scene = parent?.SceneObject.Scene ?? rt.Scenes.CreationScene;
        if (parent is not null && parent.IsDestroyed) parent = null;

        // Place before waking so that creation hooks see the final pose.
        if (parent is not null)
        {
            // Attached only for a moment, so that the world-space setters below work against the
            // parent's pose. It is detached again because MakeLive receives the parent itself.
            parent.AttachChildUnchecked(root.Transform);
            if (position.HasValue) root.Transform.Position = position.Value;
            if (rotation.HasValue) root.Transform.Rotation = rotation.Value;
            if (!position.HasValue && worldSpace) root.Transform.Position = source.Transform.Position;
            parent.RemoveChildUnchecked(root.Transform);
        }
        else
        {
            // Without a parent, local and world pose are the same, so the local values are set
            // directly.
            if (position.HasValue) root.Transform.LocalPosition = position.Value;
            if (rotation.HasValue) root.Transform.LocalRotation = rotation.Value;
        }
        root.MakeLive(scene, parent);
        return root;
    }
}
