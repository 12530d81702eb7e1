/*
 * Checks what opening a voxel model builds: the colour groups, their buttons, the grey and
 * coloured materials and the first selection. Each test writes a model with VoxelWorld, opens it,
 * and inspects the returned GameManager and the object tree under v.Root. ModelJson takes pairs of
 * cube count and colour; a pair's position is the index shared by its group, its button and its
 * entries in the colour and material lists.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.State;
using VoxelProject;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Voxel;

public sealed class BuildingTests
{
    const string Orange = "0.9,0.5,0.2", Blue = "0.2,0.4,0.9";

    [Fact]
    public void Two_records_of_the_same_colour_give_two_buttons_with_two_numbers()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, Orange), (2, Orange)));
        var gm = v.Open();
        Assert.Equal(2, gm.buttonList.childCount);
        Assert.Equal(new[] { "0", "1" }, gm.buttonList.Children.Select(b => b.name));
        Assert.Equal(new[] { "1", "2" }, gm.buttonList.Children.Select(b => b.GetChild(0).GetComponent<Label>()!.text));
        Assert.Equal(gm.colorList[0], gm.colorList[1]);
        // Equal colours are not merged: each record keeps its own material instance, so a change
        // to one group's material leaves the other alone.
        Assert.NotSame(gm.colorMaterialList[0], gm.colorMaterialList[1]);
    }

    [Theory]
    [InlineData(new[] { 1 }, "1")]
    [InlineData(new[] { 1, 4, 7 }, "12")]
    [InlineData(new[] { 20, 5 }, "25")]
    public void Groups_and_the_root_are_named_by_their_cube_counts(int[] counts, string rootName)
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson(counts.Select(n => (n, Blue)).ToArray()));
        var gm = v.Open();
        // One child for each group plus a last one named Bounds: counts 1, 4, 7 give four
        // children, with Bounds at index 3.
        Assert.Equal(counts.Length + 1, v.Root.childCount);
        for (int i = 0; i < counts.Length; i++)
        {
            Assert.Equal(counts[i].ToString(), v.Group(i).name);
            // A cube's name is the index of its group, not its own position within the group.
            Assert.All(v.Group(i).Children, cube => Assert.Equal(i.ToString(), cube.name));
        }
        Assert.Equal(rootName, v.Root.name);
        Assert.Equal(counts.Sum(), gm.totalCells);
        Assert.Equal("Bounds", v.Root.GetChild(counts.Length).name);
        Assert.Same(v.Root, v.globals.character);
        // Single throws unless the four lists have the same length, so this one line ties them all
        // to the number of groups.
        Assert.Equal(counts.Length, new[] { gm.colorList.Count, gm.greyColorList.Count, gm.greyMaterialList.Count, gm.colorMaterialList.Count }.Distinct().Single());
    }

    /// <summary>
    /// The template is recognised by the cubes' MouseListener: off at 100, on at 99.9 and 0. The
    /// 99.9 row fails if the saved value is rounded or compared with a tolerance.
    /// </summary>
    [Theory]
    [InlineData(100f, false)]
    [InlineData(99.9f, true)]
    [InlineData(0f, true)]
    public void Only_a_model_saved_at_exactly_100_is_built_from_the_second_template(float saved, bool takesTouches)
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange), (2, Blue)));
        // Saved progress has to be in the settings before Open, which builds the cubes from it.
        v.settings.SetFloat("V0-0", saved);
        v.settings.SetString("S0-0", "0-1,1:0-1,1");
        v.Open();
        Assert.All(Enumerable.Range(0, 2).SelectMany(i => v.Group(i).Children),
            cube => Assert.Equal(takesTouches, cube.GetComponent<MouseListener>()!.enabled));
    }

    [Fact]
    public void Uncoloured_cubes_share_their_colours_grey_material_in_the_grey_tone()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, Orange), (2, Blue)));
        var gm = v.Open();
        for (int i = 0; i < 2; i++)
        {
            var grey = gm.greyMaterialList[i];
            // The cubes share one material instance, so setting its colour or texture once changes
            // the whole group.
            Assert.All(v.Group(i).Children, cube => Assert.Same(grey, cube.GetComponent<MeshRenderer>()!.sharedMaterial));
            Assert.Equal(GameManager.GreyTone(gm.colorList[i]), grey.color);
            Assert.Null(grey.mainTexture);
            Assert.Equal(gm.colorList[i], gm.colorMaterialList[i].color);
        }
        var c = gm.colorList[0];
        // The grey is a weighted sum of the channels. Orange gives 0.2691 + 0.2935 + 0.0228 =
        // 0.5854.
        Assert.Equal(0.299f * c.r + 0.587f * c.g + 0.114f * c.b, gm.greyColorList[0].r, 5);
    }

    [Fact]
    public void Numbered_mode_shows_numbers_and_marks_the_selected_colour_unless_the_completion_view_is_up()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, Orange), (2, Blue)));
        var gm = v.Open();
        gm.convertRGB();
        Assert.False(v.globals.isGrayScale);
        Assert.NotNull(gm.greyMaterialList[0].mainTexture);
        // Smoothed over a chain of smaller copies, so far numbers do not shimmer.
        Assert.All(gm.greyMaterialList, m => Assert.True(m.mainTexture is { mipmaps: true, filterMode: FilterMode.Bilinear }));
        // Opening selected colour 0, so only its material carries the tint; colour 1 stays white.
        Assert.Equal(gm.selectedTint, gm.greyMaterialList[0].color);
        Assert.Equal(Color.white, gm.greyMaterialList[1].color);

        // The flag alone recolours nothing: convertRGB has to run again before the tint on colour
        // 0 gives way to white.
        v.globals.isDone = true;
        gm.convertRGB();
        Assert.All(gm.greyMaterialList, m => Assert.Equal(Color.white, m.color));
        gm.convertGrayScale();
        Assert.True(v.globals.isGrayScale);
        Assert.All(gm.greyMaterialList, m => Assert.Null(m.mainTexture));
    }

    [Fact]
    public void Opening_selects_colour_0_and_makes_the_buttons_usable()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, Orange), (2, Blue)));
        var gm = v.Open();
        Assert.Equal(0, gm.colorIdentifer);
        // Uncoloured cubes are tagged by selection: grey for the selected colour, empty for the
        // others.
        Assert.All(v.Group(0).Children, c => Assert.Equal("grey", c.tag));
        Assert.All(v.Group(1).Children, c => Assert.Equal("empty", c.tag));
        Assert.All(gm.buttonList.Children, b => Assert.True(b.GetComponent<Button>()!.interactable));
        Assert.True(gm.paintBucket.GetComponent<Button>()!.interactable);
    }
    [Fact]
    public void The_paint_texture_samples_are_decoded_one_a_frame_once_the_model_is_up()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, Orange)));
        var gm = v.Open();
        var resources = v.w.runtime.resources;
        var textures = GameManager.PaintTextures.Skip(1).Select(n => resources.LoadTexture(StoreLayout.EffectTexture(n))).ToList();
        Assert.All(textures, Assert.NotNull);
        // Not in the frame that opened the screen: that one only builds.
        Assert.All(gm.paintSamples.Skip(1), s => Assert.DoesNotContain(s!.sprite!.texture, textures));
        // With one decode a frame, Length frames cover the Length - 1 samples after the first and
        // leave one to spare.
        v.w.Frames(GameManager.PaintTextures.Length);
        Assert.Equal(textures, gm.paintSamples.Skip(1).Select(s => s!.sprite!.texture));
        Assert.DoesNotContain(gm.paintSamples[0]!.sprite!.texture, textures);
    }
}
