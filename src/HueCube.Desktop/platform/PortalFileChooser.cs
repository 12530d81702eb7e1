using HueCube.Engine;
using Tmds.DBus.Protocol;

namespace HueCube.Desktop.Platform;

/// <summary>What the desktop portal's file chooser answered.</summary>
public enum PortalOutcome { Chosen, Cancelled, Refused, Failed }

/// <summary>The portal's answer: the path when chosen, why when it failed (for the caller's one log line).</summary>
public readonly record struct PortalAnswer(PortalOutcome outcome, string? path = null, string? failure = null);

/// <summary>
/// The desktop portal's "open file" dialog over the session bus (FileChooser.OpenFile; the answer comes as the request
/// object's Response signal). Everything runs on a worker; a missing bus or portal, a bus or portal lost mid-call, or
/// any error, is Failed so that the caller can try another dialog and say so in one line.
/// </summary>
public sealed class PortalFileChooser
{
    const string Service = "org.freedesktop.portal.Desktop";
    const string ObjectPath = "/org/freedesktop/portal/desktop";
    const string ChooserInterface = "org.freedesktop.portal.FileChooser";
    const string RequestInterface = "org.freedesktop.portal.Request";

    /// <summary>The import formats, as the portal's filter list: (name, [(0 = glob, pattern)]).</summary>
    static readonly (string name, string[] globs)[] Filters =
    [
        ("Pictures and models", ["*.png", "*.jpg", "*.jpeg", "*.bmp", "*.gif", "*.webp", "*.vox"]),
        ("Pictures", ["*.png", "*.jpg", "*.jpeg", "*.bmp", "*.gif", "*.webp"]),
        ("Voxel models", ["*.vox"]),
    ];

    readonly string? address;

    /// <param name="address">The bus to use; the session bus when null.</param>
    public PortalFileChooser(string? address = null) => this.address = address ?? SessionAddress();

