/*
 * Builds a daily-bonus card once, as a small tree of rectangles under its own canvas; nothing here
 * changes it afterwards. Build makes every node through Box, then adds an Image or Text to the
 * node's object for its look. The numbers are canvas units that CanvasScaler maps to the screen.
 */
using System.Numerics;
using Kunaido.Engine.Core;
using Kunaido.Engine.UI;
using Color = Kunaido.Engine.Rendering.Color;

namespace Kunaido.Desktop.Demo;

/// <summary>A user-interface card on a scaled canvas: a rounded panel, wrapped rich text laid out by the real fonts, a radial fill.</summary>
public static class DemoCard
{
    public static void Build(World world)
    {
        var root = world.CreateObject("Canvas");
        root.AddComponent<Canvas>().sortingOrder = 50;
        root.AddComponent<CanvasScaler>();

        var panel = Box(world, root, new Vector2(0, 1), new Vector2(40, -290), new Vector2(430, 250), new Vector2(0, 1));
        var bg = panel.gameObject.AddComponent<Image>();
        bg.shape = ImageShape.RoundedRectangle;
        bg.cornerRadius = 28;
        bg.color = new Color(0.14f, 0.16f, 0.25f, 0.94f);

        var ring = Box(world, panel.gameObject, new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(130, 130), new Vector2(0.5f, 0.5f));
        var track = ring.gameObject.AddComponent<Image>();
        track.shape = ImageShape.Circle;
        track.color = new Color(1, 1, 1, 0.12f);
        // Same size and centre as the track, so the filled part covers the faint circle exactly.
        var fillBox = Box(world, ring.gameObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130), new Vector2(0.5f, 0.5f));
        var fill = fillBox.gameObject.AddComponent<Image>();
        fill.shape = ImageShape.Circle;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Radial360;
        // Matches "Day 5 of 7" in the text below: about 0.714 of the circle, or 257 degrees.
        // Change the two together.
        fill.fillAmount = 5f / 7f;
        fill.color = new Color(1f, 0.78f, 0.25f);

        // Across the 430-wide panel the ring spans 30 to 160 (95 ± 65) and this box 190 to 420
        // (305 ± 115), which leaves 30 between them.
        var label = Box(world, panel.gameObject, new Vector2(0, 0.5f), new Vector2(305, 0), new Vector2(230, 210), new Vector2(0.5f, 0.5f));
        var text = label.gameObject.AddComponent<Text>();
        text.fontSize = 36;
        text.alignment = TextAnchor.MiddleLeft;
        text.text = "Daily bonus\n<color=#FFD23F><size=46>Day 5</size></color> of 7 — come back tomorrow";
    }

    private static RectTransform Box(World world, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var go = world.CreateObject("Box", parent.transform);
        var rt = go.AddComponent<RectTransform>();
        // With both anchors on one point the box does not stretch with its parent, and sizeDelta
        // is its plain size.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }
}
