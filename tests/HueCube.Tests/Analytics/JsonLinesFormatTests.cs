/*
 * Compares the text JsonLinesAnalytics.Line writes for one analytics entry with what
 * JsonSerializer writes for the same fields, then with one literal line. The theory covers nulls,
 * escapes and number forms; the fact pins names, order and spacing without leaning on the
 * serializer.
 */
using System.Text.Json;
using HueCube.Desktop.Platform;
using Xunit;

namespace HueCube.Tests.Analytics;

/// <summary>The lines of analytics.jsonl keep the shape the general serializer gave them.</summary>
public sealed class JsonLinesFormatTests
{
    static readonly DateTime At = new(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);

    /// <summary>
    /// Null fields must appear as null, not be left out. The fourth row mixes quotes, a backslash,
    /// a tab, non-ASCII letters and HTML characters, which the default encoder escapes; the value
    /// rows cover zero, rounding and an exponent.
    /// </summary>
    public static TheoryData<string, string?, float?, string?, int?> Entries => new()
    {
        { "init", null, null, null, null },
        { "design", "HueCube:1.3:Animals:UnLockedStart:17", null, null, null },
        { "design", "HueCube:1.3:Social: Share", 0f, null, null },
        { "design", "quote \" backslash \\ tab \t é ü 漢 <tag> & 'x'", 33.333336f, null, null },
        { "design", "x", -1.5e-7f, null, null },
        { "progression", "VoxelAnimals", null, "complete", 100 },
        { "progression", "VoxelAnimals", null, "start", -3 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Line_matches_the_serializer_s_output(string kind, string? id, float? value, string? status, int? score)
    {
        var entry = new JsonLinesAnalytics.Entry(At, kind, id, value, status, score);
        // Keys are added in the order the line must have, since the comparison is by exact text.
        var expected = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = At.ToString("O"), ["kind"] = kind, ["id"] = id, ["value"] = value, ["status"] = status, ["score"] = score,
        });
        Assert.Equal(expected, JsonLinesAnalytics.Line(entry));
    }

    [Fact]
    public void Line_reads_as_the_documented_fields()
    {
        var line = JsonLinesAnalytics.Line(new JsonLinesAnalytics.Entry(At, "design", "HueCube:1.3:Social:ShareEvent", 0f, null, null));
        Assert.Equal("{\"time\":\"2026-03-04T05:06:07.8900000Z\",\"kind\":\"design\",\"id\":\"HueCube:1.3:Social:ShareEvent\",\"value\":0,\"status\":null,\"score\":null}", line);
    }
}
