/*
 * Builds the whole share overlay in code and returns its SharePanel with the widgets wired up. The
 * canvas root outlives scene changes and carries the component, while everything visible hangs
 * under the backdrop, which is the part switched on and off. The label and preview start empty and
 * are handed over as fields, so their content can be set for each share.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Sharing;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>The share panel's overlay: kept across scenes, drawn above the screens, hidden until a share comes.</summary>
public static class SharePanelLayout
{
    /// <summary>
    /// Higher than the voxel screen's canvas (10) and lower than the toast's (100), so a toast
    /// still shows over an open panel.
    /// </summary>
    public const int SortingOrder = 90;
    static readonly Color dim = new(0.05f, 0.06f, 0.08f, 0.6f);
    static readonly Color cardColor = new(0.98f, 0.97f, 0.95f);
    static readonly Color ink = new(0.17f, 0.18f, 0.22f);
    static readonly Color accent = new(0.95f, 0.45f, 0.35f);
    static readonly Color quiet = new(0.82f, 0.82f, 0.84f);

    public static SharePanel Build(EngineRuntime runtime)
    {
        var font = runtime.resources.LoadFont("Fonts/ui");

        var root = Canvas(runtime, "SharePanel", SortingOrder);
        GameObject.DontDestroyOnLoad(root);

        // The backdrop catches every touch while the panel is up.
        var window = Stretch(root, "backdrop");
        AddImage(window, dim);

        var card = Rect(window, "card", Centre, Vector2.Zero, new Vector2(780, 1000));
        AddImage(card, cardColor);

        var titleObject = Rect(card, "title", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(700, 90));
        var title = AddLabel(titleObject, "Share", 56, ink, font);

        // Offsets place centres: 380 down and 480 tall covers 140 to 620 below the card's top,
        // leaving 15 units before the caption at 635.
        var previewObject = Rect(card, "preview", new Vector2(0.5f, 1f), new Vector2(0, -380), new Vector2(480, 480));
        var preview = AddImage(previewObject, Color.white, raycast: false);
        preview.preserveAspect = true;

        var captionObject = Rect(card, "caption", new Vector2(0.5f, 1f), new Vector2(0, -690), new Vector2(700, 110));
        var caption = AddLabel(captionObject, "", 30, ink.WithAlpha(0.75f), font);

        // At x = -175 and 175, a width of 330 leaves a gap of 20 between the columns.
        var size = new Vector2(330, 110);
        var open = AddButton(card, "open", new Vector2(0.5f, 0f), new Vector2(-175, 200), size, accent, "Open", 42, Color.white, font);
        var copy = AddButton(card, "copy", new Vector2(0.5f, 0f), new Vector2(175, 200), size, accent, "Copy", 42, Color.white, font);
        var folder = AddButton(card, "showInFolder", new Vector2(0.5f, 0f), new Vector2(-175, 75), size, accent, "Show in folder", 38, Color.white, font);
        var cancel = AddButton(card, "cancel", new Vector2(0.5f, 0f), new Vector2(175, 75), size, quiet, "Cancel", 42, ink, font);

        var panel = root.AddComponent<SharePanel>();
        panel.window = window;
        panel.card = card;
        panel.title = title;
        panel.caption = caption;
        panel.preview = preview;
        panel.openButton = open; panel.copyButton = copy; panel.folderButton = folder; panel.cancelButton = cancel;
        open.onClick.AddListener(panel.Open);
        copy.onClick.AddListener(panel.Copy);
        folder.onClick.AddListener(panel.ShowInFolder);
        cancel.onClick.AddListener(panel.Cancel);
        // Only the backdrop goes off; the root stays active with its SharePanel.
        window.SetActive(false);
        return panel;
    }
}
