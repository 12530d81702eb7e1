/*
 * Tests the two stores that startup fills ahead of need: textures waiting in a FolderContentLoader
 * and fonts waiting in FontFiles. Both keep one entry per distinct path, and the first taker
 * removes it, so prefetchedWaiting counts the pictures nobody has claimed. Results are compared
 * with a copy loaded the ordinary way, and the menu test checks that the pictures chosen for the
 * first frame are the ones the menu then loads.
 */
using HueCube.Desktop;
using HueCube.Desktop.Backend;
using HueCube.Game;
using HueCube.Game.State;
using HueCube.Tests.Menu;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Startup;

/// <summary>Pictures and fonts read ahead while the window opens reach the loads that ask for them, once and whole.</summary>
public sealed class ReadAheadTests
{
    /// <summary>
    /// Returns a new loader on each call, so a reference picture comes from a loader that has
    /// nothing read ahead.
    /// </summary>
    static FolderContentLoader Shipped() => new(Path.Combine(ContentPaths.Content, "Resources"));

    [Fact]
    public void A_picture_read_ahead_is_handed_to_the_first_load_only()
    {
        var loader = Shipped();
        var direct = Shipped().LoadTexture("Banner/0")!;
        // The path is given twice but makes one entry, hence a count of 1.
        loader.Prefetch(new[] { "Banner/0", "Banner/0" });
        Assert.Equal(1, loader.prefetchedWaiting);

        var first = loader.LoadTexture("Banner/0")!;
        Assert.Equal(0, loader.prefetchedWaiting);
        Assert.Equal(direct.rawPixels.ToArray(), first.rawPixels.ToArray());
        Assert.Equal("Banner/0", first.name);
        // A later load reads the file again, as it did before anything was read ahead.
        var second = loader.LoadTexture("Banner/0")!;
        // A separate object shows that the picture read ahead was given away and not kept as a
        // cache.
        Assert.NotSame(first, second);
        Assert.Equal(direct.rawPixels.ToArray(), second.rawPixels.ToArray());
    }

    /// <summary>
    /// One path names no picture and the other leads out of the content folder. Both load as null
    /// and leave nothing waiting, so a failed read does not strand an entry.
    /// </summary>
    [Theory]
    [InlineData("Banner/99")]
    [InlineData("../outside")]
    public void A_picture_that_cannot_be_read_ahead_loads_as_missing(string path)
    {
        var loader = Shipped();
        loader.Prefetch(new[] { path });
        Assert.Null(loader.LoadTexture(path));
        Assert.Equal(0, loader.prefetchedWaiting);
    }

    [Fact]
    public async Task Loads_racing_reads_ahead_always_get_the_whole_picture()
    {
        var loader = Shipped();
        var expected = Shipped().LoadTexture("List/0/Grey/1")!.rawPixels.ToArray();
        for (int round = 0; round < 200; round++)
        {
            // The barrier holds each task until the other arrives, so the read ahead and the load
            // start together; 200 rounds give different interleavings a chance to occur.
            using var go = new Barrier(2);
            var ahead = Task.Run(() => { go.SignalAndWait(); loader.Prefetch(new[] { "List/0/Grey/1" }); });
            var load = Task.Run(() => { go.SignalAndWait(); return loader.LoadTexture("List/0/Grey/1"); });
            await ahead;
            var loaded = await load;
            Assert.Equal(expected, loaded!.rawPixels.ToArray());
            // A read that came after the load waits for the next one, which takes it.
            if (loader.prefetchedWaiting == 1) Assert.Equal(expected, loader.LoadTexture("List/0/Grey/1")!.rawPixels.ToArray());
            // A leftover entry would be there at the start of the next round and spoil its race.
            Assert.Equal(0, loader.prefetchedWaiting);
        }
    }

    /// <summary>
    /// With -1 nothing is stored and the first slot shows Banner/0. A stored 2 is used as it is,
    /// while 9 comes out as Banner/3, so a number out of range still gives a picture that exists.
    /// </summary>
    [Theory]
    [InlineData(-1, "Banner/0")]
    [InlineData(2, "Banner/2")]
    [InlineData(9, "Banner/3")]
    public void The_menu_takes_the_banners_read_ahead_for_it(int rememberedForFirstSlot, string shownFirst)
    {
        FolderContentLoader? loader = null;
        // The callback runs during setup, before the menu loads its banners. Reading ahead any
        // later would leave both pictures unclaimed.
        using var m = new MenuWorld(w =>
        {
            if (rememberedForFirstSlot >= 0) w.settings.SetInt(StoreLayout.AdKey(0), rememberedForFirstSlot);
            loader = (FolderContentLoader)w.backend.content;
            loader.Prefetch(HueCubeGame.FirstFrameTextures(w.settings));
            Assert.Equal(2, loader.prefetchedWaiting);
        });
        // Nothing read ahead is left over: the menu asked for exactly those pictures.
        Assert.Equal(0, loader!.prefetchedWaiting);
        Assert.Equal(shownFirst, m.manager.adTiles[0]!.sprite!.texture.name);
        Assert.Equal("Banner/1", m.manager.adTiles[1]!.sprite!.texture.name);
    }

    [Fact]
    public async Task A_font_prepared_off_the_main_thread_matches_one_prepared_on_it()
    {
        var file = Shipped().LoadFont("Fonts/ui")!.path;
        var here = FontFiles.Prepare(file, quiet: true)!;
        FontFiles.Prefetch(new[] { file, file });
        // Take removes the entry and returns its task, which may still be running. The file was
        // queued twice but made one entry, so the second Take finds null.
        var early = FontFiles.Take(file);
        Assert.NotNull(early);
        Assert.Null(FontFiles.Take(file));
        var there = (await early!)!;
        // The caller owns both atlases, so they are freed even when a comparison fails.
        try
        {
            Assert.Equal(here.size, there.size);
            Assert.Equal(here.codepoints, there.codepoints);
            Assert.Equal(here.image!.atlas.Width, there.image!.atlas.Width);
            Assert.Equal(here.image.atlas.Height, there.image.atlas.Height);
            Assert.Equal(here.image.atlas.Mipmaps, there.image.atlas.Mipmaps);
            Assert.Equal(here.image.count, there.image.count);
        }
        finally
        {
            here.image!.Free();
            there.image!.Free();
        }
    }
}
