/*
 * Renders each listed picture, saves a colour and a grey PNG of it, and returns the colour images
 * in list order. Counts per category are compared with the game's totals before any rendering, so
 * a mismatch throws with no picture written.
 */
using HueCube.Game.State;

namespace HueCube.ContentBuilder.Pictures;

/// <summary>Writes every colour and grey picture and returns them for the contact sheet.</summary>
public static class PictureStep
{
    public static List<(PictureEntry entry, Rgba image)> Run(Sources sources, Output output)
    {
        var raster = new EmojiRaster(Path.Combine(sources.NpmPackage(Sources.Twemoji), "icons.json"));
        var entries = PictureList.All();
        for (int c = 0; c < GlobalValues.totalModels.Length; c++)
        {
            int n = entries.Count(e => e.Category == c);
            if (n != GlobalValues.totalModels[c])
                throw new InvalidOperationException($"category {c} lists {n} pictures, the game expects {GlobalValues.totalModels[c]}");
        }

        var results = new List<(PictureEntry, Rgba)>();
        foreach (var e in entries)
        {
            var colour = raster.Render(e.Emoji, e.Size);
            var total = GlobalValues.totalModels[e.Category];
            // The n suffix on the grey file's name marks a new picture; the colour file keeps the
            // plain number.
            var greyName = PictureList.IsNew(e.Category, e.Number, total) ? e.Number + "n" : e.Number.ToString();
            Output.SavePng(colour, output.Resource($"List/{e.Category}/Color/{e.Number}.png"));
            Output.SavePng(EmojiRaster.Grey(colour), output.Resource($"List/{e.Category}/Grey/{greyName}.png"));
            results.Add((e, colour));
        }
        return results;
    }
}
