/*
 * Tests the lock that lets one running game at a time hold a data folder. TryTake either returns a
 * lock or reports that it is held elsewhere, and in that case leaves a request file that the
 * holder picks up through TakeRaiseRequest. Disposing the lock frees the folder again.
 */
using HueCube.Desktop.Platform;
using Xunit;

namespace HueCube.Tests.Store;

public sealed class InstanceLockTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share a lock folder, and Dispose
    /// removes it afterwards.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("huecube-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void One_holder_per_data_folder_a_second_asks_it_to_come_forward_and_the_lock_goes_with_the_holder()
    {
        Assert.Equal(InstanceLock.Outcome.Taken, InstanceLock.TryTake(folder, out var first));
        using (first)
        {
            Assert.False(first!.TakeRaiseRequest());
            Assert.Equal(InstanceLock.Outcome.HeldElsewhere, InstanceLock.TryTake(folder, out var second));
            Assert.Null(second);
            // The request may reach the holder with a delay, so it is polled every 50 ms and the
            // test fails after ten seconds instead of hanging.
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!first.TakeRaiseRequest()) { Assert.True(DateTime.UtcNow < until, "the request never reached the holder"); Thread.Sleep(50); }
            // Once only, and the request file is gone.
            Assert.False(first.TakeRaiseRequest());
            Assert.False(File.Exists(Path.Combine(folder, InstanceLock.RaiseFileName)));
        }
        // The using block has disposed the first lock, so the same folder can be taken again.
        Assert.Equal(InstanceLock.Outcome.Taken, InstanceLock.TryTake(folder, out var later));
        later!.Dispose();
    }

    [Fact]
    public void A_lock_file_that_is_a_link_out_of_the_folder_is_not_followed()
    {
        var outside = Directory.CreateTempSubdirectory("huecube-lock-out-").FullName;
        try
        {
            var target = Path.Combine(outside, "theirs");
            File.WriteAllText(target, "theirs");
            File.CreateSymbolicLink(Path.Combine(folder, InstanceLock.FileName), target);
            Assert.Equal(InstanceLock.Outcome.Taken, InstanceLock.TryTake(folder, out var held));
            held!.Dispose();
            // A null LinkTarget means the link was replaced by an ordinary file, and the unchanged
            // text below shows that nothing was written through it.
            Assert.Null(new FileInfo(Path.Combine(folder, InstanceLock.FileName)).LinkTarget);
            Assert.Equal("theirs", File.ReadAllText(target));
        }
        finally { Directory.Delete(outside, true); }
    }
}
