using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>The stored per-cube record's sections read back: sound ones whole, damaged ones as far as they go.</summary>
public class ProgressRecordTests
{
    [Theory]
    // record, group, cubes, sound, flags read ("1" coloured)
    [InlineData("2-1,0,1", 0, 3, true, "101")]
    [InlineData("0-0,0", 0, 2, true, "00")]
    [InlineData("3-1:1-0,1", 1, 2, true, "01")]
    [InlineData("12-1", 0, 1, true, "1")]
    [InlineData("2-1,0,1", 1, 3, false, "000")]      // no section for the group
    [InlineData("1,0,1", 0, 3, false, "000")]        // no dash
    [InlineData("x-1,0", 0, 2, false, "10")]         // count not a number
    [InlineData("-1,0", 0, 2, false, "10")]          // count missing
    [InlineData("+1-1,0", 0, 2, false, "10")]        // a sign is not a count
    [InlineData(" 1-1,0", 0, 2, false, "10")]        // nor a blank
    [InlineData("1-1,1", 0, 3, false, "110")]        // fewer flags than cubes
    [InlineData("1-1,1,1,1", 0, 3, false, "111")]    // more flags than cubes
    [InlineData("1-1,2,0", 0, 3, false, "100")]      // a flag that is neither 0 nor 1
    [InlineData("1-1,,0", 0, 3, false, "100")]       // an empty flag
    [InlineData("1-", 0, 1, false, "0")]             // no flags at all
    [InlineData("1-1, 0", 0, 2, false, "10")]        // a blank inside a flag
    public void Flags_are_read_from_a_table_of_good_and_bad_records(string record, int group, int cubes, bool sound, string flags)
    {
        bool ok = ProgressRecord.TryFlags(record.Split(':'), group, cubes, out var colored);
        Assert.Equal(sound, ok);
        Assert.Equal(flags, string.Concat(colored.Select(c => c ? '1' : '0')));
    }
}
