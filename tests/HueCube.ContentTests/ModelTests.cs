using System.Numerics;
using HueCube.Game.State;
using VoxelProject;
using Xunit;

namespace HueCube.ContentTests;

public class ModelTests
{
    static List<Vector3> Cubes(parentInfo model) => model.info.SelectMany(i => ModelFile.ParseGroups(i.Positions)).ToList();

    [Theory]
    [MemberData(nameof(Content.Categories), MemberType = typeof(Content))]
    public void Each_category_ships_its_model_files_and_previews(int c)
    {
        var dir = Path.Combine(Content.Streaming, "Json File", c.ToString());
        var files = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.json").Select(Path.GetFileName).Order().ToList() : new List<string?>();
        Assert.Equal(Enumerable.Range(0, GlobalValues.totalVoxelModels[c]).Select(m => m + ".json").Order(), files);
        for (int m = 0; m < GlobalValues.totalVoxelModels[c]; m++)
        {
            var preview = Content.Png(Content.Resource($"Images/{c}/{m}.png"));
            Assert.InRange(preview.Width, 128, 512);
        }
    }

    [Theory]
    [MemberData(nameof(Content.Models), MemberType = typeof(Content))]
    public void Model_file_is_a_well_formed_figure(int c, int m)
    {
        var model = ModelFile.Parse(File.ReadAllText(Content.ModelFilePath(c, m)));
        Assert.InRange(model.info.Count, 4, 30);

        var cubes = Cubes(model);
        Assert.True(cubes.Count >= 300, $"{c}/{m} has only {cubes.Count} cubes");
        Assert.Equal(cubes.Count, cubes.Distinct().Count());
        Assert.All(cubes, v => Assert.Equal(v, new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z))));

        foreach (var colour in model.info)
        {
            Assert.NotEmpty(ModelFile.ParseGroups(colour.Positions));
            Assert.Equal(Vector3.Zero, ModelFile.ParseGroups(colour.Rotation)[0]);
            var rgb = ModelFile.ParseGroup(colour.Color);
            Assert.All(new[] { rgb.X, rgb.Y, rgb.Z }, ch => Assert.InRange(ch, 0f, 1f));
        }

        var parent = ModelFile.ParseGroups(model.ParentValues);
        Assert.Equal(new[] { Vector3.One, Vector3.Zero, Vector3.Zero }, parent);
    }

    [Theory]
    [MemberData(nameof(Content.Models), MemberType = typeof(Content))]
    public void Bounds_markers_sit_on_the_right_left_top_and_bottom_extremes(int c, int m)
    {
        var model = ModelFile.Parse(File.ReadAllText(Content.ModelFilePath(c, m)));
        var cubes = Cubes(model);
        var markers = ModelFile.ParseGroups(model.Boundries);
        Assert.True(markers.Count >= 4);
        Assert.All(cubes, v => Assert.True(markers[0].X >= v.X && markers[1].X <= v.X && markers[2].Y >= v.Y && markers[3].Y <= v.Y));
        // Each marker touches the figure: it is at most half a cube away from some cube.
        foreach (var marker in markers.Take(4))
            Assert.Contains(cubes, v => Vector3.Distance(v, marker) <= 0.5f + 1e-4f);
    }

    [Fact]
    public void Library_has_one_big_model_and_keeps_most_models_light()
    {
        var sizes = Content.Models().Select(a => Cubes(ModelFile.Parse(File.ReadAllText(Content.ModelFilePath((int)a[0], (int)a[1])))).Count).ToList();
        Assert.Contains(sizes, n => n >= 15000);
        Assert.True(sizes.Count(n => n > 8000) <= 2, "models over 8000 cubes are slow to colour");
    }

    [Fact]
    public void Every_colour_number_in_use_has_a_material_and_a_number_texture()
    {
        int maxColours = Content.Models().Max(a => ModelFile.Parse(File.ReadAllText(Content.ModelFilePath((int)a[0], (int)a[1]))).info.Count);
        for (int n = 1; n <= maxColours; n++)
        {
            var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Content.Resource($"Models/Materials/{n}.json"))).RootElement;
            Assert.Equal("Standard", json.GetProperty("shader").GetString());
            Assert.Equal(4, json.GetProperty("color").GetArrayLength());
            Assert.Equal(System.Text.Json.JsonValueKind.Null, json.GetProperty("texture").ValueKind);
            var texture = Content.Png(Content.Resource($"Models/Textures/{n}.png"));
            Assert.Equal((64, 64), (texture.Width, texture.Height));
        }
    }
}
