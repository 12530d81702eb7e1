/*
 * Checks that a texture asked for ahead of time is read a single time, away from the calling
 * thread, and that later loads get the same result. CountingContent replaces the content source of
 * a TestWorld, and its counts and thread ids are the evidence the tests assert on. The paths
 * "missing" and "broken" steer it into returning null or throwing.
 */
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

public class ResourcePrefetchTests
{
    /// <summary>Counts reads and notes the thread each one ran on; a path named "broken" fails to read.</summary>
    sealed class CountingContent : IContentLoader
    {
        public readonly Dictionary<string, int> reads = new();
        public readonly List<int> threads = new();
        public Texture2D? LoadTexture(string path)
        {
            // The read can run on a worker while the test polls the counts, so both collections
            // change under one lock. Counting comes before the throw below, so a failed read is
            // counted too.
            lock (reads)
            {
                reads[path] = reads.GetValueOrDefault(path) + 1;
                threads.Add(Environment.CurrentManagedThreadId);
            }
            if (path == "broken") throw new IOException("disk error");
            return path == "missing" ? null : new Texture2D(4, 4) { name = path };
        }
        public TextAsset? LoadText(string path) => null;
        public Font? LoadFont(string path) => null;
        public AudioClip? LoadAudio(string path) => null;
        public bool Exists(string path, string extension) => false;
    }

    [Theory]
    [InlineData("sheet", true)]
    [InlineData("missing", false)]
    [InlineData("broken", false)]
    public void A_prefetched_texture_is_read_once_off_the_calling_thread_and_handed_to_the_load(string path, bool found)
    {
        var content = new CountingContent();
        using var w = new TestWorld(content: content);
        var resources = w.runtime.resources;
        resources.PrefetchTexture(path);
        resources.PrefetchTexture(path);
        // The worker reads while the game goes on (a load that came first would simply wait for it, or read itself).
        SpinWait.SpinUntil(() => { lock (content.reads) return content.reads.ContainsKey(path); }, TimeSpan.FromSeconds(10));
        var first = resources.LoadTexture(path);
        var again = resources.LoadTexture(path);

        Assert.Equal(found, first != null);
        // For "missing" and "broken" both loads give null, so the IOException does not reach the
        // caller. The count of 1 then shows that a failed read is remembered and not tried again
        // by the second load.
        Assert.Same(first, again);
        Assert.Equal(1, content.reads[path]);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, content.threads);
    }

    [Fact]
    public void A_texture_already_loaded_is_not_read_again_by_a_prefetch()
    {
        var content = new CountingContent();
        using var w = new TestWorld(content: content);
        var loaded = w.runtime.resources.LoadTexture("sheet");
        // The texture is already held here, so this request must not reach the loader; the count
        // stays at the 1 made by the first load.
        w.runtime.resources.PrefetchTexture("sheet");
        Assert.Same(loaded, w.runtime.resources.LoadTexture("sheet"));
        Assert.Equal(1, content.reads["sheet"]);
    }
}
