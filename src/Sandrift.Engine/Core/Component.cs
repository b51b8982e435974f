namespace Sandrift.Engine;

/// <summary>A part of a game object. Engine-side components override the internal lifecycle hooks.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;
    internal bool awoken;
    internal bool enableCalled;
    /// <summary>Being taken off its object at the end of the frame, kept whole for another object.</summary>
    internal bool takingOff;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => owner!;

    /// <summary>The object's transform.</summary>
    public Transform transform => owner!.transform;

    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner != null) owner.name = value; }
    }

    /// <summary>The object's tag.</summary>
    public string tag
    {
        get => owner!.tag;
        set => owner!.tag = value;
    }

    internal void Attach(GameObject go) => owner = go;

    /// <summary>In the component list of a live object (a destroyed one waiting for the end of the frame included).</summary>
    internal bool OnAnObject => owner is not null && !owner.finalized && ReferenceList.IndexOf(owner.components, this) >= 0;

    public bool CompareTag(string value) => owner!.tag == value;

    public T? GetComponent<T>() where T : class => owner!.GetComponent<T>();
    public Component? GetComponent(Type type) => owner!.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => owner!.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => owner!.GetComponents(results);
    public T[] GetComponents<T>() where T : class => owner!.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner!.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => owner!.GetComponentsInChildren(includeInactive, results);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner!.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner!.GetComponentInParent<T>(includeInactive);
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) => owner!.SendMessage(methodName, argument, requireReceiver);
    public void BroadcastMessage(string methodName, object? argument = null, bool requireReceiver = false) => owner!.BroadcastMessage(methodName, argument, requireReceiver);

    /// <summary>True when the component takes part in the enable/disable cycle and is enabled.</summary>
    internal virtual bool WantsEnabled => true;

    /// <summary>
    /// Called once when the object tree this component belongs to comes into the world (a scene
    /// loading, an instantiated copy), active or not: the place to build what would otherwise be
    /// built on first use in play, such as a pooled creature's animation bindings.
    /// </summary>
    internal virtual void OnEngineMaterialize() { }

    // Engine-internal lifecycle, called in the same order as the scripted hooks.
    internal virtual void OnEngineAwake() { }
    internal virtual void OnEngineEnable() { }
    internal virtual void OnEngineDisable() { }
    internal virtual void OnEngineDestroy() { }
}
