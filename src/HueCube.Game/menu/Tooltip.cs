using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>What an icon button does, in words; shown by the screen's <see cref="TooltipView"/> after a short hover.</summary>
public sealed class Tooltip : Component
{
    public string text = "";
}
