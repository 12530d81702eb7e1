/*
 * Checks the in-game share panel, the after-share hook behind it and the commands built for each
 * desktop. PanelWorld joins a TestWorld, an InGameShareSheet and a FakeDesktopActions, and gathers
 * every answer the share callback gives. A panel test shares a picture file, presses a button and
 * compares the answers with the recorded actions. The command tests need no world: they give
 * DesktopShareActions its lookups for tools and environment variables, and compare the command it
 * builds as text.
 */
using HueCube.Game;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.Sharing;
using HueCube.Tests.Support;
using Xunit;
using SharingService = HueCube.Game.Sharing.Sharing;

namespace HueCube.Tests.Sharing;

/// <summary>
/// Stands in for the desktop. An action is recorded before it answers with works, so one that fails
/// still shows in calls.
/// </summary>
sealed class FakeDesktopActions : IDesktopShareActions
{
    public bool works = true;
    public readonly List<(string action, string path)> calls = new();
    public bool OpenFile(string path) { calls.Add(("open", path)); return works; }
    public bool CopyImage(string path) { calls.Add(("copy", path)); return works; }
    public bool ShowInFolder(string path) { calls.Add(("folder", path)); return works; }
}

public class SharePanelTests
{
    sealed class PanelWorld : IDisposable
    {
        public readonly TestWorld w = new();
        public readonly FakeDesktopActions actions = new();
        public readonly InGameShareSheet sheet;
        /// <summary>
        /// One entry for each callback, so a share answered twice shows up as a second entry.
        /// </summary>
        public readonly List<(ShareResult result, string target)> results = new();
        public readonly string file;

        public PanelWorld()
        {
            sheet = new InGameShareSheet(actions);
            // The platform carries this same sheet, so a share service started in this world
            // reaches the same panel.
            w.runtime.services.Set(ShareWorld.PlatformWith(w, sheet));
            sheet.BindTo(w.runtime);
            file = w.dataFolder + "/screenshot.png";
            // A real PNG is needed: the sheet refuses a missing file, and the preview is checked
            // against the width of 8.
            File.WriteAllBytes(file, ShareWorld.Picture(8, 6).EncodeToPNG());
        }

        public SharePanel Share(string? subject = "HueCube", string? text = "look")
        {
            // A frame runs before the panel is returned, so the caller can click its buttons
            // straight away.
            sheet.Share(file, subject, text, null, (r, t) => results.Add((r, t)));
            w.Frames();
            return sheet.Panel();
        }

        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// The showInFolder button is recorded as "folder". Cancel has no action, so null stands for an
    /// empty call list. A failed action is tried once and then answered as NotShared.
    /// </summary>
    [Theory]
    [InlineData("open", true, "open", ShareResult.Shared)]
    [InlineData("copy", true, "copy", ShareResult.Shared)]
    [InlineData("showInFolder", true, "folder", ShareResult.Shared)]
    [InlineData("copy", false, "copy", ShareResult.NotShared)]
    [InlineData("open", false, "open", ShareResult.NotShared)]
    [InlineData("cancel", true, null, ShareResult.NotShared)]
    public void Each_button_gives_the_share_one_answer_and_closes_the_panel(string button, bool works, string? action, ShareResult expected)
    {
        using var p = new PanelWorld();
        p.actions.works = works;
        var panel = p.Share();
        Assert.True(panel.isOpen);
        Assert.True(panel.window!.activeInHierarchy);
        Assert.Equal(("HueCube", "look"), (panel.title!.text, panel.caption!.text));
        // The width of 8 can come only from the shared file, so the preview shows that picture.
        Assert.Equal(8, panel.preview!.sprite!.texture.width);

        p.w.ClickObject(p.w.Find("DontDestroyOnLoad/SharePanel/backdrop/card/" + button));
        Assert.Equal(expected, Assert.Single(p.results).result);
        Assert.Equal(action == null ? Array.Empty<(string, string)>() : new[] { (action, p.file) }, p.actions.calls);
        Assert.False(panel.isOpen);
        Assert.False(panel.window.activeInHierarchy);

        // More frames must bring no late second answer once the panel has closed.
        p.w.Frames(5);
        Assert.Single(p.results);
    }

    [Theory]
    [InlineData("open", "Could not open the picture: no image viewer was found")]
    [InlineData("copy", "Could not copy the picture: install wl-copy or xclip")]
    [InlineData("showInFolder", "Could not show the picture's folder: no file manager was found")]
    public void An_action_the_desktop_cannot_do_says_so(string button, string message)
    {
        using var p = new PanelWorld();
        // The toast has to exist and have run a frame before the click, because the message is
        // read from the one registered with the runtime.
        HueCube.Game.Layouts.SharedLayout.CreateToast(p.w.runtime);
        p.w.Frames();
        p.actions.works = false;
        p.Share();
        p.w.ClickObject(p.w.Find("DontDestroyOnLoad/SharePanel/backdrop/card/" + button));
        Assert.Equal(message, p.w.runtime.toast!.toast_Text!.text);
    }

    [Fact]
    public void A_new_share_while_the_panel_waits_answers_the_first_as_not_shared()
    {
        using var p = new PanelWorld();
        p.Share();
        // The second share takes over the panel while the first still waits, so the first callback
        // is answered now, with an empty target. A null subject falls back to the title "Share".
        var panel = p.Share(subject: null, text: null);
        Assert.Equal((ShareResult.NotShared, ""), Assert.Single(p.results));
        Assert.Equal("Share", panel.title!.text);
        // Opens the picture without a click. The answer goes to the second share, so the list
        // holds NotShared and then Shared.
        panel.Open();
        Assert.Equal(new[] { ShareResult.NotShared, ShareResult.Shared }, p.results.Select(r => r.result));
    }

