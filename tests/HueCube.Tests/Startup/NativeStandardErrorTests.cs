/*
 * Checks that Console.Error still gets through while NativeStandardError.Quiet silences the native
 * libraries. The test points descriptor 2 at a temporary file, calls KeepManagedLogApart before
 * Quiet begins, and logs one line during the silence and one after. Descriptor 2 and Console.Error
 * belong to the whole process, so the collection runs without others beside it, and the finally
 * block puts both back.
 */
using System.Runtime.InteropServices;
using HueCube.Desktop.Backend;
using Xunit;

namespace HueCube.Tests.Startup;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStandardError
{
    public const string Name = "the process's standard error";
}

[Collection(ProcessStandardError.Name)]
public class NativeStandardErrorTests
{
    [DllImport("libc")] static extern int dup(int fd);
    [DllImport("libc")] static extern int dup2(int from, int to);

    [Fact]
    public void A_line_logged_while_the_native_libraries_are_silenced_still_reaches_standard_error()
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.GetTempFileName();
        var before = Console.Error;
        // Keeps a second descriptor on the real standard error, since dup2 below closes the first.
        int saved = dup(2);
        try
        {
            using (var target = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
            {
                // Descriptor 2 is the file for the length of the test, as a terminal would be for the game.
                dup2((int)target.SafeFileHandle.DangerousGetHandle(), 2);
                NativeStandardError.KeepManagedLogApart();
                using (new NativeStandardError.Quiet())
                    Console.Error.WriteLine("logged by another thread meanwhile");
                Console.Error.WriteLine("logged after");
            }
        }
        finally
        {
            dup2(saved, 2);
            Console.SetError(before);
        }
        var text = File.ReadAllText(file);
        File.Delete(file);
        Assert.Contains("logged by another thread meanwhile", text);
        Assert.Contains("logged after", text);
    }
}
