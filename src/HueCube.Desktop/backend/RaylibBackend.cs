using System.Numerics;
using HueCube.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>The window, input, drawing, sound and screen reading of the desktop build.</summary>
public sealed unsafe class RaylibBackend : IBackend, IDisposable
{
    readonly RaylibRenderer draw;
    readonly RaylibFonts fontMetrics;
    readonly RaylibAudio sound;
    string title = "";

    /// <summary>When set, every frame's input comes from here (an automation script) and the real mouse is ignored.</summary>
    public RawInput? scriptedInput;

    static readonly (string name, KeyboardKey key)[] keys = BuildKeys();

    public RaylibBackend(int width, int height, IContentLoader content)
    {
        this.content = content;
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Opened hidden: on a high-density display it is first brought to the display's pixels for its size in window units.
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow | WindowScale.flags);
        width = Math.Max(width, CommandLine.MinWidth); height = Math.Max(height, CommandLine.MinHeight);
        InitWindow(width, height, AppInfo.productName);
        if (!IsWindowReady()) throw new InvalidOperationException("could not open a window (is a display available?)");
        scale.Refresh();
        if (scale.factor != 1f)
        {
            SetWindowSize(scale.ToWindow(width), scale.ToWindow(height));
            CentreOnMonitor();
            Log.Info($"window: the display's scale is {scale.factor:0.##}; the {width}x{height} window is drawn at {scale.ToWindow(width)}x{scale.ToWindow(height)} pixels");
        }
        SetWindowMinSize(scale.ToWindow(CommandLine.MinWidth), scale.ToWindow(CommandLine.MinHeight));
        ClearWindowState(ConfigFlags.HiddenWindow);
        WindowIcon.Apply();
        // Escape is the game's back key, not a way out.
        SetExitKey(KeyboardKey.Null);
        // The frame loop paces itself, so that the engine's draw time does not include the wait.
        SetTargetFPS(0);
        fontMetrics = new RaylibFonts(content, gpu);
        draw = new RaylibRenderer(fontMetrics, gpu);
        sound = new RaylibAudio(gpu);
    }

    /// <summary>What this backend holds on the GPU and in the mixer, with sizes.</summary>
    public GpuResources gpu { get; } = new();

    /// <summary>Window units against the display's pixels.</summary>
    internal readonly WindowScale scale = new();

    public int screenWidth => scale.ToUnits(GetScreenWidth());
    public int screenHeight => scale.ToUnits(GetScreenHeight());
    public float pixelScale
    {
        get
        {
            int w = screenWidth;
            return w > 0 && GetRenderWidth() > 0 ? GetRenderWidth() / (float)w : scale.factor;
        }
    }

    /// <summary>Resizes the window to a size in window units, as a drag of its border would.</summary>
    public void ResizeWindow(int width, int height) => SetWindowSize(scale.ToWindow(width), scale.ToWindow(height));

    void CentreOnMonitor()
    {
        int m = GetCurrentMonitor();
        var at = GetMonitorPosition(m);
        int x = (int)at.X + (GetMonitorWidth(m) - GetScreenWidth()) / 2, y = (int)at.Y + (GetMonitorHeight(m) - GetScreenHeight()) / 2;
        // A window taller than the screen keeps its title bar on it.
        SetWindowPosition(Math.Max(x, (int)at.X), Math.Max(y, (int)at.Y));
    }

    /// <summary>The drawn frame's size in pixels.</summary>
    static (int width, int height) FrameSize() => (GetRenderWidth(), GetRenderHeight());
    public IRenderer renderer => draw;
    public RaylibRenderer raylibRenderer => draw;
    public IFontMetrics fonts => fontMetrics;
    public IAudioBackend audio => sound;
    public IContentLoader content { get; }

    public string windowTitle
    {
        get => title;
        set
        {
            value ??= "";
            if (value == title) return;
            title = value;
            // The screens give the whole title, the game's name included.
            SetWindowTitle(value.Length == 0 ? AppInfo.productName : value);
        }
    }

    public void PollInput(RawInput into)
    {
        into.keysDown.Clear();
        into.droppedFiles.Clear();
        into.typed.Clear();
        if (scale.Refresh())
        {
            // Moved to a screen of another density: the same window is now a different size in window units.
            SetWindowMinSize(scale.ToWindow(CommandLine.MinWidth), scale.ToWindow(CommandLine.MinHeight));
            Log.Info($"window: the display's scale is now {scale.factor:0.##}");
        }
        draw.uiScale = scale.factor;
        fontMetrics.pixelScale = pixelScale;
        if (scriptedInput is { } s)
        {
            into.pointer = s.pointer; into.left = s.left; into.right = s.right; into.middle = s.middle;
            into.wheel = s.wheel; into.wheelX = s.wheelX; into.backPressed = s.backPressed;
            foreach (var k in s.keysDown) into.keysDown.Add(k);
            // A drop is delivered once, as the window system does.
            into.droppedFiles.AddRange(s.droppedFiles);
            s.droppedFiles.Clear();
            into.typed.Append(s.typed);
            s.typed.Clear();
            return;
        }
        if (IsFileDropped()) DroppedFiles.Take(into.droppedFiles);
        for (int ch = GetCharPressed(); ch != 0; ch = GetCharPressed())
            if (ch is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) into.typed.Append(char.ConvertFromUtf32(ch));
        into.pointer = GetMousePosition() / scale.factor;
        into.left = IsMouseButtonDown(MouseButton.Left);
        into.right = IsMouseButtonDown(MouseButton.Right);
        into.middle = IsMouseButtonDown(MouseButton.Middle);
        var wheel = GetMouseWheelMoveV();
        into.wheel = wheel.Y;
        into.wheelX = wheel.X;
        into.backPressed = IsMouseButtonPressed(MouseButton.Back);
        foreach (var (name, key) in keys) if (IsKeyDown(key)) into.keysDown.Add(name);
        if (IsKeyDown(KeyboardKey.Equal) && (IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift))) into.keysDown.Add("PLUS");
    }

    /// <summary>Loads a font's atlas now instead of at its first text.</summary>
    public void PrepareFont(Engine.Font font) => fontMetrics.Get(font);

    public void Release(BackendAsset asset)
    {
        switch (asset)
        {
            case Engine.Texture2D t: draw.textures.Release(t); break;
            case Engine.Mesh m: draw.meshes.Release(m); break;
            case Engine.Font f: fontMetrics.Release(f); break;
            case AudioClip c: sound.Release(c); break;
        }
    }

    public Engine.Texture2D? ReadScreenPixels()
    {
        var (w, h) = FrameSize();
        if (w <= 0 || h <= 0) return null;
        // Raylib's read gives the top row first and opaque pixels; engine images keep the bottom row first.
        var data = Rlgl.ReadScreenPixels(w, h);
        if (data == null) return null;
        try
        {
            int stride = w * 4;
            var pixels = new byte[stride * h];
            var src = new ReadOnlySpan<byte>(data, stride * h);
            for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * stride, stride).CopyTo(pixels.AsSpan(y * stride, stride));
            return Engine.Texture2D.FromRgba(w, h, pixels);
        }
        finally { MemFree(data); }
    }

    public Engine.Texture2D? ReadScreenPixels(int x, int y, int width, int height)
    {
        // The same frame size the full read uses: the framebuffer's pixels.
        var (frameWidth, frameHeight) = FrameSize();
        if (!ScreenArea.Clamp(x, y, width, height, frameWidth, frameHeight, out int cx, out int cy, out int cw, out int ch)) return null;
        var readPixels = GlReadPixels.entry;
        if (readPixels == null)
        {
            var screen = ReadScreenPixels();
            return screen == null ? null : ScreenArea.Crop(screen, cx, cy, cw, ch);
        }
        var pixels = new byte[cw * ch * 4];
        // Rows of four-byte pixels need no pack alignment change; GL gives the bottom row first, as engine images keep it.
        fixed (byte* p = pixels) readPixels(cx, cy, cw, ch, GlReadPixels.Rgba, GlReadPixels.UnsignedByte, p);
        // Opaque, as the full read makes it: the frame's alpha is not what the player saw.
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return Engine.Texture2D.FromRgba(cw, ch, pixels);
    }

    /// <summary>The glReadPixels that Raylib loaded for its own context, when its library shows it; null otherwise.</summary>
    static class GlReadPixels
    {
        public const int Rgba = 0x1908, UnsignedByte = 0x1401;

        /// <summary>
        /// The function as the current window's loader found it. The loader sets its variable anew for each window; an
        /// address kept from an earlier window can point into a GL library unloaded with that window, and a call
        /// through it jumps into unmapped memory.
        /// </summary>
        public static delegate* unmanaged<int, int, int, int, int, int, void*, void> entry =>
            slot == 0 ? null : (delegate* unmanaged<int, int, int, int, int, int, void*, void>)*(nint*)slot;

        /// <summary>Raylib's loader variable that holds glReadPixels' address while a window is open; it lives as long as Raylib's library.</summary>
        static readonly nint slot = Find();

        static nint Find()
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(library, "glad_glReadPixels", out var slot))
            {
                Log.Info("screen: glReadPixels is not reachable, rectangle reads crop a full read");
                return 0;
            }
            return slot;
        }
    }

    static (string, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(string, KeyboardKey)>();
        for (char c = 'A'; c <= 'Z'; c++) list.Add((c.ToString(), (KeyboardKey)c));
        for (char c = '0'; c <= '9'; c++) list.Add((c.ToString(), (KeyboardKey)c));
        list.AddRange(new (string, KeyboardKey)[]
        {
            ("ESCAPE", KeyboardKey.Escape), ("SPACE", KeyboardKey.Space), ("ENTER", KeyboardKey.Enter), ("KP_ENTER", KeyboardKey.KpEnter),
            ("F11", KeyboardKey.F11), ("TAB", KeyboardKey.Tab), ("BACKSPACE", KeyboardKey.Backspace), ("DELETE", KeyboardKey.Delete),
            ("LEFT", KeyboardKey.Left), ("RIGHT", KeyboardKey.Right), ("UP", KeyboardKey.Up), ("DOWN", KeyboardKey.Down),
            ("EQUAL", KeyboardKey.Equal), ("MINUS", KeyboardKey.Minus), ("KP_ADD", KeyboardKey.KpAdd), ("KP_SUBTRACT", KeyboardKey.KpSubtract),
            ("LEFT_SHIFT", KeyboardKey.LeftShift), ("RIGHT_SHIFT", KeyboardKey.RightShift),
            ("LEFT_CONTROL", KeyboardKey.LeftControl), ("RIGHT_CONTROL", KeyboardKey.RightControl),
            ("LEFT_ALT", KeyboardKey.LeftAlt), ("RIGHT_ALT", KeyboardKey.RightAlt),
        });
        return list.ToArray();
    }

    public void Dispose()
    {
        sound.Dispose();
        if (IsWindowReady()) CloseWindow();
    }
}
