using System.Collections.Concurrent;
using System.Reflection;

namespace PaintArena.Engine;

public sealed partial class Runtime
{
    // ---- registry ----------------------------------------------------------------------

    internal void Register(GameObject go)
    {
        // A full table with a fair share of holes (objects made and destroyed in play) closes them
        // instead of doubling.
        if (m_Objects.Count == m_Objects.Capacity && m_NullObjects > 0 && m_NullObjects >= m_Objects.Count / 8) CompactObjects();
        go.m_CreationIndex = m_Objects.Count;
        m_Objects.Add(go);
        go.m_Scene = Scenes.SceneForNewObjects;
    }

    internal IEnumerable<GameObject> AllObjects()
    {
        for (int i = 0; i < m_Objects.Count; i++)
            if (m_Objects[i] != null) yield return m_Objects[i];
    }

    void Unregister(GameObject go)
    {
        int i = go.m_CreationIndex;
        if (i < m_Objects.Count && ReferenceEquals(m_Objects[i], go))
        {
            m_Objects[i] = null;
            m_NullObjects++;
        }
        if (m_NullObjects > 256 && m_NullObjects > m_Objects.Count / 2) CompactObjects();
    }

    /// <summary>Closes the holes of destroyed objects, keeping creation order.</summary>
    void CompactObjects()
    {
        m_Objects.RemoveAll(static o => o is null);
        for (int k = 0; k < m_Objects.Count; k++) m_Objects[k].m_CreationIndex = k;
        m_NullObjects = 0;
    }

