/*
 * Keeps the objects of the running world in creation order and drives their components through
 * awake, enable, start, disable and destroy. Materialize registers a template tree and hands it to
 * RefreshActivation, which wakes what has become active; a script then waits in the pending starts
 * and enters the update lists only once its Start has run. Destroying marks an object at once,
 * while ProcessDestroyQueue runs the closing hooks later and then closes the holes left in the
 * registry. Hooks can call back into this code at many points, so state flags are set before a
 * hook runs and checked again after it.
 */
using System.Numerics;

namespace Sandrift.Engine;

/// <summary>
/// The live objects and their lifecycle: registration in creation order, wake-up, enable and
/// disable as the hierarchy changes, pending starts, the update lists and deferred destruction.
/// </summary>
internal static class World
{
    /// <summary>
    /// An object's registryIndex is its position here. A finalized object leaves a null in its slot
    /// instead of shifting the rest, so a scan by index that is under way when a hook destroys
    /// something keeps its place; every reader has to skip nulls.
    /// </summary>
    static readonly List<GameObject?> objects = new(1024);
    /// <summary>
    /// Set when a slot becomes null, so that the registry is compacted only after something was
    /// finalized.
    /// </summary>
    static bool objectHoles;
    /// <summary>
    /// Scripts enabled but not yet started. One disabled or destroyed meanwhile stays in the list
    /// and is sorted out when RunPendingStarts reaches it.
    /// </summary>
    static readonly List<ScriptBehaviour> pendingStarts = new(256);
    static readonly UpdateList updates = new(UpdateList.Kind.Update);
    static readonly UpdateList lateUpdates = new(UpdateList.Kind.LateUpdate);
    static readonly UpdateList fixedUpdates = new(UpdateList.Kind.FixedUpdate);
    static readonly List<EngineObject> destroyQueue = new(256);
    // Descendants marked with a destroyed object: one moved out before the end of the frame is finalized on its own.
    static readonly List<GameObject> markedDescendants = new(256);
    /// <summary>
    /// The time is a due time on the Time.gameTimeExact clock, not a remaining delay. A target
    /// stays unmarked and fully live until it is due.
    /// </summary>
    static readonly List<(EngineObject target, double time)> delayedDestroys = new(64);
    // Lists for (nested) switching on and off, made at start-up: an object switched on whose
    // enable switches on another takes a second list, and so on.
    static readonly Stack<List<GameObject>> listPool = ListPool(4, 256);

    /// <summary>
    /// A caller that finds the pool empty makes a new list and pushes it back afterwards, so the
    /// pool grows to the deepest nesting met so far.
    /// </summary>
    static Stack<List<GameObject>> ListPool(int lists, int room)
    {
        var pool = new Stack<List<GameObject>>(8);
        for (int i = 0; i < lists; i++) pool.Push(new List<GameObject>(room));
        return pool;
    }

    /// <summary>
    /// Values must stay contiguous from 0, because Call uses them as indexes into HookNames.
    /// </summary>
    enum Hook { Awake, Enable, Disable, Destroy, Start }

    /// <summary>
    /// Does not look for an earlier registration, so an object must come here once only. The stored
    /// index lets FinalizeTree empty the slot without a search.
    /// </summary>
    public static void Register(GameObject go)
    {
        go.registryIndex = objects.Count;
        objects.Add(go);
    }

