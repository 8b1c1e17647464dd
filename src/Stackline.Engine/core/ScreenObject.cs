/*
 * Keeps a tree of screen objects consistent: a linked node sits in its parent's child list or,
 * with no parent, in its scene's root list, and its place there is its drawing order. Reparenting
 * moves the node between those lists and carries the new scene down to its descendants. Changes to
 * the active flag or the parent compare the effective active state before and after, and tell the
 * engine's Lifecycle only when it flipped. Components pass through the same Lifecycle when added
 * and destroyed, and lookups walk the lists in order, skipping destroyed ones.
 */
namespace Stackline.Engine;

/// <summary>
/// A node of a scene's tree: a name, a rectangle, children, components, and an active flag.
/// Children draw after (on top of) their parent and after their earlier siblings.
/// </summary>
public sealed class ScreenObject
{
    private readonly List<ScreenObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    internal ScreenObject(GameEngine engine, Scene scene, string name)
    {
        Engine = engine;
        Scene = scene;
        Name = name;
        Rect = new RectTransform(this);
    }

    public string Name { get; set; }

    public GameEngine Engine { get; }

    public Scene Scene { get; internal set; }

    public RectTransform Rect { get; }

    public ScreenObject? Parent { get; private set; }

    public IReadOnlyList<ScreenObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    // The lists themselves, for the per-frame walks: a foreach over the interfaces above would allocate.
    internal List<ScreenObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    public bool IsDestroyed { get; private set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // Worked out on each read by walking up to the root, so nothing cached needs updating
            // when an ancestor changes. A destroyed ancestor counts as inactive too.
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o._activeSelf || o.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Show or hide the object; components below it are enabled or disabled accordingly.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        // Read before the flag changes, to compare afterwards. Under an inactive parent, turning
        // this on gives false before and false after, so Lifecycle hears nothing until the parent
        // itself is shown.
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        if (wasActive != ActiveInHierarchy)
        {
            Engine.Lifecycle.ActiveChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>A new child object under this one (last among its siblings, so drawn on top of them).</summary>
    public ScreenObject CreateChild(string name)
    {
        var child = new ScreenObject(Engine, Scene, name);
        // The constructor puts the node in no list; this call links it. A parentless new node
        // counts as active, so creating it under an inactive parent reports it as turned inactive.
        child.SetParent(this);
        return child;
    }

    public void SetParent(ScreenObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        // Starts at the new parent itself, so an object cannot be its own parent either. It runs
        // before any list is touched, so a throw leaves the tree as it was.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        var wasActive = ActiveInHierarchy;
        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            // Must come before SetSceneRecursive below, while Scene still names the scene whose
            // root list holds this object.
            Scene.RemoveRoot(this);
        }

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else
        {
            // With no new parent, the object becomes the last root of the scene it is already in.
            Scene.AddRoot(this);
        }

        if (wasActive != ActiveInHierarchy)
        {
            Engine.Lifecycle.ActiveChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>
    /// A linear search of the sibling list; -1 once the object is destroyed, as it has left that
    /// list.
    /// </summary>
    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : Scene.RootList.IndexOf(this);

    /// <summary>Draw this object on top of its siblings.</summary>
    public void SetAsLastSibling()
    {
        var list = Parent != null ? Parent._children : Scene.RootList;
        list.Remove(this);
        list.Add(this);
    }

    public void SetAsFirstSibling()
    {
        var list = Parent != null ? Parent._children : Scene.RootList;
        list.Remove(this);
        list.Insert(0, this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        }

        // Owner and the list entry are set before Lifecycle is told, so whatever that call runs
        // can already find the component through its object.
        component.Owner = this;
        _components.Add(component);
        Engine.Lifecycle.Added(component);
        return component;
    }

    /// <summary>
    /// T may be an interface, as it need not derive from Component. With several matches, the one
    /// added first wins.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.Stage != ComponentStage.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>First match on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            // An inactive child returns null here and only its own branch is skipped; the search
            // goes on with its next sibling.
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    /// <summary>
    /// Appends without clearing the list, so a caller reusing one must empty it first. Order is
    /// this object's components, then each child's branch in sibling order.
    /// </summary>
    public void CollectComponents<T>(List<T> into, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && c.Stage != ComponentStage.Destroyed)
            {
                into.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.CollectComponents(into, includeInactive);
        }
    }

    /// <summary>
    /// Looks at direct children only; the name must match exactly, and the earliest sibling wins
    /// when names repeat.
    /// </summary>
    public ScreenObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Destroys the object, its children and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Each child removes itself from this list as it is destroyed, so the walk goes backwards:
        // with three children, indexes 2, 1, 0 stay valid.
        for (var i = _children.Count - 1; i >= 0; i--)
        {
            _children[i].Destroy();
        }

        foreach (var c in _components)
        {
            Engine.Lifecycle.Destroy(c);
        }

        // Set after the children and components are torn down, so code run by their teardown still
        // reads false here. From now on SetActive does nothing and AddComponent throws.
        IsDestroyed = true;
        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    /// <summary>Destroys one component of this object.</summary>
    public void Destroy(Component component)
    {
        // A component belonging to another object is ignored.
        if (component.Owner == this)
        {
            Engine.Lifecycle.Destroy(component);
            _components.Remove(component);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
        {
            child.SetSceneRecursive(scene);
        }
    }

    public override string ToString() => Name;
}
