/*
 * Runs the desktop file chooser against a throwaway dbus-daemon, with handlers in the test process
 * playing the portal. A bus test starts a PrivateBus, may put a portal on it with Serve, and
 * builds a DesktopFileChooser whose program lookup and fallback are lambdas, so no real dialog
 * opens. Log lines are caught through the shared Log.Sink, which has to go back to null in a
 * finally block or later tests would write into a finished test's list. Where dbus-daemon cannot
 * be started, the bus tests write a note and return, which counts as a pass. The URI theory at the
 * end needs no bus.
 */
using System.Diagnostics;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using Tmds.DBus.Protocol;
using Xunit;
using Xunit.Abstractions;

namespace HueCube.Tests.Create;

/// <summary>
/// The portal file chooser against a private bus with a fake portal on it: the chosen file's path, a cancel that opens
/// nothing else, a failure that falls back to the installed dialog program, a URI that is not a local file, and a
/// portal or bus that goes away before it answers.
/// </summary>
public class PortalFileChooserTests(ITestOutputHelper output)
{
    /// <summary>
    /// Upper bound on a wait: WaitAsync then throws TimeoutException, so an answer that never comes
    /// fails the test instead of hanging the run.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>A bus of our own (no service folders, so no portal installed on the machine is started on it).</summary>
    sealed class PrivateBus : IDisposable
    {
        readonly Process daemon;
        /// <summary>
        /// Holds the configuration and the bus's socket; removed in Dispose.
        /// </summary>
        readonly string folder;
        /// <summary>
        /// Taken from the daemon's own output: with unix:dir in the configuration it picks the
        /// socket's name itself, so the address is known only once it runs.
        /// </summary>
        public readonly string address;

        PrivateBus(Process daemon, string folder, string address) { this.daemon = daemon; this.folder = folder; this.address = address; }

        /// <summary>
        /// Gives null when the program cannot be started, which callers treat as a reason to skip,
        /// but throws when the daemon starts and prints no address, since that is a real failure.
        /// </summary>
        public static PrivateBus? Start()
        {
            var folder = Directory.CreateTempSubdirectory("huecube-bus-").FullName;
            var config = Path.Combine(folder, "bus.conf");
            // The policy has to be this open because a connection without special rights must be
            // able to own the portal's name and call its methods. EXTERNAL authenticates by the
            // user id at the other end of the socket.
            File.WriteAllText(config, $"""
                <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
                <busconfig>
                  <type>session</type>
                  <listen>unix:dir={folder}</listen>
                  <auth>EXTERNAL</auth>
                  <policy context="default"><allow send_destination="*" eavesdrop="true"/><allow eavesdrop="true"/><allow own="*"/></policy>
                </busconfig>
                """);
            var psi = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Without --nofork the daemon could detach, and Kill would then hit a parent process
            // that is already gone. --print-address sends the address to standard output, where it
            // is read below.
            foreach (var a in new[] { "--config-file=" + config, "--print-address", "--nofork", "--nopidfile" }) psi.ArgumentList.Add(a);
            Process? p;
            // Process.Start throws Win32Exception when the executable is missing. The folder is
            // deleted here because no PrivateBus will exist to do it.
            try { p = Process.Start(psi); }
            catch (System.ComponentModel.Win32Exception) { Directory.Delete(folder, true); return null; }
            if (p == null) return null;
            // Blocks until the daemon prints its address, so callers can connect as soon as Start
            // returns.
            var line = p.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(line)) { p.Kill(); p.Dispose(); throw new InvalidOperationException("dbus-daemon gave no address: " + p.StandardError.ReadToEnd()); }
            return new PrivateBus(p, folder, line.Trim());
        }

