using System.Globalization;
using System.Text;

namespace PixelArtProject;

/// <summary>
/// The text form of the number labels: every cell is six space-widths wide in a font whose digits are two spaces wide.
/// </summary>
public static class NumberText
{
    public const string EmptyCell = "      ";

    public static void AppendCell(StringBuilder sb, int n)
    {
        if (n >= 100) sb.Append(n.ToString(CultureInfo.InvariantCulture));
        else if (n >= 10) sb.Append(' ').Append(n.ToString(CultureInfo.InvariantCulture)).Append(' ');
        else sb.Append("  ").Append((char)('0' + n)).Append("  ");
    }

    public static string Cell(int n)
    {
        var sb = new StringBuilder(6);
        AppendCell(sb, n);
        return sb.ToString();
    }
}
