using HueCube.Engine;
using HueCube.Game;
using HueCube.Tests.Menu;
using Xunit;

namespace HueCube.Tests.Engine;

/// <summary>Runtimes share nothing: two menus step side by side in one process and keep their own state and services.</summary>
public class TwoRuntimesTests
{
    [Fact]
    public void Two_menus_in_one_process_keep_their_own_selection_services_and_objects()
    {
        using var a = new MenuWorld();
        using var b = new MenuWorld();
        a.manager.categorySelectionOnSwipe(3);
        b.manager.categorySelectionOnSwipe(5);
        for (int i = 0; i < 5; i++) { a.w.Frames(); b.w.Frames(); }

        Assert.Equal((3, 5), (a.globals.currentCategory, b.globals.currentCategory));
        Assert.NotSame(a.globals, b.globals);
        Assert.NotSame(a.runtime.music, b.runtime.music);
        Assert.Same(a.runtime, a.runtime.music!.runtime);
        Assert.NotSame(a.runtime.toast, b.runtime.toast);
        Assert.NotSame(a.runtime.platform, b.runtime.platform);
        Assert.Same(a.runtime, a.runtime.mainCamera!.runtime);
        Assert.Same(b.runtime, b.runtime.mainCamera!.runtime);
        // A click in one does nothing to the other.
        int clicksB = b.clicks;
        a.manager.musicController();
        Assert.True(a.runtime.music!.backgroundSource.mute);
        Assert.False(b.runtime.music!.backgroundSource.mute);
        Assert.Equal(clicksB, b.clicks);
        // An object cannot be moved from one runtime into the other.
        Assert.Throws<InvalidOperationException>(() => new GameObject("stray", a.runtime).SetParent(b.manager.gameObject));
    }
}
