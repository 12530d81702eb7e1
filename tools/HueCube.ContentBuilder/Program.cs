using HueCube.ContentBuilder;
using HueCube.ContentBuilder.Pictures;

// Regenerates the whole shipped library. Usage: --out <content dir> [--docs <docs dir>] [--cache <dir>]
string repo = FindRepo();
string outDir = Path.Combine(repo, "content"), docsDir = Path.Combine(repo, "docs");
string cacheDir = Path.Combine(repo, "tools", "HueCube.ContentBuilder", ".cache");
bool docsGiven = false;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--out": outDir = Path.GetFullPath(args[i + 1]); break;
        case "--docs": docsDir = Path.GetFullPath(args[i + 1]); docsGiven = true; break;
        case "--cache": cacheDir = Path.GetFullPath(args[i + 1]); break;
        default: throw new ArgumentException("unknown option " + args[i]);
    }
}
// A content folder elsewhere gets its contact sheet beside it, so checks never touch docs/.
if (!docsGiven && outDir != Path.Combine(repo, "content")) docsDir = Path.Combine(outDir, "_docs");

if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
var output = new Output(outDir, docsDir);
var sources = new Sources(cacheDir);
var sheet = new ContactSheet(Sources.DebianFile(Sources.UiFontFile, "fonts-open-sans"));

foreach (var (entry, image) in PictureStep.Run(sources, output))
{
    using var bmp = image.ToBitmap();
    sheet.Add($"{entry.Category}-{entry.Number} {entry.Size}", bmp.Copy());
}
Console.WriteLine("pictures done");

foreach (var model in HueCube.ContentBuilder.Voxels.VoxelStep.Run(output))
    sheet.Add($"{model.Category}/{model.Number} {model.Cubes}", model.Preview);

sheet.Save(output.Doc("library.png"));
Console.WriteLine("content written to " + outDir);

static string FindRepo()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HueCube.sln"))) dir = dir.Parent;
    return dir?.FullName ?? Directory.GetCurrentDirectory();
}
