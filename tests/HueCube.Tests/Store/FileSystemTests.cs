/*
 * Tests the platform's file layer on a real temporary data folder supplied by TestWorld, and the
 * PNG conversion that textures use. Writes must replace a file whole or leave it alone, and must
 * stay inside the data folder. Requests for file addresses run on a worker, so frames have to be
 * pumped before their result can be read. The last test sends pixels through encoding and decoding
 * to pin down row order and the handling of broken input.
 */
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Store;

public class FileSystemTests
{
    [Fact]
    public void Writes_replace_whole_files_and_leave_no_temporary_files()
    {
        using var w = new TestWorld();
        var fs = w.platform.files;
        var folder = w.dataFolder + "/List/3";
        fs.CreateDirectory(folder);
        var path = folder + "/12.png";
        fs.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        // The second write is shorter than the first, so bytes 2 and 3 would still be there if the
        // file were overwritten in place and not replaced.
        fs.WriteAllBytes(path, new byte[] { 9 });
        Assert.Equal(new byte[] { 9 }, fs.ReadAllBytes(path));
        // Listing the folder, not just the target, is what catches a leftover temporary file.
        // Backslashes are turned so the comparison also holds on Windows.
        Assert.Equal(new[] { path }, Directory.GetFiles(folder).Select(p => p.Replace('\\', '/')));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file()
    {
        using var w = new TestWorld();
        var fs = w.platform.files;
        var path = w.dataFolder + "/keep.png";
        fs.WriteAllBytes(path, new byte[] { 7, 7 });
        // The parent folder does not exist and the write must not create it. ThrowsAny also
        // accepts subclasses such as DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => fs.WriteAllBytes(w.dataFolder + "/missing-folder/x.png", new byte[] { 1 }));
        // A directory in the way of the rename makes the write fail after the temporary file was written.
        Directory.CreateDirectory(w.dataFolder + "/blocked.png");
        Assert.ThrowsAny<IOException>(() => fs.WriteAllBytes(w.dataFolder + "/blocked.png", new byte[] { 1 }));
        Assert.Equal(new byte[] { 7, 7 }, fs.ReadAllBytes(path));
        Assert.DoesNotContain(Directory.GetFiles(w.dataFolder), f => f.EndsWith(".tmp"));
    }

    [Theory]
    [InlineData("/etc/huecube-test")]
    [InlineData("{data}/../escape.png")]
    public void Writes_and_deletes_outside_the_data_folder_are_refused(string target)
    {
        using var w = new TestWorld();
        // The data folder is known only at run time, hence the placeholder. The second case begins
        // with the data folder's own path and leaves it through the two dots, so comparing the
        // start of the raw text would let it through.
        var path = target.Replace("{data}", w.dataFolder);
        Assert.Throws<UnauthorizedAccessException>(() => w.platform.files.WriteAllBytes(path, new byte[] { 1 }));
        Assert.Throws<UnauthorizedAccessException>(() => w.platform.files.Delete(path));
    }

    [Fact]
    public void Png_listing_sees_only_the_top_folder()
    {
        using var w = new TestWorld();
        var fs = w.platform.files;
        fs.WriteAllBytes(w.dataFolder + "/a.png", new byte[] { 1 });
        fs.WriteAllBytes(w.dataFolder + "/b.txt", new byte[] { 1 });
        fs.CreateDirectory(w.dataFolder + "/List");
        fs.WriteAllBytes(w.dataFolder + "/List/c.png", new byte[] { 1 });
        // b.txt is left out for its extension and List/c.png for its depth.
        Assert.Equal(new[] { w.dataFolder + "/a.png" }, fs.ListPng(w.dataFolder).Select(p => p.Replace('\\', '/')));
    }

    [Fact]
    public void File_requests_complete_over_frames_with_the_bytes_or_an_error()
    {
        using var w = new TestWorld();
        var path = w.dataFolder + "/thumb.png";
        w.platform.files.WriteAllBytes(path, new byte[] { 4, 5, 6 });
        var ok = w.platform.files.Request("file://" + path);
        var missing = w.platform.files.Request("file://" + w.dataFolder + "/none.png");
        var web = w.platform.files.Request("http://127.0.0.1/x.png");
        // All three requests must finish, including the two that fail: a missing file and a web
        // address both end with isDone and an error, not an exception.
        w.FramesUntilWorkerDone(() => ok.isDone && missing.isDone && web.isDone);
        Assert.Null(ok.error);
        Assert.Equal(new byte[] { 4, 5, 6 }, ok.bytes);
        Assert.NotNull(missing.error);
        Assert.NotNull(web.error);
    }

    [Fact]
    public void Png_round_trip_keeps_pixels_with_row_zero_at_the_bottom()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 0, new Color(1, 0, 0, 1));
        // An alpha of 0.5 is 127.5 out of 255 and is expected back as 128, so the conversion
        // rounds up here and does not cut off.
        t.SetPixel(2, 1, new Color(0, 0, 1, 0.5f));
        var png = t.EncodeToPNG();
        var back = Texture2D.FromPng(png)!;
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal((255, 0, 0, 255), ToInts(back.GetPixel32(0, 0)));
        Assert.Equal((0, 0, 255, 128), ToInts(back.GetPixel32(2, 1)));
        Assert.Equal((0, 0, 0, 0), ToInts(back.GetPixel32(1, 0)));
        // PNG stores the top row first: our bottom-left red pixel is in the file's last row.
        Assert.True(PngCodec.TryDecode(png, out _, out _, out var rgba));
        // Index 0 holds the red of the bottom-left pixel, so TryDecode returns the bottom row
        // first. In file order it would be the top-left pixel, which was never set.
        Assert.Equal(255, rgba[0]);
        Assert.Null(Texture2D.FromPng(new byte[] { 1, 2, 3 }));
        var keep = new Texture2D(2, 2);
        // These are the eight PNG signature bytes and one stray zero: the signature passes but no
        // chunk follows. A failed load must leave the texture at its old size.
        Assert.False(keep.LoadImage(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0 }));
        Assert.Equal(2, keep.width);
    }

    static (int, int, int, int) ToInts((byte r, byte g, byte b, byte a) p) => (p.r, p.g, p.b, p.a);
}
