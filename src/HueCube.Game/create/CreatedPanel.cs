/*
 * Drives the panel for one created work, held in `work` from `Show` until a successful `Delete`
 * clears it. `Show` must come first, as the button actions return at once while `work` is null.
 * Rename and delete go through `CreatedWorks` inside `Guard`, which turns file errors into a
 * message, and then reload the created list. Open hands the work to `flow`, and export builds its
 * bytes in memory before saving them.
 */
using HueCube.Engine;
using HueCube.Game.Menu;

namespace HueCube.Game.Create;

/// <summary>
/// The panel a made work opens in the Created grid: its name and picture, and Open, Rename, Export and Delete.
/// Rename swaps the name for a line to type into; Enter or Save keeps the new name.
/// </summary>
public sealed class CreatedPanel : GameComponent
{
    public ListManager listManager = null!;
    public CreateFlow flow = null!;
    public GameObject panel = null!;
    public Label title = null!;
    public Image preview = null!;
    public TextEntry nameEntry = null!;
    public GameObject renameRow = null!;

    public CreatedWork? work { get; private set; }

    public void Show(CreatedWork w, Sprite? picture)
    {
        work = w;
        title.text = w.name;
        preview.sprite = picture;
        // Set both ways because the panel is reused: a work without a picture leaves the image
        // clear, and the next one must turn it white again.
        preview.color = picture == null ? Color.clear : Color.white;
        renameRow.SetActive(false);
        title.gameObject.SetActive(true);
        listManager.openPanel(panel);
    }

    public void Open()
    {
        if (work == null) return;
        listManager.HidePanel(panel);
        flow.Open(work);
    }

    public void StartRename()
    {
        if (work == null) return;
        title.gameObject.SetActive(false);
        renameRow.SetActive(true);
        nameEntry.SetText(work.name);
        // Assigned rather than added, so starting a rename twice still saves once.
        nameEntry.submitted = Rename;
    }

    public void SaveName() => Rename(nameEntry.text);

    void Rename(string name)
    {
        if (work == null) return;
        // False also when the index no longer lists the work; the typing row then stays open.
        if (!Guard(() => CreatedWorks.Rename(platform, work, name))) return;
        // Read back from the work, as the stored name is cleaned: " Cat " shows as "Cat", a blank
        // one as "Untitled".
        title.text = work.name;
        renameRow.SetActive(false);
        title.gameObject.SetActive(true);
        listManager.ReloadCreated();
    }

    public void Delete()
    {
        if (work == null) return;
        var gone = work;
        if (!Guard(() => { CreatedWorks.Delete(runtime, gone); return true; })) return;
        // Cleared only after the delete went through, so a failed one leaves the panel usable for
        // another try.
        work = null;
        listManager.closepanel(panel);
        listManager.ReloadCreated();
        toast?.Show("Deleted", 1.5f);
    }

    public void Export()
    {
        if (work == null) return;
        int c = CreatedWorks.Category, n = work.number;
        byte[]? bytes;
        try { bytes = work.voxel ? WorkExport.VoxelWork(platform, c, n) : WorkExport.PictureWork(platform, runtime.resources, c, n); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Log.Error($"export of created work {n} failed: {e.Message}");
            bytes = null;
        }
        // Null comes from the exporter itself or from the catch above.
        if (bytes == null) { toast?.Show("This work could not be exported", 2f); return; }
        bool saved = WorkExport.Save(platform, bytes, work.voxel ? ".vox" : ".png", out var fileName);
        toast?.Show(saved ? "Saved to Pictures/" + AppInfo.productName : "The export could not be saved", 2f);
        if (saved) Log.Info($"exported created work {n} as {fileName}");
    }

    /// <summary>
    /// Returns the change's own result, or false after a caught file error; other exceptions pass
    /// through.
    /// </summary>
    bool Guard(Func<bool> change)
    {
        try { return change(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"created work {work?.number}: {e.Message}");
            toast?.Show("The change could not be saved", 2f);
            return false;
        }
    }
}
