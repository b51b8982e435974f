namespace Sandrift.Engine;

/// <summary>
/// A scene object: a name, tag and layer, an active flag, a <see cref="Transform"/> and components.
/// Template objects (built by asset loading) sit outside every scene and receive no lifecycle calls.
/// </summary>
public sealed class GameObject : EngineObject
{
    string objectName;
    internal readonly List<Component> components = new(4);
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool isTemplate;
    internal bool dontDestroyOnLoad;
    internal bool finalized;
    /// <summary>Position in the world's creation-ordered list; -1 when not registered.</summary>
    internal int registryIndex = -1;

    /// <summary>The tag, "Untagged" unless set.</summary>
    public string tag = "Untagged";

    /// <summary>The layer number, 0..31.</summary>
    public int layer;

    /// <summary>Editor and save visibility; <see cref="HideFlags.HideAndDontSave"/> for hidden helpers.</summary>
    public HideFlags hideFlags;

    /// <summary>The object's transform, always its first component.</summary>
    public readonly Transform transform;

    /// <summary>Creates an active object at the scene root; components added to it wake at once.</summary>
    public GameObject(string name = "GameObject") : this(name, template: false) { }

    GameObject(string name, bool template)
    {
        objectName = name;
        isTemplate = template;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (!template)
        {
            activeInHierarchy = true;
            World.Register(this);
        }
    }

    /// <summary>Creates an object outside every scene: a template part that never wakes.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    public override string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    /// <summary>True for template objects that live outside the scenes.</summary>
    public bool IsTemplate => isTemplate;

    /// <summary>True when this object (or its root) survives scene loads.</summary>
    public bool SurvivesSceneLoad => transform.Root.gameObject.dontDestroyOnLoad;

    /// <summary>Sets the active flag; enables or disables the subtree's components as the hierarchy changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        World.RefreshActivation(this);
    }

    public bool CompareTag(string value) => tag == value;

    // ---- components ----

    /// <summary>Adds a component; on a live active object it wakes and enables inside the call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component by type (it needs a parameterless constructor).</summary>
    public Component? AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            Log.Error($"[GameObject] Cannot add component of type {type.FullName} to {name}");
            return null;
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Adds a component made earlier: a new one, or one taken off an object with
    /// <see cref="RemoveComponent"/>, so a component that goes on and off objects again and again is
    /// made once. A new one wakes as <see cref="AddComponent{T}()"/>'s would; one taken off is enabled
    /// again (it woke on its first object). Either way it takes a new instance id, ordering as a
    /// component made now. False, and nothing added, for a Transform or a component still on an object.
    /// </summary>
    public bool AddComponent(Component component)
    {
        if (component is null || component is Transform || destroyed) return false;
        if (component.takingOff) World.FinishTakeOff(component);
        else if (component.OnAnObject)
        {
            Log.Error($"[GameObject] {component.GetType().Name} is on {component.gameObject.name} still; it cannot be added to {name}");
            return false;
        }
        component.destroyed = false;
        // Updates and contacts order by creation: this one takes its place as a component made now.
        component.Renumber();
        AttachComponent(component);
        return true;
    }

    /// <summary>
    /// Takes a component off this object as <see cref="EngineObject.Destroy"/> would (it reads as none
    /// at once and leaves the object at the end of the frame, disabled, its routines and timers
    /// stopped) but without destroying it: <see cref="AddComponent(Component)"/> puts it on an object
    /// again. Only for a component whose every reference the caller holds: one kept elsewhere would
    /// come back to life with it. False for a Transform or a component that is not on this object.
    /// </summary>
    public bool RemoveComponent(Component component)
    {
        if (component is null || component is Transform || component.destroyed || !ReferenceEquals(component.gameObject, this)) return false;
        World.TakeOff(component);
        return true;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (!isTemplate && activeInHierarchy && !destroyed) World.WakeComponent(c);
    }

    /// <summary>The components in order, Transform first (the live list: do not modify).</summary>
    public IReadOnlyList<Component> Components => components;

    public int ComponentCount => components.Count;

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].destroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>All components of a type on this object, appended to the caller's list.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var r = new List<T>();
        GetComponents(r);
        return r.ToArray();
    }

    /// <summary>First match on this object or below it, depth-first pre-order; active objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (LookupSees(includeInactive))
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every match on this object and below, depth-first pre-order, into the caller's list.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        if (LookupSees(includeInactive)) GetComponents(results);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponentsInChildren(includeInactive, results);
    }

    // Lookups see active objects (a template counts by its own flag, being outside the hierarchy).
    bool LookupSees(bool includeInactive) => includeInactive || activeInHierarchy || isTemplate && activeSelf;

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var r = new List<T>();
        GetComponentsInChildren(includeInactive, r);
        return r.ToArray();
    }

    /// <summary>First match on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parentTransform)
        {
            if (!includeInactive && !t.gameObject.ActiveInHierarchy && !isTemplate) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInParent<T>(bool includeInactive, List<T> results) where T : class
    {
        for (var t = transform; t != null; t = t.parentTransform)
        {
            if (!includeInactive && !t.gameObject.ActiveInHierarchy && !isTemplate) continue;
            t.gameObject.GetComponents(results);
        }
    }

    /// <summary>
    /// Looks up, on every scripted component now on the object, the methods these messages would
    /// call, so sending one later builds nothing (an object that takes messages prepares on waking).
    /// </summary>
    public void PrepareMessages(IReadOnlyList<string> methodNames)
    {
        for (int n = 0; n < methodNames.Count; n++) PrepareMessage(methodNames[n]);
    }

    /// <summary>As <see cref="PrepareMessages"/> for one message.</summary>
    public void PrepareMessage(string methodName)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ScriptBehaviour s) MethodInvoker.Prepare(s.GetType(), methodName);
    }

    /// <summary>Calls the named method on every scripted component of this object that has it.</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool any = false;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ScriptBehaviour s && !s.destroyed && MethodInvoker.TryInvoke(s, methodName, argument)) any = true;
        if (!any && requireReceiver) Log.Warning($"[GameObject] SendMessage {methodName} has no receiver on {name}");
    }

    /// <summary>
    /// Calls the named method on this object, then on every active object below it, depth-first and
    /// pre-order (children in their order). With <paramref name="requireReceiver"/> a call nobody
    /// answered is reported once.
    /// </summary>
    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        if (!BroadcastTo(this, methodName, argument) && requireReceiver)
            Log.Warning($"[GameObject] BroadcastMessage {methodName} has no receiver under {name}");
    }

    static bool BroadcastTo(GameObject go, string methodName, object? argument)
    {
        bool any = false;
        var own = go.components;
        for (int i = 0; i < own.Count; i++)
            if (own[i] is ScriptBehaviour s && !s.destroyed && MethodInvoker.TryInvoke(s, methodName, argument)) any = true;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.destroyed || !child.ActiveInHierarchy) continue;
            if (BroadcastTo(child, methodName, argument)) any = true;
        }
        return any;
    }

    // ---- lookup ----

    /// <summary>The first active object with the name, or a path "Root/Child/Grandchild".</summary>
    public static GameObject? Find(string nameOrPath) => World.FindByName(nameOrPath);

    /// <summary>The first active object carrying the tag.</summary>
    public static GameObject? FindWithTag(string tag) => World.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => World.FindWithTag(tag);

    /// <summary>Every active object carrying the tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var r = new List<GameObject>();
        World.FindAllWithTag(tag, r);
        return r.ToArray();
    }
}
