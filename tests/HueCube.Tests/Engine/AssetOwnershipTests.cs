/*
 * Follows textures and a mesh from their first drawing to the end of their owner, reading
 * hasBackendCopy, ownerObject and the test backend's list of released assets. Drawing an asset
 * uploads it and, if nobody owns it yet, makes the drawing scene its owner; SetOwner names an
 * owner beforehand. Frames must run between loading or unloading a scene and the checks, because
 * both the upload and the asynchronous scene work happen there.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

/// <summary>Backend copies of textures and meshes go when the object or scene that owns them ends.</summary>
public class AssetOwnershipTests
{
    static Texture2D Pixel() => new(2, 2);

    static SpriteRenderer Sprite(TestWorld w, string name, Texture2D texture, GameObject? parent = null)
    {
        var o = parent != null ? new GameObject(name, parent) : new GameObject(name, w.runtime);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = HueCube.Engine.Sprite.Whole(texture);
        return r;
    }

    /// <summary>
    /// Both scenes call this, so the menu can still draw after the picture and its camera are gone.
    /// </summary>
    static void Camera(TestWorld w)
    {
        var cam = new GameObject("cam", w.runtime) { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.orthographic = true; c.orthographicSize = 5;
        cam.transform.position = new Vector3(0, 0, -10);
    }

    [Fact]
    public void What_a_scene_draws_is_released_when_it_is_unloaded_and_uploaded_again_if_drawn_later()
    {
        using var w = new TestWorld();
        var layer = Pixel();
        var mesh = Mesh.Cube();
        var shared = Pixel();
        w.runtime.scenes.Register("Picture", _ =>
        {
            Camera(w);
            Sprite(w, "layer", layer);
            Sprite(w, "shared", shared);
            var m = new GameObject("mesh", w.runtime).AddComponent<MeshRenderer>();
            m.mesh = mesh; m.sharedMaterial = new Material();
        });
        w.runtime.scenes.Register("Menu", _ => Camera(w));
        // The menu is loaded first and stays loaded beside the picture, so a scene is left to draw
        // the shared texture after the unload.
        w.runtime.scenes.LoadScene("Menu");
        w.runtime.scenes.LoadSceneAsync("Picture");
        w.Frames(3);
        Assert.True(layer.hasBackendCopy && mesh.hasBackendCopy && shared.hasBackendCopy);
        Assert.Same(w.runtime.scenes.GetSceneByName("Picture"), layer.ownerObject);

        w.runtime.scenes.UnloadSceneAsync("Picture");
        w.Frames(2);
        Assert.False(layer.hasBackendCopy);
        Assert.False(mesh.hasBackendCopy);
        Assert.Contains(layer, w.backend.released);
        Assert.Contains(mesh, w.backend.released);
        // The owner has to be cleared as well, or the next scene to draw the texture could not
        // become its owner.
        Assert.Null(layer.ownerObject);

        // The menu draws the shared texture next: it is uploaded again and now belongs to the menu.
        Sprite(w, "again", shared);
        w.Frames();
        Assert.True(shared.hasBackendCopy);
        Assert.Same(w.runtime.scenes.GetSceneByName("Menu"), shared.ownerObject);
    }

    [Fact]
    public void An_object_that_owns_a_texture_releases_it_when_destroyed_even_if_another_scene_draws_it()
    {
        using var w = new TestWorld();
        w.runtime.scenes.Register("Menu", _ => Camera(w));
        w.runtime.scenes.LoadScene("Menu");
        var preview = Pixel();
        var panel = new GameObject("sharePanel", w.runtime);
        // Owned before the first frame, so the menu that draws it does not take it over.
        preview.SetOwner(panel);
        Sprite(w, "shown", preview);
        w.Frames(2);
        Assert.True(preview.hasBackendCopy);
        Assert.Same(panel, preview.ownerObject);
        int before = w.backend.released.Count;

        // No frame runs before the checks: the release must happen within Destroy itself, exactly
        // once, although the sprite still refers to the texture.
        GameObject.Destroy(panel);
        Assert.False(preview.hasBackendCopy);
        Assert.Equal(before + 1, w.backend.released.Count);
        Assert.Same(preview, w.backend.released[^1]);
    }
}
