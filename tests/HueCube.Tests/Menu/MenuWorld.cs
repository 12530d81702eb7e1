/*
 * Runs the actual menu scene on a TestWorld and offers shortcuts for reaching its grid, sending
 * keys and writing saved pictures. The constructor prepares settings through a callback, registers
 * the scenes, loads the menu and runs two frames before looking up the manager. Time passes only
 * through frames, so helpers that need an effect run them themselves. Disposing it disposes the
 * underlying world.
 */
using HueCube.Desktop.Backend;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Menu;
using HueCube.Game.State;
using HueCube.Tests.Support;

namespace HueCube.Tests.Menu;

/// <summary>The real menu on the shipped content, in a headless window of a phone's shape.</summary>
public sealed class MenuWorld : IDisposable
{
    public HueCube.Engine.EngineRuntime runtime => w.runtime;
    public HueCube.Game.State.GlobalValues globals => w.globals;
    public readonly TestWorld w;
    public ListManager manager = null!;

    /// <summary>
    /// The callback has to come before LoadScene: what it stores is then there when the menu first
    /// reads its settings.
    /// </summary>
    public MenuWorld(Action<TestWorld>? before = null, int width = 720, int height = 1280)
    {
        w = new TestWorld(width, height, new FolderContentLoader(Path.Combine(ContentPaths.Content, "Resources")));
        before?.Invoke(w);
        HueCubeGame.RegisterScenes(w.runtime);
        w.runtime.scenes.LoadScene(HueCubeGame.MenuScene);
        w.Frames(2);
        manager = w.Find("Menu/Canvas").GetComponent<ListManager>()!;
    }

    public RecyclingList list => manager.simpleDemo.scroller;
    public int clicks => w.runtime.music!.clickSource.playCount;

    /// <summary>The view of a grid row, scrolling it into view first.</summary>
    public CellView Row(int r)
    {
        if (!list.TryGetCellView(r, out var view))
        {
            list.scrollPosition = r * manager.simpleDemo.rowHeight;
            w.Frames();
            // After one scroll and one frame the row must exist; a row number beyond the grid ends
            // here.
            if (!list.TryGetCellView(r, out view)) throw new InvalidOperationException($"row {r} is not in view");
        }
        return view.GetComponent<CellView>()!;
    }

    /// <summary>
    /// Three cells make a row, so cell 38 is child 2 of row 12.
    /// </summary>
    public GameObject Cell(int idx) => Row(idx / 3).gameObject.GetChild(idx % 3);
    public Sprite? Thumb(int idx) => Cell(idx).GetChild(0).GetComponent<Image>()!.sprite;

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second call counts as a
    /// new press.
    /// </summary>
    public void Key(string name)
    {
        w.backend.nextInput.keysDown.Add(name);
        w.Frames();
        w.backend.nextInput.keysDown.Remove(name);
        w.Frames();
    }

    /// <summary>
    /// Counts 60 frames to the second, so the default 0.6 gives 36 frames.
    /// </summary>
    public void Settle(float seconds = 0.6f) => w.Frames((int)(seconds * 60));

    /// <summary>A small PNG in the data folder, made of one colour.</summary>
    public string WritePng(string path, int width, int height)
    {
        // The folder may not exist yet in a fresh data folder, and WriteAllBytes would fail
        // without it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var t = new Texture2D(width, height);
        t.Fill(new Color(0.2f, 0.6f, 0.3f));
        File.WriteAllBytes(path, t.EncodeToPNG());
        return path;
    }

    public string Data(string relative) => Path.Combine(w.dataFolder, relative);

    public void Dispose() => w.Dispose();
}
