namespace RailFist.Engine.Core;

/// <summary>
/// A named scene object with one transform and a list of components. Objects are created and kept
/// for the life of the scene; pools recycle them by switching them off and on.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    bool activeSelf = true;

    /// <summary>Creates an object in the active scene, optionally under a parent (its local position is zero).</summary>
    public GameObject(string name, Transform? parent = null) : this(Scene.Active, name, parent) { }

    public GameObject(Scene scene, string name, Transform? parent = null)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        scene.Register(this);
        if (parent != null) Transform.SetParent(parent, worldPositionStays: false);
        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    /// <summary>Set once <see cref="Destroy"/> has run: references that outlive the object can tell.</summary>
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (one that needs constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component c)
    {
        if (c.GameObject != null) throw new InvalidOperationException("component already attached");
        c.GameObject = this;
        components.Add(c);
        Scene.RegisterComponent(c);
        // Awake waits for the first activation, like everything else in the lifecycle.
        if (ActiveInHierarchy) c.RunAwake();
        if (ActiveInHierarchy && c.Enabled) c.RunEnable();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var hit = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var hit = t.GameObject.GetComponent<T>();
            if (hit != null) return hit;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Finds an active object by name in the active scene, or null.</summary>
    public static GameObject? Find(string name) => Scene.Active.Find(name);

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    bool ComputeActiveInHierarchy() => activeSelf && (Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy);

    void RefreshActiveInHierarchy()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // Awake and OnEnable run parents first; OnDisable the same way, as a classic engine does.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (now)
            {
                c.RunAwake();
                if (c.Enabled) c.RunEnable();
            }
            else if (c.Enabled) c.RunDisable();
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Destroys the object, its children and their components (OnDisable, then OnDestroy).</summary>
    public void Destroy()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.Destroy();
        // In the order they were added; each takes itself off the list, so nothing is copied.
        for (int i = 0; i < components.Count;)
        {
            var c = components[i];
            c.Destroy();
            if (i < components.Count && ReferenceEquals(components[i], c)) i++;
        }
        // Off its parent without passing through the scene's roots, which it leaves at once.
        Transform.DetachForDestroy();
        Scene.Unregister(this);
        IsDestroyed = true;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => Name;
}
