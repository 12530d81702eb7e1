/*
 * Turns a fixed table of voxel models into JSON and PNG files whose paths come from each model's
 * place in that table. Run walks the table category by category, checks counts against the game's
 * own totals, and stops with an exception at the first mismatch. It returns one Built record per
 * model, in table order.
 */
using HueCube.Game.State;
using SkiaSharp;
using VoxelProject;

namespace HueCube.ContentBuilder.Voxels;

/// <summary>Builds every voxel model, writes its model file and its menu preview.</summary>
public static class VoxelStep
{
    const int MinColours = 4, MaxColours = 30;

    /// <summary>
    /// Row position is the category number, so the empty row holds index 6 and keeps buildings at
    /// 7. Reordering entries renames their output files.
    /// </summary>
    static VoxelModel[][] Catalogue() => new[]
    {
        AnimalModels.All(),
        new[] { FoodModels.Apple(), FoodModels.Burger(), FoodModels.Cake(), FoodModels.IceCream(), FoodModels.Donut(), FoodModels.Cupcake(), FoodModels.Pineapple() },
        new[] { FoodModels.Tree(), FoodModels.Cactus(), FoodModels.Sunflower() },
        new[] { FoodModels.Car() },
        CharacterModels.All(),
        ObjectModels.All(),
        Array.Empty<VoxelModel>(),
        BuildingModels.All(),
    };

    public sealed record Built(int Category, int Number, string Name, int Cubes, int Colours, SKBitmap Preview);

    public static List<Built> Run(Output output)
    {
        var catalogue = Catalogue();
        var built = new List<Built>();
        for (int c = 0; c < catalogue.Length; c++)
        {
            // Checked per category, so files from earlier categories are already written when this
            // throws.
            if (catalogue[c].Length != GlobalValues.totalVoxelModels[c])
                throw new InvalidOperationException($"category {c} has {catalogue[c].Length} models, the game expects {GlobalValues.totalVoxelModels[c]}");
            for (int i = 0; i < catalogue[c].Length; i++)
            {
                var model = catalogue[c][i];
                // Runs before the colour count, serialisation and preview, so all three see the
                // same altered model.
                model.Hollow();
                model.Centre();
                int colours = model.UsedColourCount;
                // Both limits are inclusive: 4 and 30 pass, 3 and 31 throw.
                if (colours < MinColours || colours > MaxColours)
                    throw new InvalidOperationException($"model {c}/{i} ({model.Name}) has {colours} colours");
                File.WriteAllText(output.Streaming($"Json File/{c}/{i}.json"), ModelFile.Serialize(model.ToFile()));
                var preview = PreviewRenderer.Render(model);
                Output.SavePng(preview, output.Resource($"Images/{c}/{i}.png"));
                // The bitmap stays referenced by the record for the caller to use.
                built.Add(new Built(c, i, model.Name, model.Cells.Count, colours, preview));
                Console.WriteLine($"model {c}/{i} {model.Name}: {model.Cells.Count} cubes, {colours} colours");
            }
        }
        return built;
    }
}