    static string? SessionAddress()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var env = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        if (!string.IsNullOrEmpty(env)) return env;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) && File.Exists(Path.Combine(runtimeDir, "bus")) ? "unix:path=" + Path.Combine(runtimeDir, "bus") : null;
    }

    /// <summary>Whether a session bus is there to ask at all.</summary>
    public bool hasBus => address != null;

    /// <summary>
    /// Asks the portal for a file. A lost bus, a portal that leaves the bus before it answers or an answer that cannot
    /// be read is Failed; <paramref name="cancel"/> closes the portal's dialog and ends as Cancelled.
    /// </summary>
    public async Task<PortalAnswer> Choose(string title, CancellationToken cancel = default)
    {
        if (address == null) return new(PortalOutcome.Failed, failure: "has no session bus");
        string? handle = null;
        using var bus = new DBusConnection(address);
        try
        {
            await bus.ConnectAsync().AsTask().WaitAsync(cancel).ConfigureAwait(false);
            // The request's path is known before the call (from our name and a token), so the Response cannot be missed.
            var token = "huecube" + Guid.NewGuid().ToString("N");
            var sender = bus.UniqueName!.TrimStart(':').Replace('.', '_');
            var expected = $"/org/freedesktop/portal/desktop/request/{sender}/{token}";
            handle = expected;
            var answer = new TaskCompletionSource<(uint code, string[] uris)>(TaskCreationOptions.RunContinuationsAsynchronously);
            void OnResponse(Notification<(uint, string[])> n)
            {
                if (n.HasValue) answer.TrySetResult(n.Value);
                else if (n.IsCompletion) answer.TrySetException(new DBusConnectionClosedException($"the portal request ended: {n.CompletionReason}"));
            }
            // Without these flags a closed bus or an unreadable answer would leave the wait without an end.
            const ObserverFlags ends = ObserverFlags.EmitOnConnectionClosed | ObserverFlags.EmitOnConnectionFailed | ObserverFlags.EmitOnReaderFailed;
            using var watch = await bus.WatchSignalAsync(null, expected, RequestInterface, "Response",
                (m, _) => ReadResponse(m), OnResponse, ends, false, null).AsTask().WaitAsync(cancel).ConfigureAwait(false);
            string? portalName = null;
            var reply = await bus.CallMethodAsync(OpenFileCall(bus, title, token), (m, _) => (m.GetBodyReader().ReadObjectPathAsString(), m.SenderAsString), null)
                .WaitAsync(cancel).ConfigureAwait(false);
            (handle, portalName) = reply;
            IDisposable? other = null, gone = null;
            try
            {
                if (handle != expected) // an older portal picks its own path
                    other = await bus.WatchSignalAsync(null, handle, RequestInterface, "Response",
                        (m, _) => ReadResponse(m), OnResponse, ends, false, null).AsTask().WaitAsync(cancel).ConfigureAwait(false);
                // A portal that leaves the bus (it crashed or was stopped) never answers: its leaving ends the wait.
                if (!string.IsNullOrEmpty(portalName))
                {
                    gone = await bus.AddMatchAsync(NameLost(portalName), (_, _) => true,
                        (Notification<bool> n) => { if (n.HasValue) answer.TrySetException(new IOException("the portal left the bus before it answered")); },
                        false, ObserverFlags.None, null).AsTask().WaitAsync(cancel).ConfigureAwait(false);
                    if (!await HasOwner(bus, portalName).WaitAsync(cancel).ConfigureAwait(false))
                        answer.TrySetException(new IOException("the portal left the bus before it answered"));
                }
                var (code, uris) = await answer.Task.WaitAsync(cancel).ConfigureAwait(false);
                handle = null;
                if (code == 1) { Log.Info("file chooser: the portal's dialog was cancelled"); return new(PortalOutcome.Cancelled); }
                if (code != 0) return new(PortalOutcome.Failed, failure: $"ended its dialog with code {code}");
                if (uris.Length == 0) { Log.Info("file chooser: the portal answered without a file"); return new(PortalOutcome.Cancelled); }
                var path = LocalPath(uris[0]);
                if (path == null) { Log.Warning($"file chooser: the portal's answer is not a local file, refused: {uris[0]}"); return new(PortalOutcome.Refused); }
                return new(PortalOutcome.Chosen, path);
            }
            finally { other?.Dispose(); gone?.Dispose(); }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            if (handle != null) await Close(bus, handle).ConfigureAwait(false);
            Log.Info("file chooser: the portal's dialog was given up");
            return new(PortalOutcome.Cancelled);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or ArgumentException or InvalidOperationException or NotSupportedException or FormatException or InvalidCastException)
        {
            return new(PortalOutcome.Failed, failure: $"failed: {e.Message}");
        }
    }

    /// <summary>The bus's signal that a connection's unique name has gone (unique names are never given again).</summary>
    static MatchRule NameLost(string uniqueName) => new()
    {
        Type = MessageType.Signal, Sender = BusService, Path = BusPath, Interface = BusService, Member = "NameOwnerChanged", Arg0 = uniqueName,
    };

    const string BusService = "org.freedesktop.DBus";
    const string BusPath = "/org/freedesktop/DBus";

    static Task<bool> HasOwner(DBusConnection bus, string name)
    {
        var w = bus.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(BusService, BusPath, BusService, "NameHasOwner", "s", MessageFlags.None);
            w.WriteString(name);
            return bus.CallMethodAsync(w.CreateMessage(), (m, _) => m.GetBodyReader().ReadBool(), null);
        }
        finally { w.Dispose(); }
    }

    /// <summary>Closes the portal's dialog of a request we no longer wait for; the bus may be gone, so errors are only logged.</summary>
    static async Task Close(DBusConnection bus, string handle)
    {
        var w = bus.GetMessageWriter();
        MessageBuffer call;
        try
        {
            w.WriteMethodCallHeader(Service, handle, RequestInterface, "Close", null, MessageFlags.None);
            call = w.CreateMessage();
        }
        finally { w.Dispose(); }
        try { await bus.CallMethodAsync(call).WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false); }
        catch (Exception e) when (e is DBusExceptionBase or IOException or TimeoutException or InvalidOperationException)
        {
            Log.Info($"file chooser: the portal's dialog could not be closed: {e.Message}");
        }
    }

    /// <summary>Whether the portal runs or can be started on the bus; false on any error.</summary>
    public async Task<bool> Present()
    {
        if (address == null) return false;
        try
        {
            using var bus = new DBusConnection(address);
            await bus.ConnectAsync().ConfigureAwait(false);
            var running = await bus.ListServicesAsync().ConfigureAwait(false);
            if (Array.IndexOf(running, Service) >= 0) return true;
            var startable = await bus.ListActivatableServicesAsync().ConfigureAwait(false);
            if (Array.IndexOf(startable, Service) >= 0) return true;
            Log.Info("file chooser: no desktop portal on the session bus");
            return false;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Info($"file chooser: the session bus cannot be asked for the portal: {e.Message}");
            return false;
        }
    }

    static (uint, string[]) ReadResponse(Message m)
    {
        var reader = m.GetBodyReader();
        var code = reader.ReadUInt32();
        var results = reader.ReadDictionaryOfStringToVariantValue();
        var uris = results.TryGetValue("uris", out var v) && v.Type == VariantValueType.Array ? v.GetArray<string>() : [];
        return (code, uris);
    }

    static MessageBuffer OpenFileCall(DBusConnection bus, string title, string token)
    {
        // The writer is a struct passed by reference: a copy's writes would not count in the message.
        var w = bus.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(Service, ObjectPath, ChooserInterface, "OpenFile", "ssa{sv}", MessageFlags.None);
            w.WriteString(""); // no parent window handle
            w.WriteString(title);
            var options = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart(); w.WriteString("handle_token"); w.WriteVariantString(token);
            w.WriteDictionaryEntryStart(); w.WriteString("modal"); w.WriteVariantBool(true);
            w.WriteDictionaryEntryStart(); w.WriteString("multiple"); w.WriteVariantBool(false);
            w.WriteDictionaryEntryStart(); w.WriteString("filters"); w.WriteSignature("a(sa(us))"); WriteFilterList(ref w);
            w.WriteDictionaryEntryStart(); w.WriteString("current_filter"); w.WriteSignature("(sa(us))"); WriteFilter(ref w, Filters[0]);
            w.WriteDictionaryEnd(options);
            return w.CreateMessage();
        }
        finally { w.Dispose(); }
    }

    static void WriteFilterList(ref MessageWriter w)
    {
        var list = w.WriteArrayStart(DBusType.Struct);
        foreach (var f in Filters) WriteFilter(ref w, f);
        w.WriteArrayEnd(list);
    }

    static void WriteFilter(ref MessageWriter w, (string name, string[] globs) f)
    {
        w.WriteStructureStart();
        w.WriteString(f.name);
        var globs = w.WriteArrayStart(DBusType.Struct);
        foreach (var g in f.globs) { w.WriteStructureStart(); w.WriteUInt32(0); w.WriteString(g); }
        w.WriteArrayEnd(globs);
    }

    /// <summary>A file:// URI as a local path (percent-decoded); null for any other scheme or a remote host.</summary>
    public static string? LocalPath(string uri)
    {
        const string scheme = "file://";
        if (!uri.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || uri.IndexOfAny(['?', '#']) >= 0) return null;
        var rest = uri[scheme.Length..];
        var slash = rest.IndexOf('/');
        if (slash < 0) return null;
        var host = rest[..slash];
        if (host.Length > 0 && !host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return null;
        var path = Uri.UnescapeDataString(rest[slash..]);
        return path.IndexOf('\0') < 0 && Path.IsPathFullyQualified(path) ? path : null;
    }
}