    internal T FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < m_Objects.Count; i++)
        {
            var go = m_Objects[i];
            if (go == null || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < m_Objects.Count; i++)
        {
            var go = m_Objects[i];
            if (go == null || (!includeInactive && !go.activeInHierarchy)) continue;
            go.GetComponents(list);
        }
        return list.ToArray();
    }

    internal GameObject FindByName(string name)
    {
        for (int i = 0; i < m_Objects.Count; i++)
            if (m_Objects[i] is { } go && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal GameObject FindByTag(string tag)
    {
        for (int i = 0; i < m_Objects.Count; i++)
            if (m_Objects[i] is { } go && go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    // ---- building and waking ---------------------------------------------------------------

    /// <summary>Objects created until the matching <see cref="EndBuild"/> are woken together,
    /// in creation order, once the whole hierarchy exists (templates, scenes).</summary>
    public void BeginBuild() => m_BuildDepth++;

    public void EndBuild()
    {
        if (m_BuildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--m_BuildDepth > 0) return;
        // Swapped out, not copied: an arena's scope holds tens of thousands. Scopes opened while
        // these wake collect into the other list.
        var pending = m_PendingWake;
        m_PendingWake = m_SpareWake ?? new List<Component>();
        m_SpareWake = null;
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                if (!c.m_Destroyed && c.gameObject.activeInHierarchy) Wake(c);
            }
        }
        finally
        {
            pending.Clear();
            m_SpareWake = pending;
        }
    }

    /// <summary>Changes whenever a component may have become findable (added, or its object made
    /// active in the hierarchy): a search that found nothing need not be repeated until it does.</summary>
    public int FindableStamp { get; private set; }

    internal void OnComponentAdded(Component c)
    {
        FindableStamp++;
        if (c is Behaviour b)
        {
            b.m_Hooks = HookCache.For(b);
            CountMade(b, +1);
        }
        if (m_BuildDepth > 0) { m_PendingWake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        var go = c.gameObject;
        if (!c.m_Awoken)
        {
            if (m_BuildDepth > 0) return; // woken when the build ends
            c.m_Awoken = true;
            try { c.EngineAwake(); }
            catch (Exception e) { Log.Exception(e); }
            if (c.m_Destroyed || !go.activeInHierarchy) return;
        }
        if (c.enabled && !c.m_Live)
        {
            c.m_Live = true;
            try { c.EngineEnable(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    void Disable(Component c, bool byDeactivation)
    {
        if (!c.m_Live) return;
        c.m_Live = false;
        try { c.EngineDisable(byDeactivation); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.m_Destroyed) return;
        if (c.enabled)
        {
            if (c.m_Awoken && c.gameObject.activeInHierarchy) Wake(c);
        }
        else Disable(c, false);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and delivers the hooks.</summary>
    internal void RefreshActivation(GameObject go)
    {
        bool now = go.ComputeActiveInHierarchy();
        if (now == go.activeInHierarchy) return;
        go.SetActiveInHierarchy(now);
        var comps = go.ComponentList;
        if (now)
        {
            FindableStamp++;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].m_Destroyed) Wake(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                Disable(comps[i], true);
                // A disabled behaviour's routines still run until its object goes inactive.
                if (comps[i] is Behaviour b) Routines.StopAll(b);
            }
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (i >= children.Count) break;
            RefreshActivation(children[i].gameObject);
        }
    }

    internal void BehaviourAwake(Behaviour b) => b.CallAwake(); // its hooks were found when it was added

    /// <summary>A behaviour was added (+1) or destroyed (-1): the lists of its hooks keep a place for it.</summary>
    void CountMade(Behaviour b, int change)
    {
        if ((b.m_Hooks & HookMask.FixedUpdate) != 0) m_FixedList.CountMade(change);
        if ((b.m_Hooks & HookMask.Update) != 0) m_UpdateList.CountMade(change);
        if ((b.m_Hooks & HookMask.LateUpdate) != 0) m_LateList.CountMade(change);
    }

    internal void BehaviourEnable(Behaviour b)
    {
        b.CallOnEnable();
        if (!b.m_Live) return;
        if (b.m_Started) Register(b);
        else m_PendingStart.Add(b);
    }

    internal void BehaviourDisable(Behaviour b, bool byDeactivation)
    {
        Unregister(b);
        try { b.CallOnDisable(); }
        finally
        {
            if (byDeactivation) Routines.StopAll(b);
        }
    }

    void Register(Behaviour b)
    {
        if ((b.m_Hooks & HookMask.FixedUpdate) != 0) m_FixedList.Add(b);
        if ((b.m_Hooks & HookMask.Update) != 0) m_UpdateList.Add(b);
        if ((b.m_Hooks & HookMask.LateUpdate) != 0) m_LateList.Add(b);
    }

    void Unregister(Behaviour b)
    {
        m_FixedList.Remove(b);
        m_UpdateList.Remove(b);
        m_LateList.Remove(b);
    }

    // ---- destruction ----------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj, float delay)
        => m_DestroyQueue.Add((obj, delay > 0f ? Clock.time + delay : float.NegativeInfinity));

    void ProcessDestroyQueue()
    {
        if (m_DestroyQueue.Count == 0) return;
        float now = Clock.time;
        // Destroying can queue more; those wait for the next frame.
        int count = m_DestroyQueue.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var e = m_DestroyQueue[i];
            if (e.At <= now) DestroyNow(e.Obj);
            else m_DestroyQueue[kept++] = e;
        }
        m_DestroyQueue.RemoveRange(kept, count - kept);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj is null || obj.m_Destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t.gameObject);
                break;
            case Component c:
                Disable(c, true);
                if (c.m_Awoken) SafeDestroyHook(c);
                if (c is Behaviour gone) CountMade(gone, -1);
                c.m_Destroyed = true;
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    void DestroyObject(GameObject go)
    {
        MarkLeaving(go);
        DisableTree(go);
        DestroyTree(go);
        go.transform.parent?.ChildList.Remove(go.transform);
    }

    /// <summary>Flags a tree about to go, so what its components leave behind while they are disabled
    /// one by one (a collider outliving its body for a moment) is not set up only to be taken down.</summary>
    static void MarkLeaving(GameObject go)
    {
        go.m_Leaving = true;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkLeaving(children[i].gameObject);
    }

    void DisableTree(GameObject go)
    {
        if (go.m_Destroyed) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) Disable(comps[i], true);
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].gameObject);
    }

    void DestroyTree(GameObject go)
    {
        if (go.m_Destroyed) return;
        go.m_Destroyed = true;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Awoken) SafeDestroyHook(c);
            c.m_Destroyed = true;
            if (c is Behaviour b)
            {
                Routines.StopAll(b);
                CountMade(b, -1);
            }
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].gameObject);
        go.SetActiveInHierarchy(false);
        Unregister(go);
    }

    static void SafeDestroyHook(Component c)
    {
        try { c.EngineDestroy(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void DestroyScene(Scene scene)
    {
        var roots = scene.GetRootGameObjects();
        foreach (var r in roots) DestroyNow(r);
        foreach (var s in m_Systems) s.SceneUnloaded(scene);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        MakeCurrent();
        // Tear the objects down first, so their hooks let go of anything outside this runtime
        // (class-wide events, say) while the systems they use still exist.
        // Newest first; a loop, not LINQ, whose iterators are compiled at first use as a game quits.
        var roots = new List<GameObject>();
        for (int i = m_Objects.Count - 1; i >= 0; i--)
            if (m_Objects[i] is { m_Destroyed: false } go && go.transform.parent == null) roots.Add(go);
        foreach (var go in roots)
        {
            try { DestroyNow(go); }
            catch (Exception e) { Log.Exception(e); }
        }
        foreach (var s in m_Systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Exception(e); }
        }
        ForgetAnswers();
        if (ReferenceEquals(t_Current, this)) t_Current = null;
    }
}
