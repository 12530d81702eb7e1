using HueCube.Game;
using HueCube.Engine;
using HueCube.Tests.Support;
using HueCube.Tests.Voxel;
using PixelArtProject;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Sharing;

/// <summary>What leaves the game when a work is shared or saved to the gallery.</summary>
public class ExportTests
{
    /// <summary>The PNG colour type: 2 RGB, 6 RGBA.</summary>
    static int ColourType(byte[] png) => png[25];

    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);

    [Theory]
    [InlineData("share")]
    [InlineData("post")]
    [InlineData("gallery")]
    public void A_picture_leaves_as_whole_blocks_of_a_cell_at_least_1024_pixels_on_its_longer_side(string how)
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, 17, 28, (x, y) => (x + y) % 3 == 0 ? red : blue);
        var gm = pw.Open();
        pw.TapCell(0, 0);
        byte[] png;
        switch (how)
        {
            case "gallery":
                // The gallery has the file as soon as the call returns; the other two ways need
                // frames to run first.
                gm.savetoGallery();
                png = Assert.Single(((RecordingGallery)pw.w.platform.gallery).saved).png;
                break;
            case "share":
                gm.share();
                pw.w.Frames(10);
                png = File.ReadAllBytes(Assert.Single(((RecordingShareSheet)pw.w.platform.share).shares).file);
                break;
            default:
                // No app to post with on this machine: the picture is written, and the player is told.
                gm.shareFB(null);
                pw.w.Frames(10);
                Assert.Equal(HueCube.Game.Sharing.Sharing.FacebookMissing, pw.w.runtime.toast!.toast_Text!.text);
                png = File.ReadAllBytes(Path.Combine(pw.w.dataFolder, HueCube.Game.State.StoreLayout.ShareFileName));
                break;
        }
        var picture = Texture2D.FromPng(png)!;
        // For a minimum of 1024 the scale is 37, as 28 × 37 = 1036 reaches it and 28 × 36 = 1008
        // does not; the picture is then 629 × 1036.
        int k = PictureExport.Scale(17, 28);
        Assert.Equal((17 * k, 28 * k), (picture.width, picture.height));
        Assert.True(28 * k >= PictureExport.MinLongerSide && 28 * (k - 1) < PictureExport.MinLongerSide);
        // Each block is one cell's colour throughout, the painted cell's included; the List/ files stay one pixel a cell.
        var combined = gm.combineTwoTexture();
        // Three cells, two of them opposite corners, are sampled along the diagonal of their
        // blocks, so a flipped, shifted or blended enlargement would show.
        foreach (var (cx, cy) in new[] { (0, 0), (5, 7), (16, 27) })
            for (int i = 0; i < k; i += Math.Max(1, k / 4))
                Assert.Equal(combined.GetPixel32(cx, cy), picture.GetPixel32(cx * k + i, cy * k + (k - 1 - i)));
        // Byte 25 follows the signature (8), the chunk's length and type (8), width and height (8)
        // and the bit depth (1).
        Assert.Equal(6, ColourType(png));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_model_capture_leaves_as_rgb(int action)
    {
        using var v = new VoxelWorld(400, 300);
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, "1,0.5,0")));
        var gm = v.Open();
        var ui = gm.GetComponent<UIManager>()!;
        // Supplies the screen capture, in the size of the window, since no real screen is drawn
        // here.
        v.w.backend.screenPixels = () => { var t = new Texture2D(400, 300); t.Fill(Color.white); return t; };
        if (action == 0) ui.share(); else if (action == 1) ui.downloadImageToGallery(); else ui.shareFb();
        v.w.Frames(10);
        // Only the gallery action is recorded by the gallery; both share actions leave their image
        // in the share file.
        var png = action == 1
            ? Assert.Single(((RecordingGallery)v.w.platform.gallery).saved).png
            : File.ReadAllBytes(Path.Combine(v.w.dataFolder, HueCube.Game.State.StoreLayout.ShareFileName));
        Assert.Equal(2, ColourType(png));
    }
}