    [Fact]
    public void A_missing_file_is_not_shared_and_no_panel_opens()
    {
        using var p = new PanelWorld();
        // The answer comes within the call itself; no frame is run before it is checked.
        p.sheet.Share(p.w.dataFolder + "/none.png", "s", "t", null, (r, t) => p.results.Add((r, t)));
        Assert.Equal(ShareResult.NotShared, Assert.Single(p.results).result);
        // There may be no panel at all, since none was needed. IsUsable is asked first, so isOpen
        // is read only from a panel that exists.
        Assert.False(SharePanel.IsUsable(p.w.runtime.services.Find<SharePanel>(), p.w.runtime) && p.w.runtime.services.Find<SharePanel>()!.isOpen);
    }

    [Fact]
    public void The_after_share_hook_waits_for_the_players_choice_in_the_panel()
    {
        using var p = new PanelWorld();
        var sharing = new GameObject("Sharing", p.w.runtime).AddComponent<SharingService>();
        p.w.Frames();
        int ran = 0;
        sharing.AppShared = () => ran++;
        // The Facebook share ends without opening the panel and without running the hook, which
        // stays set for the share below.
        sharing.ShareScreenshotWithText(ShareWorld.Picture(4, 4), isFB: true); // no Facebook app on a desktop
        Assert.False(p.sheet.Panel().isOpen);
        sharing.ShareScreenshotWithText(ShareWorld.Picture(4, 4), isFB: false);
        var panel = p.sheet.Panel();
        Assert.True(panel.isOpen);
        // The panel is open but the player has not chosen, so the hook must still wait. It runs
        // with the click on copy.
        Assert.Equal(0, ran);
        p.w.Frames();
        p.w.ClickObject(panel.copyButton!.gameObject);
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// wl-copy needs a Wayland display and xclip an X11 one, and the tool must be installed too.
    /// With both displays but just xclip installed, xclip is chosen; wl-copy on X11 alone gives no
    /// command.
    /// </summary>
    [Theory]
    [InlineData(true, false, "wl-copy,xclip", "wl-copy --type image/png <")]
    [InlineData(true, true, "xclip", "xclip -selection clipboard -t image/png -i /p/a.png")]
    [InlineData(false, true, "wl-copy,xclip", "xclip -selection clipboard -t image/png -i /p/a.png")]
    [InlineData(false, true, "wl-copy", null)]
    [InlineData(false, false, "xclip", null)]
    [InlineData(true, true, "", null)]
    public void The_clipboard_tool_follows_the_display_and_what_is_installed(bool wayland, bool x11, string tools, string? expected)
    {
        // Dropping empty entries makes "" mean that no tool is installed, instead of one tool with
        // an empty name.
        var onPath = tools.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = wayland ? "wayland-0" : null, ["DISPLAY"] = x11 ? ":0" : null };
        var actions = new DesktopShareActions(onPath.Contains, k => env.GetValueOrDefault(k));
        var command = actions.ClipboardCommand("/p/a.png");
        // The "<" is added here to mark a command that takes the picture through standard input.
        // The path itself is then checked separately, as it is not among the arguments.
        var shown = command == null ? null
            : string.Join(' ', new[] { command.program }.Concat(command.arguments)) + (command.standardInputFile != null ? " <" : "");
        Assert.Equal(expected, shown);
        if (command?.standardInputFile != null) Assert.Equal("/p/a.png", command.standardInputFile);
    }

    /// <summary>
    /// Linux opens the folder that holds the picture, while macOS and Windows are given the file
    /// itself to point out. The space in the path is there on purpose.
    /// </summary>
    [Theory]
    [InlineData(DesktopOs.Linux, "xdg-open /p/my pics/a.png", "xdg-open /p/my pics")]
    [InlineData(DesktopOs.MacOS, "open /p/my pics/a.png", "open -R /p/my pics/a.png")]
    [InlineData(DesktopOs.Windows, "explorer.exe /p/my pics/a.png", "explorer.exe /select, /p/my pics/a.png")]
    public void Pictures_are_opened_and_shown_with_the_desktops_own_tools(DesktopOs os, string open, string folder)
    {
        // Both lookups find nothing, so the commands depend on the operating system alone.
        var actions = new DesktopShareActions(_ => false, _ => null, os);
        // Joining with spaces hides where one argument ends and the next begins, so the last check
        // looks at the argument itself.
        static string Shown(DesktopCommand c) => string.Join(' ', new[] { c.program }.Concat(c.arguments));
        Assert.Equal(open, Shown(actions.OpenCommand("/p/my pics/a.png")));
        Assert.Equal(folder, Shown(actions.ShowInFolderCommand("/p/my pics/a.png")));
        // The path stays one argument, whatever it holds: no shell ever reads it.
        Assert.Equal("/p/my pics/a.png", actions.OpenCommand("/p/my pics/a.png").arguments[^1]);
    }

    [Fact]
    public void No_phone_app_is_ever_installed_on_the_desktop()
    {
        // These actions would all succeed, so the "not installed" answer does not depend on what
        // the desktop can do.
        var sheet = new DesktopShareSheet(new FakeDesktopActions());
        Assert.All(SharingService.FacebookPackages, p => Assert.False(sheet.IsAppInstalled(p)));
    }
}
