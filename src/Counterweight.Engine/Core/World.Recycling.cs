namespace Counterweight.Engine;

/// <summary>The world's side of <see cref="GameObjectPool"/>: parking a recycled copy and bringing it back.</summary>
public sealed partial class World
{
    /// <summary>
    /// At the end of the frame a recycled copy is parked where a destroyed one would be disposed of: the same
    /// when-disabled steps run (its bodies and colliders left the physics when it was recycled), then it leaves its
    /// parent and every scene, inactive. It still counts as destroyed, so that whatever kept a reference to it sees
    /// what it would see of a destroyed copy until it is taken again. Its components' destruction step does not run:
    /// they live on. False when the pool is full (the copy is then disposed of).
    /// </summary>
    private bool TryPark(GameObject go)
    {
        var pool = go.RecycleTo;
        go.RecycleTo = null;
        if (pool == null || !pool.HasRoom || go.PooledFrom == null) return false;
        DisableTree(go);
        if (go.Transform.Parent != null) go.Transform.DetachFromParentForDestroy();
        else go.Scene?.RemoveRoot(go);
        go.SetSceneRecursive(null);
        go.SetActiveSilently(false);
        ForgetOutsideReferences(go);
        pool.Add(go);
        return true;
    }

    /// <summary>
    /// A parked copy's joints let go of the bodies they named (taking it again copies the template's back): a link
    /// parked at the end of one level must not keep that level's objects from being collected.
    /// </summary>
    private static void ForgetOutsideReferences(GameObject go)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Joint j) j.ForgetConnectedBodySilently();
        foreach (var child in go.Transform.ChildList) ForgetOutsideReferences(child.GameObject);
    }

    /// <summary>Parks a copy that never ran (made under an inactive holder): it looks destroyed until taken.</summary>
    internal void ParkUnused(GameObject go)
    {
        go.Transform.DetachFromParentForDestroy();
        go.SetSceneRecursive(null);
        go.SetActiveSilently(false);
        SetDestroyedFlags(go, true);
    }

    private static void ClearDestroyed(GameObject go) => SetDestroyedFlags(go, false);

    private static void SetDestroyedFlags(GameObject go, bool destroyed)
    {
        go.IsDestroyed = destroyed;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++) components[i].IsDestroyed = destroyed;
        foreach (var child in go.Transform.ChildList) SetDestroyedFlags(child.GameObject, destroyed);
    }


    /// <summary>
    /// Brings a parked copy back as <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/> would make
    /// one: the template's names, tags, layers, local poses and data fields (references into the template pointing
    /// into the copy), new collider ids, no force left over, and then the same creation steps in hierarchy order
    /// (its components woke once already: only the when-enabled steps run). False when its tree no longer matches the
    /// template's.
    /// </summary>
    internal bool Revive(GameObject copy, GameObject original, Transform? parent, GameObjectPool pool)
    {
        var map = pool.Map;
        map.Clear();
        try
        {
            if (!MapTree(original, copy, map)) return false;
            ClearDestroyed(copy);
            foreach (var (src, dst) in map)
                if (src is Component sc && dst is Component dc && sc is not Transform) Instantiation.CopyFields(sc, dc, map);
            foreach (var dst in map.Values)
            {
                switch (dst)
                {
                    case Collider c: c.Id = 0; break; // a fresh id, as a fresh copy draws: contacts are ordered by ids
                    case Rigidbody rb:
                        rb.TakePendingForce();
                        // Joints elsewhere still naming it were broken when it went, and stay so as they would with a fresh copy.
                        if (Physics is PhysicsWorld pw) pw.BreakJointsTo(rb, copy);
                        break;
                    // Still listed from the step it was torn down in: listed again at the end, where a fresh joint goes.
                    case Joint j:
                        j.ConnectedGone = false;
                        if (Physics is PhysicsWorld p) p.ForgetDirtyJoint(j);
                        break;
                }
            }
            if (parent != null) copy.Transform.SetParent(parent, false);
            else SceneForNewObjects.AddRoot(copy);
            var t = original.Transform;
            copy.Transform.SetLocalPoseRaw(t.LocalPosition, t.LocalRotation, t.LocalScale);
            foreach (var dst in map.Values)
                if (dst is Component dc && dc is not Transform)
                {
                    try { dc.OnAfterClone(); } catch (Exception e) { LogStepException(dc, "OnAfterClone", e); }
                }
        }
        finally { map.Clear(); }
        if (original.ActiveSelf) copy.SetActive(true);
        return true;
    }

    /// <summary>Pairs the template's objects and components with the copy's; false at the first difference of shape.</summary>
    private static bool MapTree(GameObject src, GameObject dst, Dictionary<EngineObject, EngineObject> map)
    {
        if (dst.IsDisposedOf) return false;
        var srcComponents = src.ComponentList;
        var dstComponents = dst.ComponentList;
        int k = 0;
        for (int i = 0; i < srcComponents.Count; i++)
        {
            var c = srcComponents[i];
            if (c.IsDestroyed) continue; // a fresh copy leaves these out too
            if (k >= dstComponents.Count || dstComponents[k].GetType() != c.GetType() || dstComponents[k].IsDisposedOf) return false;
            map[c] = dstComponents[k++];
        }
        if (k != dstComponents.Count) return false;
        map[src] = dst;
        var srcChildren = src.Transform.ChildList;
        var dstChildren = dst.Transform.ChildList;
        if (srcChildren.Count != dstChildren.Count) return false;
        dst.Name = src.Name;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        for (int i = 0; i < srcChildren.Count; i++)
        {
            var sc = srcChildren[i];
            var dc = dstChildren[i];
            if (!MapTree(sc.GameObject, dc.GameObject, map)) return false;
            dc.SetLocalPoseRaw(sc.LocalPosition, sc.LocalRotation, sc.LocalScale);
            dc.GameObject.SetActiveSilently(sc.GameObject.ActiveSelf);
        }
        return true;
    }
}
