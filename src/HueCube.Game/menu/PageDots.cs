using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>A row of dots under a page list; the dot of the page in view is lit.</summary>
public sealed class PageDots : GameComponent
{
    public PageSnapList? list;
    public List<Image> dots = new();
    public Color on = Color.white, off = Color.grey;
    int shown = -1;

    protected override void LateUpdate()
    {
        if (list == null) return;
        int page = (int)MathF.Round(list.position);
        if (page == shown) return;
        shown = page;
        for (int i = 0; i < dots.Count; i++) dots[i].color = i == page ? on : off;
    }
}
