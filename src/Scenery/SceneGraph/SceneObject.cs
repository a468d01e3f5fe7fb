/*
 * Holds the scene tree and keeps the engine informed of changes to it. Parent and the parent's
 * child list are two sides of one link and have to change together, as SetParent, Detach and
 * AddChildRaw do. Public changes such as SetActive, AddComponent and SetParent notify the engine
 * when the object is live, or becomes live by the change; the Raw methods only alter the data,
 * which suits the copying of templates. Lookups skip destroyed components, and Find skips
 * destroyed children.
 */
using Scenery.Runtime;

namespace Scenery.SceneGraph;

/// <summary>
/// A node of the scene graph: a name, a tag, an active flag, one transform, components and children in
/// sibling order (which is also the drawing order). An object is "live" once it belongs to a running
/// engine; a detached tree is a template that can be instantiated.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The engine this object runs in; null for templates.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>The scene that holds this object's root.</summary>
    public Scene? Scene => Parent?.Scene ?? RootScene;

    internal Scene? RootScene { get; set; }

    public bool IsLive => Engine != null && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for; it takes effect at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out by walking up the parents at each call, so an active child of an inactive parent
    /// reads false.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && (Parent?.ActiveInHierarchy ?? true);

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? RootScene?.IndexOf(this) ?? 0;
        set
        {
            if (Parent is { } p)
            {
                p._children.Remove(this);
                // The clamp uses the count after removal. With children A, B, C, setting A to 2
                // leaves B, C and inserts at 2, giving B, C, A; int.MaxValue ends up at the same
                // place.
                p._children.Insert(Math.Clamp(value, 0, p._children.Count), this);
            }
            else
            {
                RootScene?.MoveRoot(this, value);
            }
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        // Taken before the flag changes, to compare effective states. Under an inactive parent
        // both are false, so the flag is stored and the engine hears nothing.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (IsLive && wasActive != ActiveInHierarchy)
        {
            Engine!.OnActivationChanged(this, ActiveInHierarchy);
        }
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a component type", nameof(type));
        }

        // Needs a public parameterless constructor; without one CreateInstance throws.
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    /// <summary>
    /// T may be an interface, as the constraint asks only for a reference type. The first match in
    /// the order of attachment wins.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Evaluated lazily: adding or removing a component of this object while enumerating makes the
    /// enumeration throw. Take a copy of the results first if the loop does that.
    /// </summary>
    public IEnumerable<T> GetComponents<T>()
        where T : class => _components.Where(c => !c.IsDestroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>
    /// Leaves out inactive branches by default, while SelfAndDescendants includes them by default.
    /// </summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var o in SelfAndDescendants(includeInactive))
        {
            foreach (var c in o.GetComponents<T>())
            {
                yield return c;
            }
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        // The search begins with this object itself and pays no heed to active flags.
        for (var o = this; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This object and every descendant, depth first in sibling order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = true)
    {
        // Tests only the object's own flag, so a start object under an inactive parent is still
        // returned. An inactive node cuts off its whole subtree.
        if (!includeInactive && !_activeSelf)
        {
            yield break;
        }

        yield return this;
        // Counting by index lets a child be appended during the enumeration; it is then visited
        // too.
        for (var i = 0; i < _children.Count; i++)
        {
            foreach (var d in _children[i].SelfAndDescendants(includeInactive))
            {
                yield return d;
            }
        }
    }

    /// <summary>Finds a descendant by a '/'-separated path of child names.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "/a//b" equals "a/b" and an empty path returns this object.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Takes the first match and never goes back: if two children are named A and only the
            // second holds B, "A/B" gives null.
            current = current._children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>Re-parents this object; with keepWorldPosition its world placement stays as it is.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // The walk starts at the new parent itself, so making an object its own parent is refused
        // too, before anything has changed.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("an object cannot become its own descendant");
            }
        }

        // The world matrix and the effective active state depend on the parent, so both must be
        // read before Detach.
        var oldWorld = Transform.WorldMatrix;
        var wasActive = ActiveInHierarchy;
        var engine = Engine;
        Detach();
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
        else
        {
            // A live object without a parent becomes a root of the active scene; a template has no
            // engine and stays detached.
            engine?.SceneManager.ActiveScene.AddRoot(this);
        }

        if (keepWorldPosition)
        {
            // Has to follow the change of Parent, because setting the local position measures from
            // the anchors in the new parent's rectangle.
            Transform.ReparentKeepingWorld(oldWorld, parent?.Transform);
        }

        var targetEngine = parent?.Engine ?? engine;
        if (targetEngine != null && !IsDestroyed)
        {
            // A template placed under a live parent becomes live as a whole. An object that
            // already has an engine only reports a changed effective state, for example false when
            // it moves from an active to an inactive parent.
            if (Engine == null)
            {
                targetEngine.MakeLive(this);
            }
            else if (wasActive != ActiveInHierarchy)
            {
                targetEngine.OnActivationChanged(this, ActiveInHierarchy);
            }
        }
    }

    public override string ToString() => Name;

    /// <summary>Removes this object from its parent or scene without destroying it.</summary>
    internal void Detach()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            RootScene?.RemoveRoot(this);
        }
    }

    /// <summary>
    /// Checks neither for a former parent nor for cycles, so the child must be detached.
    /// </summary>
    internal void AddChildRaw(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void AddComponentRaw(Component component)
    {
        // The back reference comes first, since a component reaches its transform, name and engine
        // through it.
        component.SceneObject = this;
        _components.Add(component);
    }

    /// <summary>
    /// Takes the component off the list only; its SceneObject stays set and no lifecycle method is
    /// called.
    /// </summary>
    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    internal void SetActiveRaw(bool active) => _activeSelf = active;

    private void Attach(Component component)
    {
        AddComponentRaw(component);
        // In a template the component is merely stored; in a live object the engine is told before
        // AddComponent returns.
        if (IsLive)
        {
            Engine!.OnComponentAdded(component);
        }
    }
}
