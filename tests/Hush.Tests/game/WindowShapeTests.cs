/*
 * Walks through the game's screens at several window sizes and collects layout faults. For each
 * screen, Check turns the banner on, asks Boxes for the rectangles now on screen, and records
 * those that leave the window or cover one another. Boxes works from the UI's draw list, using
 * Covers to spot full-window backdrops and Ink to shrink a text's rectangle to its words. Faults
 * from all screens gather in one list that is asserted at the end, so a single failure reports the
 * whole window size.
 */
using System.Numerics;
using Hush.Core;
using Hush.Engine;
using Hush.Engine.UI;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// Every screen of the game laid out at portrait, tiny, landscape, wide and square windows: every
/// control and every free-standing text inside the window, and no two of them over each other.
/// </summary>
[Collection("World")]
public sealed class WindowShapeTests : RealSceneTest
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 540, 1163 },
        { 270, 480 },
        { 1000, 700 },
        { 1920, 1080 },
        { 1280, 1381 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_keeps_every_control_inside_the_window_and_clear_of_the_others(int width, int height)
    {
        (World.Screen.Width, World.Screen.Height) = (width, height);
        // The window gets its size before the boot, so the scene is laid out for it from the first
        // frame.
        Boot(level: 5);
        Assert.Empty(Errors());
        var faults = new List<string>();
        Check("home", faults);

        var settings = Hush.Services.Hub.VLManager.instance.settingManager.settingsWindow;
        settings.Show();
        Check("settings", faults);
        settings.OpenPage(settings.controlsPage);
        Check("settings controls", faults);
        settings.OpenPage(settings.comfortPage);
        Check("settings accessibility", faults);
        settings.Hide();

        Tap(Game.menuHome.bPlay);
        Host.StepFrames(2);
        Check("picker", faults);
        Tap(Game.menuGame.itemPicker.bNoItem);
        Host.StepSeconds(1f);
        Check("playing", faults);

        MenuPause.Open();
        Host.StepFrame();
        Check("paused", faults);
        MenuPause.Resume();

        // These menus are displayed directly, without playing to them. Hiding the others first
        // keeps boxes of the previous menu out of the check.
        foreach (var (name, menu) in new (string, Hush.Menus.AMenu)[] { ("won", Game.menuWin), ("lost", Game.menuLose), ("upgrade", Game.menuUpgrade), ("preview", Game.menuPreview) })
        {
            Game.HideAllMenus();
            menu.Display();
            Host.StepFrame();
            Check(name, faults);
        }

        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>The boxes on screen now: each drawn control, and each text that is not a control's label.</summary>
    private List<(string Name, Vector2 Min, Vector2 Max)> Boxes()
    {
        var boxes = new List<(string, Vector2, Vector2)>();
        // One buffer serves the whole loop; each item overwrites it, and its bounds are taken
        // before the next one.
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var item in World.GetSystem<UiSystem>().BuildDrawList())
        {
            var graphic = item.Graphic;
            item.GetWorldCorners(corners);
            var isBanner = graphic.GameObject.Name == "iBanner";
            // Clearing relies on the list running in drawing order: boxes gathered so far lie
            // under the backdrop, and those added later lie on top of it.
            if (graphic.RaycastTarget && Covers(corners))
            {
                // A modal backdrop: what lies under it is out of reach, and it is no control itself.
                boxes.Clear();
                continue;
            }

            var control = graphic.GetComponent<Selectable>();
            // A control counts once, through its target graphic. Its icons and labels are passed
            // over, otherwise each label would be reported as overlapping its own button.
            var isControl = control != null && control.TargetGraphic == graphic;
            var isText = graphic is TextElement text && text.Text.Trim().Length > 0 && graphic.GetComponentInParent<Selectable>() == null;
            if (!isControl && !isText && !isBanner)
            {
                continue;
            }

            // Taking the extremes of all four corners gives an upright bounding box even for a
            // rotated graphic.
            var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            if (graphic is TextElement label && !isControl)
            {
                (min, max) = Ink(label, min, max);
            }

            boxes.Add((Path(graphic.GameObject), min, max));
        }

        return boxes;
    }

    private bool Covers(ReadOnlySpan<Vector2> corners)
    {
        // Corners 0 and 2 are diagonal opposites, enough to bound an upright rectangle. Half a
        // pixel of slack absorbs rounding.
        var min = Vector2.Min(corners[0], corners[2]);
        var max = Vector2.Max(corners[0], corners[2]);
        return min.X <= 0.5f && min.Y <= 0.5f && max.X >= World.Screen.Width - 0.5f && max.Y >= World.Screen.Height - 0.5f;
    }

    /// <summary>The part of a text's rectangle its words take, by its alignment.</summary>
    private static (Vector2 Min, Vector2 Max) Ink(TextElement text, Vector2 min, Vector2 max)
    {
        // Converts layout units to screen pixels: a rectangle 50 units high drawn 100 pixels high
        // gives 2, so a preferred width of 80 becomes 160 pixels. The floor of 1 avoids dividing
        // by a zero height.
        var scale = (max.Y - min.Y) / Math.Max(1f, text.GetComponent<RectTransform>()!.Rect.Height);
        // Capped at the rectangle, so words that would run past it are measured only up to its
        // edge.
        var size = new Vector2(Math.Min(text.PreferredWidth * scale, max.X - min.X), Math.Min(text.PreferredHeight * scale, max.Y - min.Y));
        var a = text.Alignment.ToString();
        // Works from the alignment's name: "UpperLeft" starts at min.X and, as Y grows upwards,
        // ends at max.Y. Other names are centred: 100 pixels of text in a box from 0 to 300 start
        // at 100.
        var x = a.EndsWith("Left") ? min.X : a.EndsWith("Right") ? max.X - size.X : (min.X + max.X - size.X) * 0.5f;
        var y = a.StartsWith("Upper") ? max.Y - size.Y : a.StartsWith("Lower") ? min.Y : (min.Y + max.Y - size.Y) * 0.5f;
        return (new Vector2(x, y), new Vector2(x, y) + size);
    }

    private void Check(string screen, List<string> faults)
    {
        // With a banner at the bottom, as the ads manager shows one between levels.
        Hush.Services.Hub.VLManager.instance.adsManager.iBanner!.GameObject.SetActive(true);
        var boxes = Boxes();
        var w = World.Screen.Width;
        var h = World.Screen.Height;
        foreach (var (name, min, max) in boxes)
        {
            if (min.X < -0.5f || min.Y < -0.5f || max.X > w + 0.5f || max.Y > h + 0.5f)
            {
                faults.Add($"{screen}: {name} is cut off ({min} to {max})");
            }
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            // Starting after i compares each pair once and never a box with itself.
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                // The size of the shared area, negative on an axis where the boxes are apart.
                // Spans 0 to 100 and 90 to 150 share 10. Both axes must exceed one pixel, so boxes
                // that merely touch pass.
                var overlap = Vector2.Min(a.Max, b.Max) - Vector2.Max(a.Min, b.Min);
                if (overlap.X > 1f && overlap.Y > 1f)
                {
                    faults.Add($"{screen}: {a.Name} overlaps {b.Name}");
                }
            }
        }
    }

    /// <summary>
    /// Builds the full path from the root down, so a fault tells apart objects that share a name in
    /// different menus.
    /// </summary>
    private static string Path(GameObject o) => o.Transform.Parent is { } parent && parent.GameObject != null ? Path(parent.GameObject) + "/" + o.Name : o.Name;
}
