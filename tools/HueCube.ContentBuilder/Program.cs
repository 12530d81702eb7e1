/*
 * Works through its options, then either draws the icons and stops, or empties the content folder
 * and fills it step by step. The order matters: pictures come first because the banners reuse
 * them, models precede the materials sized by them, and fonts precede the tutorials that read one.
 * Pictures and models are also collected on a contact sheet, saved last.
 */
using HueCube.ContentBuilder;
using HueCube.ContentBuilder.Audio;
using HueCube.ContentBuilder.Media;
using HueCube.ContentBuilder.Pictures;
using HueCube.ContentBuilder.Voxels;

// Regenerates the whole shipped library. Usage: --out <content dir> [--docs <docs dir>] [--cache <dir>]
// With --icons <dir> it only draws the application icon in the packages' sizes and formats.
string repo = FindRepo();
string outDir = Path.Combine(repo, "content"), docsDir = Path.Combine(repo, "docs");
string cacheDir = Path.Combine(repo, "tools", "HueCube.ContentBuilder", ".cache");
bool docsGiven = false;
string? iconsDir = null;
// Options come as name and value, hence the step of two.
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--out": outDir = Path.GetFullPath(args[i + 1]); break;
        case "--docs": docsDir = Path.GetFullPath(args[i + 1]); docsGiven = true; break;
        case "--cache": cacheDir = Path.GetFullPath(args[i + 1]); break;
        case "--icons": iconsDir = Path.GetFullPath(args[i + 1]); break;
        default: throw new ArgumentException("unknown option " + args[i]);
    }
}
// Returns before the deletion below, so drawing icons leaves the content folder untouched.
if (iconsDir != null)
{
    AppIcon.Write(iconsDir);
    Console.WriteLine("icons written to " + iconsDir);
    return;
}
// A content folder elsewhere gets its contact sheet beside it, so checks never touch docs/.
if (!docsGiven && outDir != Path.Combine(repo, "content")) docsDir = Path.Combine(outDir, "_docs");

// Removes everything in the folder, so no file of an earlier build lingers; --out must not name a
// folder with anything worth keeping.
if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
var output = new Output(outDir, docsDir);
var sources = new Sources(cacheDir);
var sheet = new ContactSheet(Sources.DebianFile(Sources.UiFontFile, "fonts-open-sans"));

var pictures = PictureStep.Run(sources, output);
foreach (var (entry, image) in pictures) sheet.Add($"{entry.Category}-{entry.Number} {entry.Size}", image.ToBitmap());
Console.WriteLine($"{pictures.Count} pictures written");

var models = VoxelStep.Run(output);
foreach (var model in models) sheet.Add($"{model.Category}/{model.Number} {model.Cubes}", model.Preview);

TrackList.Write(output);
// Max throws on an empty list, so at least one model is needed.
Materials.Write(output, models.Max(m => m.Colours), Sources.DebianFile(Sources.NumberFontFile, "fonts-dejavu-core"));
EffectTextures.Write(output);
Fonts.Write(output, sources);
// Each name must belong to a picture built above, or First throws.
var bannerArt = new[] { "parrot", "birthday-cake", "castle", "unicorn", "rocket", "sunflower", "robot", "ice-cream", "rainbow", "cat-face", "guitar", "star-struck" }
    .Select(name => pictures.First(p => p.entry.Emoji == name).image.ToBitmap()).ToList();
Banners.Write(output, Sources.DebianFile(Sources.BannerFontFile, "fonts-open-sans"), bannerArt);
// Reads the icon font from the output, where Fonts.Write has just put it.
Tutorials.Write(output, Sources.DebianFile(Sources.UiFontFile, "fonts-open-sans"), output.Resource("Fonts/fontAwesome.ttf"));
SoundStep.Write(output);

sheet.Save(output.Doc("library.png"));
Console.WriteLine("content written to " + outDir);

static string FindRepo()
{
    // Climbs from the program's own folder to the nearest one holding the solution file, falling
    // back to the current directory.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HueCube.sln"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
