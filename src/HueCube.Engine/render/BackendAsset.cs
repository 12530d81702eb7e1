namespace HueCube.Engine;

/// <summary>
/// An asset the backend may keep a copy of (a GPU texture, mesh buffers, a font atlas, a loaded sound). The copy
/// belongs to an owner: an object, or a scene. When the owning object is destroyed or the owning scene unloaded, the
/// backend releases the copy; the asset itself stays usable and is uploaded again if it is drawn again.
/// An asset nobody owns is claimed by the scene of the first object that draws or plays it.
/// The backend's handle is internal: neither the game nor the engine's users can see what it is.
/// </summary>
public abstract class BackendAsset
{
    internal object? backendHandle;
    internal int backendVersion = -1;
    object? owner;

    /// <summary>The object or scene whose end releases the backend's copy; null until claimed.</summary>
    public object? ownerObject => owner;

    /// <summary>Whether the backend holds a copy right now.</summary>
    public bool hasBackendCopy => backendHandle != null;

    /// <summary>Ties the backend copy to an object: it is released when the object is destroyed.</summary>
    public void SetOwner(GameObject obj) => Attach(obj, obj.ownedAssets ??= new List<BackendAsset>());

    /// <summary>Ties the backend copy to a scene: it is released when the scene is unloaded.</summary>
    public void SetOwner(Scene scene) => Attach(scene, scene.ownedAssets);

    /// <summary>Claims an unowned asset for the scene of the object that uses it.</summary>
    internal void ClaimFor(GameObject user)
    {
        if (owner != null) return;
        var scene = user.scene;
        if (scene != null) SetOwner(scene);
    }

    void Attach(object newOwner, List<BackendAsset> list)
    {
        if (ReferenceEquals(owner, newOwner)) return;
        Detach();
        owner = newOwner;
        list.Add(this);
    }

    void Detach()
    {
        if (owner is GameObject o) o.ownedAssets?.Remove(this);
        else if (owner is Scene s) s.ownedAssets.Remove(this);
        owner = null;
    }

    /// <summary>Frees the backend's copy now (it is made again if the asset is used again) and drops the owner.</summary>
    public void ReleaseBackendCopy(IBackend backend)
    {
        Detach();
        ReleaseCopyOnly(backend);
    }

    internal void ReleaseCopyOnly(IBackend backend)
    {
        owner = null;
        if (backendHandle == null) return;
        backend.Release(this);
        backendHandle = null;
        backendVersion = -1;
    }

    /// <summary>Releases every asset of an owner's list; the list is emptied.</summary>
    internal static void ReleaseAll(List<BackendAsset>? list, IBackend backend)
    {
        if (list == null || list.Count == 0) return;
        var copy = list.ToArray();
        list.Clear();
        foreach (var a in copy) a.ReleaseCopyOnly(backend);
    }
}
