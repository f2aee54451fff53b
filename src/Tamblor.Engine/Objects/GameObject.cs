using System.Numerics;

namespace Tamblor.Engine;

/// <summary>
/// A node of the scene tree. Later siblings draw on top of earlier ones. Positions are the centre of the
/// object's rectangle in its parent's space, on a 1080 x 1920 reference canvas with y pointing down.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private GameObject? parent;
    private bool activeSelf = true;
    private Vector2 localPosition;
    private Vector3 localScale = Vector3.One;
    private float rotation;

    /// <summary>Creates an object at the root of the running instance's active scene.</summary>
    public GameObject(string name = "GameObject", GameObject? parent = null)
        : this(GameInstance.Require(), name, parent)
    {
    }

    public GameObject(GameInstance game, string name, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        Game = game;
        Name = name;
        if (parent is null)
        {
            game.Objects.AddRoot(this);
        }
        else
        {
            this.parent = parent;
            parent.children.Add(this);
        }
    }

    public GameInstance Game { get; }

    public string Name { get; set; }

    public GameObject? Parent => parent;

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The same list typed concretely, so engine loops enumerate it without boxing an enumerator.</summary>
    internal List<Component> ComponentList => components;

    public int ChildCount => children.Count;

    public GameObject GetChild(int index) => children[index];

    public int SiblingIndex => parent?.children.IndexOf(this) ?? Game.Objects.RootIndex(this);

    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when the scene switches; only root objects can persist.</summary>
    public bool Persistent { get; private set; }

    /// <summary>The scene this object's root belongs to; null for persistent objects.</summary>
    public string? Scene { get; internal set; }

    public Vector2 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Degrees about the viewing axis, counter-clockwise on screen.</summary>
    public float Rotation
    {
        get => rotation;
        set => rotation = value;
    }

    /// <summary>Width and height of the object's rectangle in its own (unscaled) space.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Multiplied into every graphic of this object and its descendants.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Multiplied into the alpha of this object and its descendants.</summary>
    public float Alpha { get; set; } = 1f;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            PropagateActivation(isActive);
        }
    }

    public void SetParent(GameObject? newParent)
    {
        if (newParent == parent || IsDestroyed)
        {
            return;
        }
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{Name} cannot become its own descendant.");
            }
        }
        var wasActive = ActiveInHierarchy;
        if (parent is null)
        {
            Game.Objects.RemoveRoot(this);
        }
        else
        {
            parent.children.Remove(this);
        }
        parent = newParent;
        if (newParent is null)
        {
            Persistent = false;
            Game.Objects.AddRoot(this);
        }
        else
        {
            newParent.children.Add(this);
        }
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
        {
            PropagateActivation(isActive);
        }
    }

    /// <summary>Moves this object to the end of its parent's children, so it draws above its siblings.</summary>
    public void BringToFront()
    {
        if (parent is null)
        {
            Game.Objects.BringRootToFront(this);
            return;
        }
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list is null)
        {
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void DontDestroyOnLoad()
    {
        if (parent is not null)
        {
            throw new InvalidOperationException("Only root objects can persist across scenes.");
        }
        Persistent = true;
        Scene = null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T match)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        if (GetComponent<T>() is { } own)
        {
            return own;
        }
        foreach (var child in children)
        {
            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(ICollection<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T match)
            {
                results.Add(match);
            }
        }
        foreach (var child in children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first direct child with this name.</summary>
    public GameObject? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>A descendant by a "/"-separated path of names, for example "Panel/Buttons/Play".</summary>
    public GameObject? FindPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.Find(part);
            if (current is null)
            {
                return null;
            }
        }
        return current;
    }

    /// <summary>A descendant at any depth with this name, depth first.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
            {
                return child;
            }
            if (child.FindDeep(name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Copies this object, its descendants and their components; references inside the copied tree point into the copy.</summary>
    public GameObject Clone(GameObject? newParent = null, string? name = null) => ObjectCloner.Clone(this, newParent ?? parent, name);

    /// <summary>Ends this object and its descendants. They stop drawing and updating now and leave the tree at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (ActiveInHierarchy)
        {
            PropagateActivation(false);
        }
        MarkDestroyed();
        Game.Objects.ScheduleRemoval(this);
    }

    /// <summary>This object's transform from its own space to canvas space.</summary>
    public Matrix3x2 WorldMatrix => parent is null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;

    public Matrix3x2 LocalMatrix =>
        rotation == 0f
            ? new Matrix3x2(localScale.X, 0f, 0f, localScale.Y, localPosition.X, localPosition.Y)
            : Matrix3x2.CreateScale(localScale.X, localScale.Y)
                * Matrix3x2.CreateRotation(-rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(localPosition);

    public Vector2 WorldPosition
    {
        get => parent is null ? localPosition : Vector2.Transform(localPosition, parent.WorldMatrix);
        set
        {
            if (parent is null)
            {
                localPosition = value;
                return;
            }
            Matrix3x2.Invert(parent.WorldMatrix, out var inverse);
            localPosition = Vector2.Transform(value, inverse);
        }
    }

    /// <summary>True when a canvas point falls inside this object's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inverse))
        {
            return false;
        }
        var local = Vector2.Transform(point, inverse);
        return MathF.Abs(local.X) <= Size.X / 2f && MathF.Abs(local.Y) <= Size.Y / 2f;
    }

    public override string ToString() => parent is null ? Name : $"{parent}/{Name}";

    internal Component Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"{Name} is destroyed.");
        }
        component.Bind(this);
        components.Add(component);
        if (ActiveInHierarchy)
        {
            component.Activate();
        }
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void AddUnactivated(Component component)
    {
        component.Bind(this);
        components.Add(component);
    }

    internal void DetachFromParentForRemoval()
    {
        if (parent is null)
        {
            Game.Objects.RemoveRoot(this);
        }
        else
        {
            parent.children.Remove(this);
        }
    }

    private void PropagateActivation(bool active)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (active)
            {
                components[i].Activate();
            }
            else
            {
                components[i].Deactivate();
            }
        }
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].activeSelf && !children[i].IsDestroyed)
            {
                children[i].PropagateActivation(active);
            }
        }
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].End();
        }
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsDestroyed)
            {
                children[i].MarkDestroyed();
            }
        }
        Game.Tweens.KillOwnedBy(this);
    }
}
