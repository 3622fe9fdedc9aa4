using System.Numerics;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Scenes;

/// <summary>
/// An object of the loaded scene: a name, a tag, a layer, a place in the hierarchy, a transform and its components.
/// An object made with <c>new</c> is a template: it lives outside any scene, its components sleep, and
/// <see cref="Engine.Instantiate"/> makes live copies of it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private readonly List<SceneObject> _children = new(0);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    /// <summary>A template object, outside any scene.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    internal SceneObject(Engine engine, string name) : this(name)
    {
        Engine = engine;
    }

    public string Name { get; set; }

    /// <summary>Free text compared by trigger code ("Player", "Finish", ...). Empty when untagged.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Physics and camera layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            int layer = Math.Clamp(value, 0, 31);
            if (layer == _layer) return;
            _layer = layer;
            Transform.Touch(); // physics looks again at objects whose stamp moved
        }
    }

    public Transform Transform { get; }

    /// <summary>The engine this object lives in; null for templates.</summary>
    public Engine? Engine { get; private set; }

    public bool IsTemplate => Engine is null;

    /// <summary>True once the object has been destroyed (or queued for destruction this frame).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True for objects that survive scene loads (set on a root object).</summary>
    public bool SurvivesLoads { get; private set; }

    public SceneObject? Parent { get; private set; }

    public ListView<SceneObject> Children => new(_children);
    internal List<SceneObject> ChildList => _children;

    public ListView<Component> Components => new(_components);

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its ancestors active (templates are never active in a hierarchy).</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public SceneObject Root => Parent is null ? this : Parent.Root;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Shows or hides the object and its children; components get enable and disable calls.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public void SetParent(SceneObject? parent, bool keepWorldPose = false)
    {
        if (parent == Parent) return;
        if (parent is not null && (parent == this || parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{parent.Name}'");
        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (Engine is not null && parent is not null && parent.Engine is null)
            throw new InvalidOperationException("a scene object cannot be parented under a template");
        if (Engine is not null)
        {
            if (parent is null) Engine.Objects.AddRoot(this);
            else Engine.Objects.RemoveRoot(this);
        }
        Transform.MarkDirty(force: true);
        if (keepWorldPose) Transform.SetPose(worldPos, worldRot);
        RefreshActive();
    }

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Marks this root object to survive scene loads (a child is promoted to a root first).</summary>
    public void KeepAcrossLoads()
    {
        if (Parent is not null) SetParent(null, keepWorldPose: true);
        SurvivesLoads = true;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component made elsewhere (for example with settings filled in) and wakes it.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.ObjectOrNull is not null) throw new InvalidOperationException("component already belongs to an object");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        component.Attach(this);
        _components.Add(component);
        if (Engine is not null) Engine.Objects.RegisterComponent(component);
        return component;
    }

    /// <summary>Same as <see cref="AddComponent(Component)"/>, with the settings set by <paramref name="setup"/> before it wakes.</summary>
    public T AddComponent<T>(Action<T> setup) where T : Component, new()
    {
        var c = new T();
        setup(c);
        return (T)AddComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return;
        GetComponents(into);
        for (int i = 0; i < _children.Count; i++) _children[i].CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- finding ----

    /// <summary>The first descendant (any depth, inactive ones included) called <paramref name="name"/>.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].FindDescendant(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ---- creation helpers ----

    /// <summary>Creates a child of this object (a template child when this is a template).</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = Engine is null ? new SceneObject(name) : Engine.Create(name);
        child.SetParent(this);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    // ---- engine plumbing ----

    internal void AttachToEngine(Engine engine) => Engine = engine;

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    internal void RefreshActive()
    {
        bool now = Engine is not null && !IsDestroyed && _activeSelf && (Parent is null || Parent._activeInHierarchy);
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            // components first on the way up, children first on the way down, as one would expect
            if (now)
            {
                for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
                for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
            }
            else
            {
                for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
                for (int i = 0; i < _components.Count; i++) _components[i].RefreshEnabledState();
            }
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void AddComponentUnregistered(Component c) => _components.Add(c);
}
