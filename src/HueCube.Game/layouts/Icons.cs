/*
 * Names icon-font characters from Unicode's private use area, so a layout can pass an icon as
 * ordinary label text. The label must use the icon font, since these code points have no standard
 * shape elsewhere.
 */
namespace HueCube.Game.Layouts;

/// <summary>Glyphs of the icon font used on the buttons.</summary>
public static class Icons
{
    public const string Back = "\uf060";
    public const string Home = "\uf015";
    public const string Eye = "\uf06e";
    public const string Hint = "\uf0eb";
    public const string Bucket = "\uf043";
    public const string Brush = "\uf1fc";
    public const string Fit = "\uf0b2";
    public const string Share = "\uf1e0";
    public const string Send = "\uf1d8";
    public const string Save = "\uf03e";
    public const string Check = "\uf00c";
    public const string Close = "\uf00d";
    public const string Hand = "\uf25a";
    public const string Pencil = "\uf040";
}
