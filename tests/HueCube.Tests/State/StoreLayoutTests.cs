/*
 * Checks the text forms under which saved works are stored: list entries, settings keys, file
 * paths and capture names. The parsing tests take WorkEntry from text to value and back, then
 * through a whole comma-separated list. The remaining tests call StoreLayout and AppInfo and
 * compare whole strings, so a changed separator or prefix fails here instead of orphaning a
 * player's saves.
 */
using HueCube.Game.State;
using Xunit;

namespace HueCube.Tests.State;

public class StoreLayoutTests
{
    /// <summary>
    /// Each text must survive parsing and printing unchanged, at both ends of the category range, 0
    /// and 8.
    /// </summary>
    [Theory]
    [InlineData("3-12", false, 3, 12)]
    [InlineData("V0-4", true, 0, 4)]
    [InlineData("7-0", false, 7, 0)]
    [InlineData("V7-139", true, 7, 139)]
    [InlineData("8-1", false, 8, 1)]   // works the player made
    [InlineData("V8-0", true, 8, 0)]
    public void Well_formed_entries_parse(string text, bool voxel, int category, int number)
    {
        Assert.True(WorkEntry.TryParse(text, out var e));
        Assert.Equal(new WorkEntry(voxel, category, number), e);
        Assert.Equal(text, e.ToString());
    }

    /// <summary>
    /// Near misses: category 9, leading zeros, signs, a small v, a trailing space, a number too
    /// large for an int, and null, which must return false without throwing.
    /// </summary>
    [Theory]
    [InlineData("../1")]
    [InlineData("01-2")]
    [InlineData("-1-2")]
    [InlineData("V9-0")]
    [InlineData("3-")]
    [InlineData("9-1")]
    [InlineData("3-01")]
    [InlineData("3-+1")]
    [InlineData("3-1/..")]
    [InlineData("v3-1")]
    [InlineData("V-3-1")]
    [InlineData("3-1 ")]
    [InlineData("3_1")]
    [InlineData("3-99999999999")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_rejected(string? text) => Assert.False(WorkEntry.TryParse(text, out _));

    [Fact]
    public void Stored_list_keeps_valid_entries_once_in_order_and_skips_the_rest()
    {
        // The second 0-3 is a duplicate, V9-1 has a category past 8 and 4-02 a leading zero, so
        // three entries remain in order of first appearance.
        var list = WorkEntry.ParseList("0-3,../../etc,2-7,0-3,V1-5,,V9-1,4-02");
        Assert.Equal(new[] { "0-3", "2-7", "V1-5" }, list);
        Assert.Empty(WorkEntry.ParseList(""));
        Assert.Equal("0-3,2-7,V1-5", WorkEntry.JoinList(list));
    }

    [Fact]
    public void Keys_and_paths_are_composed_from_plain_decimal_numbers()
    {
        Assert.Equal("P3-12", StoreLayout.PictureProgressKey(3, 12));
        Assert.Equal("V0-4", StoreLayout.VoxelProgressKey(0, 4));
        Assert.Equal("S0-4", StoreLayout.VoxelRecordKey(0, 4));
        Assert.Equal("C1-2-10", StoreLayout.CustomColorKey(1, 2, 10));
        Assert.Equal("M5-9", StoreLayout.PaintTextureKey(5, 9));
        Assert.Equal("1.3N2-7", StoreLayout.SeenKey("1.3", 2, 7));
        // Only the c before the extension separates the colour layer from the combined picture of
        // the same work.
        Assert.Equal("/d/List/3/12c.png", StoreLayout.ColorLayerFile("/d", 3, 12));
        Assert.Equal("/d/List/3/12.png", StoreLayout.CombinedPictureFile("/d", 3, 12));
        Assert.Equal("/d/List/0/Voxel/4.png", StoreLayout.VoxelPictureFile("/d", 0, 4));
        Assert.Equal("Json File/2/1.json", StoreLayout.ModelFile(2, 1));
        Assert.Equal("List/4/Grey/6n", StoreLayout.GreyPictureNew(4, 6));
        Assert.Equal("Models/Materials/3", StoreLayout.ModelMaterial(3));
        var t = new DateTime(2026, 3, 4, 5, 6, 7);
        Assert.Equal("04-03-2026_05:06:07_screenshot.png", StoreLayout.DatedCaptureName(t, StoreLayout.ShareFileName));
        Assert.Equal("HueCube_2026-03-04_05-06-07.png", StoreLayout.GalleryFileName("HueCube", t));
    }

    [Fact]
    public void Product_name_version_and_identifier_come_from_the_build()
    {
        Assert.Equal("HueCube", HueCube.Engine.AppInfo.productName);
        Assert.Equal("1.3", HueCube.Engine.AppInfo.version);
        Assert.Equal("com.huecube.game", HueCube.Engine.AppInfo.identifier);
    }
}
