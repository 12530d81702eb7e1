using System.Numerics;

namespace HueCube.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>What the backend reports for one frame: pointer in window pixels (top-left origin), buttons, wheel, keys.</summary>
public sealed class RawInput
{
    public Vector2 pointer;
    public bool left, right, middle;
    public float wheel;
    /// <summary>Sideways wheel (or touchpad) notches; positive to the right.</summary>
    public float wheelX;
    public readonly HashSet<string> keysDown = new(StringComparer.OrdinalIgnoreCase);
    public bool backPressed;
    /// <summary>Touches beyond the primary one (a touch screen, or a test); positions in window pixels.</summary>
    public readonly List<Vector2> extraTouches = new();
    /// <summary>Full paths of the files dropped onto the window since the last frame.</summary>
    public readonly List<string> droppedFiles = new();
    /// <summary>Characters typed since the last frame, in order (text entry, not key presses).</summary>
    public readonly System.Text.StringBuilder typed = new();
}

/// <summary>
/// The input model the game reads. Screen coordinates have their origin at the lower-left corner (y up), in window units
/// (the pixels of an ordinary display; a high-density display has more pixels to each).
/// The left button stands for the primary touch; right or middle drags are a second pointer for two-finger moves.
/// </summary>
public sealed class InputState
{
    bool[] held = new bool[3], prev = new bool[3];
    readonly HashSet<string> keys = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> prevKeys = new(StringComparer.OrdinalIgnoreCase);
    Vector2 lastPointer;
    Touch[] touches = new Touch[4];
    readonly List<Vector2> lastExtra = new();
    int touchCountNow;
    bool touchWasDown;

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public float mouseScrollDelta { get; private set; }
    public float mouseScrollDeltaX { get; private set; }
    public bool backKeyDown { get; private set; }
    public int screenHeight { get; private set; }

    readonly List<string> dropped = new();
    /// <summary>Files dropped onto the window this frame, as full paths; empty on most frames.</summary>
    public IReadOnlyList<string> droppedFiles => dropped;
    /// <summary>Characters typed this frame; empty on most frames.</summary>
    public string typedText { get; private set; } = "";

    public bool GetMouseButton(int b) => held[b];
    public bool GetMouseButtonDown(int b) => held[b] && !prev[b];
    public bool GetMouseButtonUp(int b) => !held[b] && prev[b];
    public bool GetKey(string key) => keys.Contains(key);
    public bool GetKeyDown(string key) => keys.Contains(key) && !prevKeys.Contains(key);

    /// <summary>True in the frame any key went down.</summary>
    public bool AnyKeyDown()
    {
        foreach (var k in keys) if (!prevKeys.Contains(k)) return true;
        return false;
    }

    public int touchCount => touchCountNow;
    /// <summary>Whether touches come from a touch screen rather than the mouse.</summary>
    public bool touchSupported;
    public Touch GetTouch(int i) => touches[i];

    internal void BeginFrame(RawInput raw, int windowHeight)
    {
        screenHeight = windowHeight;
        (prev, held) = (held, prev);
        held[0] = raw.left; held[1] = raw.right; held[2] = raw.middle;
        prevKeys.Clear(); foreach (var k in keys) prevKeys.Add(k);
        keys.Clear(); foreach (var k in raw.keysDown) keys.Add(k);
        var p = new Vector2(raw.pointer.X, windowHeight - raw.pointer.Y);
        mouseDelta = p - lastPointer;
        lastPointer = p;
        mousePosition = p;
        mouseScrollDelta = raw.wheel;
        mouseScrollDeltaX = raw.wheelX;
        backKeyDown = raw.backPressed || GetKeyDown("ESCAPE");
        dropped.Clear();
        dropped.AddRange(raw.droppedFiles);
        typedText = raw.typed.Length == 0 ? "" : raw.typed.ToString();

        // The held left button is the one touch; it is reported on the frame it is released too, as ended.
        if (held[0])
        {
            var phase = !touchWasDown ? TouchPhase.Began : (mouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            touches[0] = new Touch(0, p, touchWasDown ? mouseDelta : Vector2.Zero, phase);
            touchCountNow = 1;
        }
        else if (touchWasDown)
        {
            touches[0] = new Touch(0, p, mouseDelta, TouchPhase.Ended);
            touchCountNow = 1;
        }
        else touchCountNow = 0;
        touchWasDown = held[0];

        if (held[0] && raw.extraTouches.Count > 0)
        {
            if (touches.Length < 1 + raw.extraTouches.Count) touches = new Touch[1 + raw.extraTouches.Count];
            for (int i = 0; i < raw.extraTouches.Count; i++)
            {
                var q = new Vector2(raw.extraTouches[i].X, windowHeight - raw.extraTouches[i].Y);
                bool had = i < lastExtra.Count;
                var phase = had ? (lastExtra[i] == q ? TouchPhase.Stationary : TouchPhase.Moved) : TouchPhase.Began;
                touches[1 + i] = new Touch(1 + i, q, had ? q - lastExtra[i] : Vector2.Zero, phase);
            }
            touchCountNow = 1 + raw.extraTouches.Count;
        }
        lastExtra.Clear();
        if (held[0]) foreach (var e in raw.extraTouches) lastExtra.Add(new Vector2(e.X, windowHeight - e.Y));
    }
}
