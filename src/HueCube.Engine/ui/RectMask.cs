namespace HueCube.Engine;

/// <summary>Clips everything under its object to the object's rectangle (scrolling lists).</summary>
public sealed class RectMask : Component { }
