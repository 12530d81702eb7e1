namespace HueCube.ContentBuilder.Media;

/// <summary>Copies the three fonts the game loads and makes sure the icon font has its check mark.</summary>
public static class Fonts
{
    public static void Write(Output output, Sources sources)
    {
        File.Copy(Sources.DebianFile(Sources.UiFontFile, "fonts-open-sans"), output.Resource("Fonts/ui.ttf"), true);
        File.Copy(Sources.DebianFile(Sources.NumberFontFile, "fonts-dejavu-core"), output.Resource("Fonts/numbers.ttf"), true);
        var awesome = Path.Combine(sources.NpmPackage(Sources.FontAwesome), "fonts", "fontawesome-webfont.ttf");
        File.Copy(awesome, output.Resource("Fonts/fontAwesome.ttf"), true);
        if (TrueTypeCmap.GlyphOf(File.ReadAllBytes(awesome), 0xF00C) == 0) throw new InvalidDataException("icon font lacks the check mark");
    }
}