        /// <summary>The bus goes away under its connections, as when the session's bus daemon dies.</summary>
        public void Stop()
        {
            // May run twice: the lost-bus case calls it in mid test and Dispose calls it again, so
            // a process that has already ended must not raise an error. The wait lets the daemon
            // let go of its folder before that is deleted.
            try { daemon.Kill(); daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
        }

        public void Dispose()
        {
            Stop();
            daemon.Dispose();
            // A folder that cannot be removed stays in the temp directory rather than failing a
            // test that has otherwise passed.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Answers OpenFile with a request path and then that request's Response, as the desktop portal does.</summary>
    sealed class FakePortal(uint code, string[] uris) : IPathMethodHandler
    {
        public string Path => "/org/freedesktop/portal/desktop";
        /// <summary>
        /// Calls arrive on the portal's own path only; the request path made below serves just as
        /// the source of the Response signal.
        /// </summary>
        public bool HandlesChildPaths => false;
        public string? title;
        public readonly List<string> globs = [];
        /// <summary>
        /// Counts OpenFile calls alone, so a test can tell that the dialog was asked for exactly
        /// once.
        /// </summary>
        public int calls;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            // Any other call gets D-Bus's unknown-method error and leaves the counter and the
            // recorded title untouched.
            if (request.InterfaceAsString != "org.freedesktop.portal.FileChooser" || request.MemberAsString != "OpenFile") { context.ReplyUnknownMethodError(); return default; }
            calls++;
            var reader = request.GetBodyReader();
            // The body is parent window, title, options, and can only be read in that order, so
            // the parent window is read and dropped to reach the title.
            reader.ReadString();
            title = reader.ReadString();
            var options = reader.ReadDictionaryOfStringToVariantValue();
            var filters = options["filters"];
            for (int i = 0; i < filters.Count; i++)
            {
                // A filter is a pair of a name and a list of patterns, and a pattern is a pair of
                // a kind and its text. Item 1 is therefore the list here and the glob, such as
                // *.png, in the inner loop.
                var patterns = filters.GetItem(i).GetItem(1);
                for (int j = 0; j < patterns.Count; j++) globs.Add(patterns.GetItem(j).GetItem(1).GetString());
            }
            // The portal convention builds the request path from the caller's bus name and its
            // token: sender :1.42 with token abc gives .../request/1_42/abc. The caller can work
            // this out beforehand and listen there before it calls.
            var sender = request.SenderAsString!.TrimStart(':').Replace('.', '_');
            var handle = $"/org/freedesktop/portal/desktop/request/{sender}/{options["handle_token"].GetString()}";
            // The reply with the handle goes out first and the Response right behind it, so a
            // chooser that began listening only after reading the handle could miss its answer.
            using (var reply = context.CreateReplyWriter("o")) { reply.WriteObjectPath(handle); context.Reply(reply.CreateMessage()); }
            using var signal = context.Connection.GetMessageWriter();
            // A null destination makes the signal a broadcast, which reaches connections that have
            // a match rule for it.
            signal.WriteSignalHeader(null, handle, "org.freedesktop.portal.Request", "Response", "ua{sv}");
            signal.WriteUInt32(code);
            var results = signal.WriteDictionaryStart();
            // The uris entry is written only when there are some, so a cancel carries an empty
            // dictionary.
            if (uris.Length > 0) { signal.WriteDictionaryEntryStart(); signal.WriteString("uris"); signal.WriteVariant(VariantValue.Array(uris)); }
            signal.WriteDictionaryEnd(results);
            context.Connection.TrySendMessage(signal.CreateMessage());
            return default;
        }
    }

    /// <summary>Takes OpenFile and gives the request's path, then never answers; counts the dialogs it was asked to close.</summary>
    sealed class SilentPortal : IPathMethodHandler
    {
        public string Path => "/org/freedesktop/portal/desktop";
        /// <summary>
        /// Close is sent to the request's path, which lies below the portal's, so child paths have
        /// to be delivered here too.
        /// </summary>
        public bool HandlesChildPaths => true;
        /// <summary>
        /// Volatile because the handler writes them while the test method polls and reads them from
        /// another thread.
        /// </summary>
        public volatile int calls, closed;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString == "org.freedesktop.portal.Request" && request.MemberAsString == "Close")
            {
                // An empty reply, so that a caller waiting for Close to return is released.
                using (var done = context.CreateReplyWriter(null)) context.Reply(done.CreateMessage());
                closed++;
                return default;
            }
            if (request.InterfaceAsString != "org.freedesktop.portal.FileChooser" || request.MemberAsString != "OpenFile") { context.ReplyUnknownMethodError(); return default; }
            var reader = request.GetBodyReader();
            // Parent window and title are read only to move the reader on to the options, where
            // the token is.
            reader.ReadString();
            reader.ReadString();
            var options = reader.ReadDictionaryOfStringToVariantValue();
            var sender = request.SenderAsString!.TrimStart(':').Replace('.', '_');
            var handle = $"/org/freedesktop/portal/desktop/request/{sender}/{options["handle_token"].GetString()}";
            using (var reply = context.CreateReplyWriter("o")) { reply.WriteObjectPath(handle); context.Reply(reply.CreateMessage()); }
            // Counted after the reply has been handed over, so a test that sees 1 knows the
            // request's path is on its way.
            calls++;
            return default;
        }
    }

    /// <summary>
    /// The handler is added before the name is requested, so a client that sees the name owned
    /// finds OpenFile ready. The returned connection holds the name: disposing it takes the portal
    /// off the bus.
    /// </summary>
    static async Task<DBusConnection> Serve(string address, IPathMethodHandler portal)
    {
        var bus = new DBusConnection(address);
        await bus.ConnectAsync();
        bus.AddMethodHandler(portal);
        await bus.RequestNameAsync("org.freedesktop.portal.Desktop");
        return bus;
    }

    [Fact]
    public async Task The_portal_answers_are_taken_refused_or_fallen_back_from()
    {
        // Code 0 is a choice, 1 a cancel and 2 any other end. Only 2 may open the second dialog; a
        // cancel or an unusable file gives null with no fallback. In the first case %20 becomes a
        // space, %C3%A9 the one letter é, and %23%3F the characters # and ?, which would otherwise
        // end the path.
        var cases = new (string name, uint code, string[] uris, string? expected, bool fallsBack, string? logged)[]
        {
            ("a chosen file", 0, ["file:///tmp/hue%20cube/%C3%A9t%C3%A9%23%3F.png"], "/tmp/hue cube/été#?.png", false, null),
            ("a cancel", 1, [], null, false, "cancelled"),
            ("a dialog that ended otherwise", 2, [], "/from/zenity", true, "falling back to zenity"),
            ("a remote file", 0, ["https://example.com/cat.png"], null, false, "not a local file"),
            ("a file on another host", 0, ["file://elsewhere/tmp/cat.png"], null, false, "not a local file"),
        };
        foreach (var c in cases)
        {
            // A new bus for each case, so the portal's name and handler from the case before are
            // gone.
            using var bus = PrivateBus.Start();
            if (bus == null) { output.WriteLine("dbus-daemon is not installed: the portal chooser is not tested"); return; }
            var portal = new FakePortal(c.code, c.uris);
            using var service = await Serve(bus.address, portal);
            var fellBack = 0;
            var lines = new List<string>();
            // The sink can be called from the connection's threads, hence the lock around the
            // list.
            Log.Sink = (_, line) => { lock (lines) lines.Add(line); };
            try
            {
                // The lookup claims that only zenity is installed, and the fallback counts its
                // runs and returns a path that no portal case uses, so the result shows which way
                // was taken.
                var chooser = new DesktopFileChooser(name => name == "zenity", new PortalFileChooser(bus.address), fallback: (_, _) => { fellBack++; return "/from/zenity"; });
                Assert.True(chooser.available, c.name);
                var path = await chooser.ChooseFile("Import a picture or a voxel model").WaitAsync(Patience);
                Assert.True(c.expected == path, $"{c.name}: {path}; {string.Join(" / ", lines)}");
                Assert.Equal(1, portal.calls);
                Assert.Equal(c.fallsBack ? 1 : 0, fellBack);
                Assert.Equal("Import a picture or a voxel model", portal.title);
                foreach (var glob in new[] { "*.png", "*.jpg", "*.jpeg", "*.bmp", "*.gif", "*.webp", "*.vox" }) Assert.Contains(glob, portal.globs);
                // Single also fails on a repeated line, so the reason must be logged exactly once.
                if (c.logged != null) Assert.Single(lines, l => l.Contains(c.logged));
            }
            finally { Log.Sink = null; }
        }
    }

    [Fact]
    public async Task A_portal_or_bus_lost_mid_call_ends_the_wait_and_a_dialog_given_up_is_closed()
    {
        // The second column picks what is taken away during the call, and zenity says whether
        // there is anything to fall back to.
        var cases = new (string name, string how, bool zenity, string? logged)[]
        {
            ("the portal leaves the bus", "portal", true, "left the bus"),
            ("the portal leaves the bus and nothing else is installed", "portal", false, "left the bus"),
            ("the bus goes away", "bus", true, "falling back to zenity"),
            ("the game gives the dialog up", "cancel", true, "given up"),
        };
        foreach (var c in cases)
        {
            using var bus = PrivateBus.Start();
            if (bus == null) { output.WriteLine("dbus-daemon is not installed: the portal chooser is not tested"); return; }
            var portal = new SilentPortal();
            // Not a using declaration, because the portal case disposes the connection in mid
            // test; the finally block covers the other cases.
            var service = await Serve(bus.address, portal);
            var fellBack = 0;
            var lines = new List<string>();
            Log.Sink = (_, line) => { lock (lines) lines.Add(line); };
            try
            {
                var chooser = new DesktopFileChooser(name => c.zenity && name == "zenity", new PortalFileChooser(bus.address), fallback: (_, _) => { fellBack++; return "/from/zenity"; });
                using var stop = new CancellationTokenSource();
                var choice = chooser.ChooseFile("Import", stop.Token);
                // Waits until OpenFile has arrived. Taking the portal or bus away earlier would
                // test a portal that was missing from the start.
                var clock = Stopwatch.StartNew();
                while (portal.calls == 0 && clock.Elapsed < Patience) await Task.Delay(10);
                Assert.True(portal.calls == 1, c.name);
                // Leaves time for the handle to reach the chooser, so the loss hits the wait for
                // the Response. The check after it shows that the chooser does not give up by
                // itself.
                await Task.Delay(200);
                Assert.False(choice.IsCompleted, $"{c.name}: the portal has not answered yet");
                if (c.how == "portal") service.Dispose();
                else if (c.how == "bus") bus.Stop();
                else stop.Cancel();

                if (!c.zenity)
                {
                    // With no program to fall back to, the reason reaches the caller as an
                    // exception; with zenity the same loss ends in the fallback's path.
                    var failure = await Assert.ThrowsAsync<HueCube.Game.Platform.FileChooserException>(() => choice.WaitAsync(Patience));
                    Assert.Contains(c.logged!, failure.Message);
                }
                else Assert.Equal(c.how == "cancel" ? null : "/from/zenity", await choice.WaitAsync(Patience));
                // One fallback is due for the lost bus and for the lost portal with zenity
                // installed. A cancel is the game's own wish and must not open another dialog.
                Assert.Equal(c.how == "cancel" || !c.zenity ? 0 : 1, fellBack);
                // Giving up must also close the dialog on the portal's side, or it would stay on
                // screen with nobody listening.
                if (c.how == "cancel") Assert.Equal(1, portal.closed);
                lock (lines) Assert.Contains(lines, l => l.Contains(c.logged!));
            }
            finally { Log.Sink = null; service.Dispose(); }
        }
    }

    [Fact]
    public async Task Without_a_portal_the_installed_program_or_the_typed_path_is_used()
    {
        using var bus = PrivateBus.Start();
        if (bus == null) { output.WriteLine("dbus-daemon is not installed: the portal chooser is not tested"); return; }
        // Nothing owns the portal's name on this bus yet, so the answer has to be false and not an
        // error.
        Assert.False(await new PortalFileChooser(bus.address).Present().WaitAsync(Patience));

        // A bus without the portal: zenity answers instead, after one line saying so.
        var lines = new List<string>();
        Log.Sink = (_, line) => { lock (lines) lines.Add(line); };
        try
        {
            var fellBack = 0;
            var chooser = new DesktopFileChooser(name => name == "zenity", new PortalFileChooser(bus.address), fallback: (_, _) => { fellBack++; return "/from/zenity"; });
            Assert.Equal("/from/zenity", await chooser.ChooseFile("Import").WaitAsync(Patience));
            Assert.Equal(1, fellBack);
            // Compares the whole filtered list, so a second line or a different wording fails as
            // well.
            Assert.Equal(["file chooser: no desktop portal on the session bus"], lines.Where(l => l.StartsWith("file chooser", StringComparison.Ordinal)));
        }
        finally { Log.Sink = null; }

        // Neither a portal nor a program: once the bus has been asked, the game is told to ask for a typed path.
        var bare = new DesktopFileChooser(_ => false, new PortalFileChooser(bus.address), fallback: (_, _) => throw new InvalidOperationException("no program to run"));
        // The property can still be true until the bus has answered, so it is polled rather than
        // read once.
        var clock = Stopwatch.StartNew();
        while (bare.available && clock.Elapsed < Patience) await Task.Delay(10);
        Assert.False(bare.available);

        // No portal to ask: only the program counts.
        Assert.False(new DesktopFileChooser(_ => false, usePortal: false).available);
        // kdialog alone is enough, so zenity is not the one program looked for.
        Assert.True(new DesktopFileChooser(name => name == "kdialog", usePortal: false).available);

        // With the portal on the bus it counts even without a program.
        var portal = new FakePortal(1, []);
        using var service = await Serve(bus.address, portal);
        // The same bus gave false at the start; the only change is that Serve has since taken the
        // portal's name. A new chooser is asked, so an earlier answer cannot be reused.
        Assert.True(await new PortalFileChooser(bus.address).Present().WaitAsync(Patience));
    }

    /// <summary>
    /// Escapes are decoded once: a%25b gives a%b, and the three bytes %E6%97%A5 give one character.
    /// Null is due for a NUL, which no file path can hold, for a host other than localhost, for
    /// other schemes, and for text without a scheme, even if it looks like a path.
    /// </summary>
    [Theory]
    [InlineData("file:///home/ann/My%20Pictures/cat.png", "/home/ann/My Pictures/cat.png")]
    [InlineData("file://localhost/tmp/a%25b.vox", "/tmp/a%b.vox")]
    [InlineData("file:///tmp/%E6%97%A5.gif", "/tmp/日.gif")]
    [InlineData("file:///tmp/a%00b.png", null)]
    [InlineData("file://server/share/cat.png", null)]
    [InlineData("http://example.com/cat.png", null)]
    [InlineData("smb://server/cat.png", null)]
    [InlineData("/tmp/cat.png", null)]
    [InlineData("not a uri", null)]
    public void Only_local_file_uris_become_paths(string uri, string? expected) => Assert.Equal(expected, PortalFileChooser.LocalPath(uri));
}
