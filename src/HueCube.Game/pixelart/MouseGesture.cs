namespace PixelArtProject;

/// <summary>What the current press is: not decided yet, a camera gesture, or drag colouring after a long hold.</summary>
public enum MouseGesture { nothing = 0, gesture = 1, consectiveColoring = 2 }