    /// <summary>Live, non-template objects in creation order, into the caller's list.</summary>
    public static void CollectObjects(List<GameObject> into)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            // The pattern rejects both null slots and objects that are marked but not finalized
            // yet. Results are appended; the list is not cleared first.
            if (go is { destroyed: false }) into.Add(go);
        }
    }

    /// <summary>Live root objects in creation order.</summary>
    public static void CollectRoots(List<GameObject> into)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is { destroyed: false } && go.transform.parentTransform is null) into.Add(go);
        }
    }

    /// <summary>
    /// Counts the live roots registered before this one. With roots A, B (destroyed) and C, the
    /// answer for C is 1; a child or a destroyed object gets -1.
    /// </summary>
    public static int RootIndexOf(GameObject go)
    {
        int n = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o is null || o.destroyed || o.transform.parentTransform is not null) continue;
            if (ReferenceEquals(o, go)) return n;
            n++;
        }
        return -1;
    }

    // ---- lifecycle ----

    static readonly string[] HookNames = Enum.GetNames<Hook>();

    /// <summary>
    /// Runs one lifecycle hook and logs what it throws, so a failing script does not stop the loop
    /// that called it. The flags its caller set beforehand stay set: a component whose Awake threw
    /// still counts as awake. Hook.Start may be passed only for a ScriptBehaviour, because of the
    /// cast.
    /// </summary>
    static void Call(Component c, Hook hook)
    {
        long probe = AllocationProbe.Begin();
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.OnEngineAwake(); break;
                case Hook.Enable: c.OnEngineEnable(); break;
                case Hook.Disable: c.OnEngineDisable(); break;
                case Hook.Destroy: c.OnEngineDestroy(); break;
                case Hook.Start: ((ScriptBehaviour)c).CallStart(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"[{c.GetType().Name}] {hook} failed: {e}", c);
        }
        // Placed after the catch so that the measurement is closed for a hook that threw as well.
        AllocationProbe.End(c.GetType(), HookNames[(int)hook], probe);
    }

    /// <summary>Wakes (once) and enables a component whose object is active in the hierarchy.</summary>
    public static void WakeComponent(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            // Set before the hook, so an Awake that leads back here for the same component does
            // not run a second time.
            c.awoken = true;
            Call(c, Hook.Awake);
            // Awake may have destroyed the component or switched its object off; enabling it then
            // would leave it running on an inactive object.
            if (c.destroyed || !c.gameObject.ActiveInHierarchy) return;
        }
        // enableCalled can already be true here, when Awake itself toggled the component and
        // OnEnabledChanged enabled it.
        if (c.WantsEnabled && !c.enableCalled) Enable(c);
    }

    /// <summary>
    /// A script enabled for the first time is queued for Start and gets no updates until that has
    /// run; one already started goes straight back into the update lists.
    /// </summary>
    static void Enable(Component c)
    {
        c.enableCalled = true;
        Call(c, Hook.Enable);
        // The enable hook may have disabled or destroyed the script again, in which case it must
        // not be queued or listed.
        if (c is ScriptBehaviour s && !s.destroyed && s.enableCalled)
        {
            if (!s.started) QueueStart(s);
            else AddToLists(s);
        }
    }

    /// <summary>
    /// With hierarchy true the script's routines stop too; when only its own enabled flag was
    /// cleared they keep running. The script leaves the update lists before the hook runs, so if
    /// the hook enables it again, the new entries are not removed afterwards.
    /// </summary>
    static void Disable(Component c, bool hierarchy)
    {
        c.enableCalled = false;
        if (c is ScriptBehaviour s)
        {
            RemoveFromLists(s);
            if (hierarchy) Routines.StopAll(s);
        }
        Call(c, Hook.Disable);
    }

    /// <summary>
    /// The startQueued flag keeps a script that is switched off and on several times before its
    /// Start from being queued more than once.
    /// </summary>
    static void QueueStart(ScriptBehaviour s)
    {
        if (s.startQueued) return;
        s.startQueued = true;
        pendingStarts.Add(s);
    }

    /// <summary>
    /// Lists a script only for the phases whose hook flag it has set, so a script with just an
    /// update hook costs nothing in the other two.
    /// </summary>
    static void AddToLists(ScriptBehaviour s)
    {
        if (s.hooks.update) updates.Add(s);
        if (s.hooks.lateUpdate) lateUpdates.Add(s);
        if (s.hooks.fixedUpdate) fixedUpdates.Add(s);
    }

    static void RemoveFromLists(ScriptBehaviour s)
    {
        updates.Remove(s);
        lateUpdates.Remove(s);
        fixedUpdates.Remove(s);
    }

    /// <summary>
    /// Acts only when enabled and enableCalled disagree, so assigning the same value again runs no
    /// hook. A component not yet awake is left alone: WakeComponent enables it when its object
    /// first becomes active.
    /// </summary>
    public static void OnEnabledChanged(Behaviour b)
    {
        if (b.destroyed || b.gameObject.isTemplate || !b.gameObject.ActiveInHierarchy || !b.awoken) return;
        if (b.enabled && !b.enableCalled) Enable(b);
        else if (!b.enabled && b.enableCalled) Disable(b, hierarchy: false);
    }

    /// <summary>
    /// A move matters here only through the new parent's active state. Templates are passed over,
    /// which lets Materialize parent a tree without waking it.
    /// </summary>
    public static void OnParentChanged(GameObject go, Transform? oldParent)
    {
        if (go.isTemplate) return;
        RefreshActivation(go);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the hooks of what changed.</summary>
    public static void RefreshActivation(GameObject go)
    {
        if (go.isTemplate || go.destroyed) return;
        var parent = go.transform.parentTransform;
        // Active in the hierarchy means active itself and under an active parent: an object with
        // activeSelf true below an inactive parent gives false. If the result equals the stored
        // flag, nothing below it can have changed through this object, and the work ends here.
        bool now = go.activeSelf && (parent is null || parent.gameObject.activeInHierarchy);
        if (now == go.activeInHierarchy) return;
        var changed = listPool.Count > 0 ? listPool.Pop() : new List<GameObject>();
        // All flags of the subtree change before the first hook runs, so a hook that asks about a
        // child or sibling sees the final state and not a half-switched tree.
        SetHierarchyFlag(go, now, changed);
        for (int i = 0; i < changed.Count; i++)
        {
            var node = changed[i];
            // An earlier hook may have destroyed this node or switched it back. The nested
            // RefreshActivation has then already run the hooks for its newer state.
            if (node.destroyed || node.activeInHierarchy != now) continue;
            var comps = node.components;
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                // The last branch covers a script that is not enabled: its routines outlive a
                // plain disable, but not the switching off of its object.
                if (now) WakeComponent(comp);
                else if (comp.enableCalled) Disable(comp, hierarchy: true);
                else if (comp is ScriptBehaviour idle) Routines.StopAll(idle);
                // A component's hook switched this very node the other way, so its remaining
                // components belong to the nested call.
                if (node.activeInHierarchy != now) break;
            }
        }
        // Emptied before going back, so the pool does not keep references to objects.
        changed.Clear();
        listPool.Push(changed);
    }

    /// <summary>
    /// Records the changed objects with parents before children, and descends only where the flag
    /// really flips. Switching on a parent with children A (activeSelf true) and B (false) records
    /// the parent, A and A's active descendants; B and all below it stay untouched.
    /// </summary>
    static void SetHierarchyFlag(GameObject go, bool active, List<GameObject> changed)
    {
        go.activeInHierarchy = active;
        changed.Add(go);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            bool childActive = active && child.activeSelf;
            if (child.activeInHierarchy != childActive && !child.destroyed) SetHierarchyFlag(child, childActive, changed);
        }
    }

    // ---- frame phases ----

    public static void RunPendingStarts()
    {
        // Count is read again on each pass, so a script enabled by another's Start is started in
        // this same run.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var s = pendingStarts[i];
            // Cleared before the checks, so a script skipped because it is disabled can be queued
            // again the next time it is enabled.
            s.startQueued = false;
            if (s.started || s.destroyed || !s.enableCalled) continue;
            s.started = true;
            Call(s, Hook.Start);
            // Start may have disabled or destroyed the script, so only one still enabled begins to
            // receive updates.
            if (!s.destroyed && s.enableCalled) AddToLists(s);
        }
        pendingStarts.Clear();
    }

    public static void RunUpdates() => updates.Run();
    public static void RunLateUpdates() => lateUpdates.Run();
    public static void RunFixedUpdates() => fixedUpdates.Run();

    // ---- instantiation ----

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        if (!original)
        {
            Log.Error("[Engine] The object you want to instantiate is null.");
            return null!;
        }
        // Given a component, its whole object is cloned, and the matching component of the copy is
        // returned at the end.
        var source = original as GameObject ?? (original as Component)?.gameObject;
        if (source is null)
        {
            Log.Error($"[Engine] Cannot instantiate {original.GetType().Name}");
            return null!;
        }
        if (Engine.CloneObject is null)
        {
            Log.Error("[Engine] No object cloner is registered");
            return null!;
        }
        var copy = Engine.CloneObject(source);
        if (copy is null) return null!;
        Materialize(copy, parent, worldPositionStays, position, rotation);
        if (original is GameObject) return (T)(EngineObject)copy;
        // Finds the counterpart by position: the third component of the source answers with the
        // third of the copy. The cloner therefore has to keep the component order.
        int index = ReferenceList.IndexOf(source.components, (Component)(EngineObject)original);
        return (T)(EngineObject)copy.components[index];
    }

    /// <summary>Brings a template tree into the world: registers it, places it, then wakes and enables it if active.</summary>
    public static void Materialize(GameObject root, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        // Parent and place while still a template, so nothing wakes half-placed.
        if (parent is not null) root.transform.SetParent(parent, worldPositionStays);
        // Applied after parenting, so that a given position or rotation has the last word over
        // what SetParent left.
        if (position.HasValue) root.transform.Position = position.Value;
        if (rotation.HasValue) root.transform.Rotation = rotation.Value;
        var nodes = listPool.Count > 0 ? listPool.Pop() : new List<GameObject>();
        CollectPreOrder(root, nodes);
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            n.isTemplate = false;
            // Forced to false so that the closing RefreshActivation sees a change on an active
            // root and wakes the tree; a flag already true would make it return early.
            n.activeInHierarchy = false;
            Register(n);
        }
        // A separate pass, so every component of the tree, those on inactive objects included, is
        // prepared before the first Awake and can find the whole tree registered.
        for (int i = 0; i < nodes.Count; i++)
        {
            var comps = nodes[i].components;
            for (int c = 0; c < comps.Count; c++)
            {
                var comp = comps[c];
                try
                {
                    comp.OnEngineMaterialize();
                    if (comp is IPrepareWhenMade prepared) prepared.PrepareWhenMade();
                }
                catch (Exception e)
                {
                    Log.Error($"[{comp.GetType().Name}] preparing failed: {e}", comp);
                }
            }
        }
        nodes.Clear();
        // Handed back before the wake-up, so RefreshActivation can use the same list.
        listPool.Push(nodes);
        RefreshActivation(root);
    }

    /// <summary>
    /// Parents come before their children, active or not; this is also the order in which a new
    /// tree enters the registry.
    /// </summary>
    static void CollectPreOrder(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) CollectPreOrder(children[i].gameObject, into);
    }

    // ---- destruction ----

    public static void Destroy(EngineObject? obj, float delay)
    {
        if (!obj) return;
        if (obj is Transform)
        {
            Log.Error("[Engine] Can't destroy Transform component. Destroy the GameObject instead.");
            return;
        }
        // With a delay of 2 at game time 10 the target is due at 12 and lives on until the first
        // ProcessDestroyQueue at or after that time. A zero or negative delay marks it right away.
        if (delay > 0f)
        {
            delayedDestroys.Add((obj!, Time.gameTimeExact + delay));
            return;
        }
        MarkDestroyed(obj!);
        destroyQueue.Add(obj!);
    }

    /// <summary>
    /// Also accepts an object that is marked and waiting, and finishes it now. Its queue entry is
    /// dropped; entries for its descendants may stay, since ProcessDestroyQueue skips those already
    /// finalized.
    /// </summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj is GameObject { finalized: true }) return;
        if (obj is Transform)
        {
            Log.Error("[Engine] Can't destroy Transform component. Destroy the GameObject instead.");
            return;
        }
        MarkDestroyed(obj);
        ReferenceList.Remove(destroyQueue, obj);
        Finalize(obj);
    }

    /// <summary>Marks a component to leave its object at the end of the frame, kept whole (see GameObject.RemoveComponent).</summary>
    public static void TakeOff(Component c)
    {
        // The destroyed flag hides the component from lookups and hooks at once, while takingOff
        // sends it through FinishTakeOff at the end of the frame, where awoken stays set and no
        // destroy hook runs.
        c.destroyed = true;
        c.takingOff = true;
        destroyQueue.Add(c);
    }

    /// <summary>Takes a marked component off its object now: disabled, routines and timers stopped, still awake.</summary>
    public static void FinishTakeOff(Component c)
    {
        if (!c.takingOff) return;
        // Its queue entry stays: one taken off early, or added again, is passed over there.
        c.takingOff = false;
        var go = c.gameObject;
        if (c.enableCalled) Disable(c, hierarchy: true);
        // Needed even after Disable, which is skipped for a script not enabled at the moment; such
        // a script can still have routines and timers.
        if (c is ScriptBehaviour s)
        {
            RemoveFromLists(s);
            Routines.StopAll(s);
            s.timers?.Clear();
        }
        ReferenceList.Remove(go.components, c);
    }

    static void MarkDestroyed(EngineObject obj)
    {
        if (obj is GameObject go) MarkTree(go);
        else obj.destroyed = true;
    }

    /// <summary>
    /// Marks the whole subtree at once, so lookups skip it for the rest of the frame although its
    /// hooks have not run. If A with child B is destroyed and B is then moved elsewhere, finalizing
    /// A no longer reaches B; the recorded entry does.
    /// </summary>
    static void MarkTree(GameObject go)
    {
        go.destroyed = true;
        for (int i = 0; i < go.components.Count; i++) go.components[i].destroyed = true;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            markedDescendants.Add(children[i].gameObject);
            MarkTree(children[i].gameObject);
        }
    }

    public static void ProcessDestroyQueue()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited. What is due joins
        // the queue and is finalized in this same call.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, time) = delayedDestroys[i];
            if (Time.gameTimeExact >= time)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(target, 0f);
            }
        }
        // Hooks run here may destroy more; keep going until the queue is empty.
        int q = 0, d = 0;
        // Finalizing an entry of either list can append to both, so the outer loop ends only when
        // both cursors have reached the end.
        while (q < destroyQueue.Count || d < markedDescendants.Count)
        {
            while (q < destroyQueue.Count) Finalize(destroyQueue[q++]);
            // Normally finalized with its ancestor already; not when it was moved out of the tree meanwhile.
            while (d < markedDescendants.Count)
            {
                var go = markedDescendants[d++];
                if (!go.finalized) Finalize(go);
            }
        }
        destroyQueue.Clear();
        markedDescendants.Clear();
        if (objectHoles) CompactObjects();
    }

    static void Finalize(EngineObject obj)
    {
        if (obj is GameObject go)
        {
            if (go.finalized) return;
            FinalizeTree(go);
            // Unlinked after the tree's hooks, which can therefore still reach the parent. Only
            // the top object is detached; links inside the destroyed tree remain.
            var parent = go.transform.parentTransform;
            if (parent is not null)
            {
                ReferenceList.Remove(parent.children, go.transform);
                go.transform.parentTransform = null;
            }
        }
        else if (obj is Component { takingOff: true } taken) FinishTakeOff(taken);
        else if (obj is Component { destroyed: false }) { } // taken off, then added again
        else if (obj is Component c)
        {
            FinalizeComponent(c);
            ReferenceList.Remove(c.gameObject.components, c);
        }
    }

    /// <summary>
    /// Disable hooks run from the top down and destroy hooks from the bottom up. For A with child
    /// B: A is disabled, B is disabled, B is destroyed, then A.
    /// </summary>
    static void FinalizeTree(GameObject go)
    {
        if (go.finalized) return;
        // Set first, so a hook that destroys this object again does not start a second pass.
        go.finalized = true;
        var comps = go.components;
        if (!go.isTemplate)
        {
            for (int i = 0; i < comps.Count; i++) if (comps[i].enableCalled) Disable(comps[i], hierarchy: true);
        }
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) FinalizeTree(children[i].gameObject);
        for (int i = 0; i < comps.Count; i++) FinalizeComponent(comps[i]);
        go.activeInHierarchy = false;
        // The slot is emptied only if it really holds this object. Clear drops the registry
        // without resetting the indexes, so an old index may now point at another object.
        if (go.registryIndex >= 0 && go.registryIndex < objects.Count && ReferenceEquals(objects[go.registryIndex], go))
        {
            objects[go.registryIndex] = null;
            objectHoles = true;
        }
        go.registryIndex = -1;
    }

    static void FinalizeComponent(Component c)
    {
        c.destroyed = true;
        if (c.enableCalled) Disable(c, hierarchy: true);
        if (c is ScriptBehaviour s)
        {
            // Covers a script that was already disabled, whose routines and timers may still be
            // live.
            RemoveFromLists(s);
            Routines.StopAll(s);
            s.timers?.Clear();
        }
        // A component that never woke gets no destroy hook. Clearing awoken before the call keeps
        // a repeated finalize from running the hook twice.
        if (c.awoken)
        {
            c.awoken = false;
            Call(c, Hook.Destroy);
        }
    }

    /// <summary>
    /// Moves the live entries down in place and keeps their order. From [A, null, C], C goes to
    /// slot 1, its registryIndex becomes 1, and the unused tail is cut off.
    /// </summary>
    static void CompactObjects()
    {
        int w = 0;
        for (int r = 0; r < objects.Count; r++)
        {
            var go = objects[r];
            if (go is null) continue;
            go.registryIndex = w;
            objects[w++] = go;
        }
        objects.RemoveRange(w, objects.Count - w);
        objectHoles = false;
    }

    // ---- lookup ----

    public static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var found = go.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Hands the same list to each matching object, so GetComponents has to append to it for the
    /// results to add up across objects.
    /// </summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.destroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            go.GetComponents(results);
        }
    }

    /// <summary>
    /// Without a slash, the first active object of that name wins, at any depth. With one, the
    /// first part must name a root and the rest is searched below it: "Level/Door/Handle" looks for
    /// "Door/Handle" under the root "Level". Names must match exactly, including case.
    /// </summary>
    public static GameObject? FindByName(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        // Spans, not substrings: finding by path allocates nothing.
        var first = slash < 0 ? nameOrPath.AsSpan() : nameOrPath.AsSpan(0, slash);
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.destroyed || !go.activeInHierarchy) continue;
            if (slash < 0)
            {
                if (go.name == nameOrPath) return go;
                continue;
            }
            if (go.transform.parentTransform is not null || !first.SequenceEqual(go.name)) continue;
            var t = go.transform.Find(nameOrPath.AsSpan(slash + 1));
            // A miss or an inactive match does not end the search, since a later root may have the
            // same name.
            if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is { destroyed: false, activeInHierarchy: true } && go.tag == tag) return go;
        }
        return null;
    }

    /// <summary>
    /// Appends in creation order and leaves earlier entries in the list, so a caller that reuses
    /// one has to clear it.
    /// </summary>
    public static void FindAllWithTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is { destroyed: false, activeInHierarchy: true } && go.tag == tag) results.Add(go);
        }
    }

    // ---- broadcasts ----

    public static void BroadcastPause(bool paused)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.destroyed || !go.activeInHierarchy) continue;
            var comps = go.components;
            for (int c = 0; c < comps.Count; c++)
            {
                // Disabled scripts hear nothing of a pause. Each call has its own catch, so one
                // that throws does not keep the news from the others.
                if (comps[c] is not ScriptBehaviour { destroyed: false } s || !s.enabled) continue;
                try { s.OnApplicationPause(paused); }
                catch (Exception e) { Log.Error($"[{s.GetType().Name}] OnApplicationPause failed: {e}", s); }
            }
        }
    }

    public static void BroadcastQuit()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null || go.destroyed || !go.activeInHierarchy) continue;
            var comps = go.components;
            for (int c = 0; c < comps.Count; c++)
            {
                // Unlike the pause broadcast this does not check enabled, so disabled scripts on
                // active objects are told as well.
                if (comps[c] is not ScriptBehaviour { destroyed: false } s) continue;
                try { s.OnApplicationQuit(); }
                catch (Exception e) { Log.Error($"[{s.GetType().Name}] OnApplicationQuit failed: {e}", s); }
            }
        }
    }

    /// <summary>Forgets every object without running hooks (tests start from an empty world).</summary>
    public static void Clear()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go is null) continue;
            // Marked before the registry is emptied, so that references still held elsewhere show
            // the objects and their components as destroyed.
            go.destroyed = true;
            for (int c = 0; c < go.components.Count; c++) go.components[c].destroyed = true;
        }
        objects.Clear();
        objectHoles = false;
        pendingStarts.Clear();
        updates.Clear();
        lateUpdates.Clear();
        fixedUpdates.Clear();
        destroyQueue.Clear();
        markedDescendants.Clear();
        delayedDestroys.Clear();
    }
}
