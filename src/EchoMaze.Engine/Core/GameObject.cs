using System.Buffers;
namespace EchoMaze.Engine;

/// <summary>
/// A scene object: a name, a tag, an active flag, a <see cref="Transform"/> and its components.
/// Creating one registers it with <see cref="GameEngine.Current"/> in the scene that is being built or shown.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        Engine = GameEngine.Current;
        Engine.Register(this);
    }

    public string Name { get; set; }

    /// <summary>Free-form tag ("Player", "Wall", …); empty when untagged.</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    public GameEngine Engine { get; }

    /// <summary>The object's own active flag, whatever its parents say.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active; only such objects run and are drawn.</summary>
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>False once the object has been destroyed at the end of a frame.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Destroy has been asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Every hook that any component ever added to this object has: contacts skip the many objects (stones)
    /// where nothing listens without walking their components.
    /// </summary>
    internal ComponentHooks HooksOfComponents { get; private set; }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a component. Its creation step runs at once if the object is active and not being built.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        // new T() makes exactly a T, so what is known of T holds for the component.
        component.Attach(this, ComponentHookTable.HooksOf<T>.Value, TypeSlot.Of<T>());
        if (!IsAlive)
        {
            // A component on a destroyed object would run on forever; it is born gone instead.
            component.MarkDead();
            Engine.Log.Write(LogLevel.Warning, $"{typeof(T).Name} was added to the destroyed object '{Name}'.");
            return component;
        }

        ComponentListAppend.Append(components, component);
        HooksOfComponents |= component.Hooks;
        Engine.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match && components[i].IsAlive)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of the type on this object or below it (depth first), inactive ones included if asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var t in Transform.SelfAndDescendants())
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        foreach (var t in Transform.SelfAndDescendants())
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in t.GameObject.components)
            {
                if (c is T match && c.IsAlive)
                {
                    found.Add(match);
                }
            }
        }

        return found;
    }

    /// <summary>The nearest component of the type on this object or a parent.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Sets the active flag. Becoming active in the hierarchy runs the creation step of components
    /// that never had it; deactivation stops their timed sequences and they miss frames until reactivated.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActivityMayHaveChanged(was);
    }

    public override string ToString() => Name;

    internal void OnHierarchyActivityMayHaveChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive || !IsAlive)
        {
            return;
        }

        NotifyActivityChanged(now);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    private void NotifyActivityChanged(bool now)
    {
        // Hooks may add components or children; the ones present now are told, from a rented copy so
        // that pooled objects switching on and off allocate nothing.
        int count = components.Count;
        var snapshot = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (now)
                {
                    Engine.OnComponentActivated(snapshot[i]);
                }
                else
                {
                    Engine.OnComponentDeactivated(snapshot[i]);
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Component>.Shared.Return(snapshot);
        }

        // A child that is inactive itself did not change, and neither did anything below it.
        int childCount = Transform.ChildCount;
        if (childCount == 0)
        {
            return;
        }

        var children = ArrayPool<Transform>.Shared.Rent(childCount);
        for (int i = 0; i < childCount; i++)
        {
            children[i] = Transform.GetChild(i);
        }

        try
        {
            for (int i = 0; i < childCount; i++)
            {
                if (children[i].GameObject.activeSelf)
                {
                    children[i].GameObject.NotifyActivityChanged(now);
                }
            }
        }
        finally
        {
            Array.Clear(children, 0, childCount);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    internal void MarkDead() => IsAlive = false;
}
