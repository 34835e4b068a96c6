namespace Tikora.Platform;

// The object tree: making, copying, finding and destroying objects, and the active set kept in step with it.
public sealed partial class Scene
{
    /// <summary>Creates an empty object under <paramref name="parent"/> (or at the root).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        _roots.Add(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent);
        }
        return go;
    }

    /// <summary>Copies <paramref name="template"/> with all its children and components under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent)
    {
        var map = new CloneMap();
        var copies = new List<Component>();
        GameObject copy = CopyTree(template, parent, map, copies);
        for (int i = 0; i < copies.Count; i++)
        {
            copies[i].OnCloned(map);
        }
        for (int i = 0; i < copies.Count; i++)
        {
            OnComponentAdded(copies[i]);
        }
        return copy;
    }

    /// <summary>Destroys an object and its children at once; their components get <see cref="Component.OnDestroy"/>.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        MarkDestroyed(go);
        go.Transform.RemoveFromParent();
        _roots.Remove(go);
        _componentsDirty = true;
    }

    /// <summary>Finds the first object with this name, depth first from the roots.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            GameObject root = _roots[i];
            if (root.Name == name)
            {
                return root;
            }
            GameObject? found = root.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void OnComponentAdded(Component component)
    {
        _components.Add(component);
        if (component.NeedsFrameCalls)
        {
            _framed.Add(component);
        }
        _pendingStart.Add(component);
        _startsDue = true;
        if (IsBooted)
        {
            TryAwake(component);
        }
    }

    internal void OnParentChanged(GameObject go)
    {
        bool isRoot = go.Transform.Parent is null;
        int index = _roots.IndexOf(go);
        if (isRoot && index < 0 && !go.IsDestroyed)
        {
            _roots.Add(go);
        }
        else if (!isRoot && index >= 0)
        {
            _roots.RemoveAt(index);
        }
        OnActivated(go);
    }

    internal void OnActivated(GameObject go)
    {
        if (!IsBooted || !go.ActiveInHierarchy)
        {
            return;
        }
        _startsDue = true;
        WakeTree(go);
    }

    private void WakeTree(GameObject go)
    {
        if (!go.ActiveSelf)
        {
            return;
        }
        IReadOnlyList<Component> cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            TryAwake(cs[i]);
        }
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            WakeTree(go.Transform.GetChild(i).GameObject);
        }
    }

    private static void TryAwake(Component c)
    {
        if (!c.IsAwake && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            c.IsAwake = true;
            c.Awake();
        }
    }

    private void MarkDestroyed(GameObject go)
    {
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            MarkDestroyed(go.Transform.GetChild(i).GameObject);
        }
        go.IsDestroyed = true;
        IReadOnlyList<Component> cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            Component c = cs[i];
            if (c.IsDestroyed)
            {
                continue;
            }
            c.IsDestroyed = true;
            Timers.CancelAll(c);
            Routines.StopAll(c);
            if (c.IsAwake)
            {
                c.OnDestroy();
            }
        }
    }

    private GameObject CopyTree(GameObject source, Transform? parent, CloneMap map, List<Component> copies)
    {
        var go = new GameObject(this, source.Name);
        map.Add(source, go);
        map.Add(source.Transform, go.Transform);
        if (!source.ActiveSelf)
        {
            go.SetActive(false);
        }
        Transform st = source.Transform;
        go.Transform.LocalPosition = st.LocalPosition;
        go.Transform.LocalRotationZ = st.LocalRotationZ;
        go.Transform.LocalScale = st.LocalScale;
        _roots.Add(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent);
        }
        IReadOnlyList<Component> cs = source.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            Component copy = cs[i].CloneShallow();
            copy.Bind(go);
            map.Add(cs[i], copy);
            go.AttachQuietly(copy);
            copies.Add(copy);
        }
        for (int i = 0; i < st.ChildCount; i++)
        {
            CopyTree(st.GetChild(i).GameObject, go.Transform, map, copies);
        }
        return go;
    }
}
