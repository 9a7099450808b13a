/*
 * Checks how pointer input finds its target and which events the target receives. UiScene supplies
 * a canvas, a world and the helpers that press, move and release; after a step the tests read the
 * logs of the components under the pointer. Positions of children count from the lower left corner
 * of the parent, so (200, 200) is the centre of a 400 wide panel. Down, up, click, drag and hover
 * are resolved separately, so one gesture can involve several objects.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// The back box spans x 340 to 740 and the front one 440 to 640, so the point 540 is in both
    /// and 700 only in the back one. Among siblings the later one wins, and the canvas order counts
    /// before that.
    /// </summary>
    [Fact]
    public void A_press_lands_on_the_topmost_target_by_sibling_order_then_canvas_order()
    {
        var ui = new UiScene();
        var back = ui.Target("back", ui.Canvas, new(540, 960), new(400, 400));
        var front = ui.Target("front", ui.Canvas, new(540, 960), new(200, 200));
        ui.Tap(new(540, 960));
        Assert.Equal("down up click", front.Presses);
        Assert.Equal("", back.Presses);

        // Outside the front box only the back one is under the pointer.
        ui.Tap(new(700, 960));
        Assert.Equal("down up click", back.Presses);

        // A canvas drawn later (higher order) wins though it comes first in the hierarchy, and loses once lowered.
        var overlay = ui.NewCanvas("Overlay", sortingOrder: 5);
        overlay.transform.SetSiblingIndex(0);
        var top = ui.Target("top", overlay, new(540, 960), new(100, 100));
        ui.Tap(new(540, 960));
        Assert.Equal("down up click", top.Presses);
        Assert.Equal("down up click", front.Presses);
        // Below the main canvas now, so the same tap goes to the front box again and adds a second
        // round to its log.
        overlay.sortingOrder = -1;
        ui.Tap(new(540, 960));
        Assert.Equal("down up click down up click", front.Presses);
    }

    /// <summary>
    /// Without its own sorting a nested canvas keeps its place among the siblings, so the later box
    /// covers it. With overrideSorting and order 1 it moves above, both for the raycast and in the
    /// draw list.
    /// </summary>
    [Fact]
    public void A_nested_canvas_with_its_own_sorting_draws_and_is_hit_above_later_siblings()
    {
        var ui = new UiScene();
        var popup = ui.Box("popup", ui.Canvas, new(540, 960), new(300, 300));
        var popupCanvas = popup.gameObject.AddComponent<Canvas>();
        var inside = ui.Target("inside", popup, new(150, 150), new(300, 300));
        var later = ui.Target("later", ui.Canvas, new(540, 960), new(300, 300));
        ui.Host.Step();
        Assert.Same(later.gameObject, ui.Events.Raycast(new(540, 960))?.gameObject);

        popupCanvas.overrideSorting = true;
        popupCanvas.sortingOrder = 1;
        ui.Host.Step();
        Assert.Same(inside.gameObject, ui.Events.Raycast(new(540, 960))?.gameObject);
        // The list is in drawing order, so the last command is the topmost and must come from the
        // raised canvas.
        var last = ui.Host.LastDrawList.Commands[^1];
        Assert.Equal(1, last.Order);
        Assert.Equal(DrawSpace.Screen, last.Space);
    }

    [Fact]
    public void The_mouse_hovers_without_a_press()
    {
        var ui = new UiScene();
        var target = ui.Target("t", ui.Canvas, new(540, 960), new(200, 200));
        // Reports the mouse at a point with the button up, which is enough to enter the target but
        // must not produce a down.
        ui.World.Input.SetMouseButton(0, false, new(540, 960));
        ui.Host.Step();
        Assert.Equal(new[] { "enter" }, target.Log);
        Assert.True(ui.Events.IsPointerOverGameObject());
        ui.World.Input.SetMousePosition(new(100, 100));
        ui.Host.Step();
        Assert.Equal(new[] { "enter", "exit" }, target.Log);
        Assert.False(ui.Events.IsPointerOverGameObject());
    }

    [Fact]
    public void Raycasts_skip_non_targets_hidden_objects_and_disabled_canvases_and_see_objects_shown_later()
    {
        var ui = new UiScene();
        var under = ui.Target("under", ui.Canvas, new(540, 960), new(300, 300));
        var decoration = ui.Add<Image>("decoration", ui.Canvas, new(540, 960), new(300, 300));
        decoration.raycastTarget = false;
        var hidden = ui.Target("hidden", ui.Canvas, new(540, 960), new(300, 300));
        hidden.gameObject.SetActive(false);
        // The frame runs while the last object is still inactive. It is shown afterwards and hit
        // without another step, so the raycast must not rely on what was visible during the last
        // frame.
        ui.Host.Step();

        Assert.Same(under.gameObject, ui.Events.Raycast(new(540, 960))?.gameObject);
        hidden.gameObject.SetActive(true);
        Assert.Same(hidden.gameObject, ui.Events.Raycast(new(540, 960))?.gameObject);
        ui.Canvas.enabled = false;
        Assert.Null(ui.Events.Raycast(new(540, 960)));
    }

    /// <summary>
    /// The release is delivered to the object that took the press, wherever the pointer is by then.
    /// The click is extra and needs the pointer over that object at the release, so the second box
    /// gets nothing at all.
    /// </summary>
    [Fact]
    public void A_click_needs_the_release_over_the_pressed_object()
    {
        var ui = new UiScene();
        var a = ui.Target("a", ui.Canvas, new(300, 960), new(200, 200));
        var b = ui.Target("b", ui.Canvas, new(800, 960), new(200, 200));

        ui.Down(new(300, 960));
        ui.Move(new(800, 960));
        ui.Up(new(800, 960));
        Assert.Equal("down up", a.Presses);
        Assert.Equal("", b.Presses);

        // Leaving and coming back before the release still clicks.
        ui.Down(new(300, 960));
        ui.Move(new(800, 960));
        ui.Move(new(310, 960));
        ui.Up(new(310, 960));
        Assert.Equal("down up down up click", a.Presses);

        // Released over empty canvas: no click either.
        ui.Down(new(300, 960));
        ui.Up(new(540, 1500));
        Assert.Equal("down up down up click down up", a.Presses);
    }

    /// <summary>
    /// The icon in the middle of the card handles only the down, and the card only the click. The
    /// press goes to the icon, and the click is searched for upwards from the hit, which finds the
    /// card.
    /// </summary>
    [Fact]
    public void The_click_goes_to_the_click_handler_above_the_hit_even_when_a_child_took_the_press()
    {
        var ui = new UiScene();
        var card = ui.Add<Image>("card", ui.Canvas, new(540, 960), new(400, 400)).gameObject.AddComponent<ClickOnly>();
        var icon = ui.Add<Image>("icon", card, new(200, 200), new(100, 100)).gameObject.AddComponent<DownOnly>();
        ui.Tap(new(540, 960));
        Assert.Equal(1, icon.Downs);
        Assert.Equal(1, card.Clicks);
        // Pressed on the icon but released outside the card, so no second click is added.
        ui.Down(new(540, 960));
        ui.Move(new(1000, 100));
        ui.Up(new(1000, 100));
        Assert.Equal(1, card.Clicks);
    }

    /// <summary>
    /// Handles clicks and nothing else, so it can't be the object that took the press.
    /// </summary>
    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    private sealed class DownOnly : Component, IPointerDownHandler
    {
        public int Downs;
        public void OnPointerDown(PointerEventData e) => Downs++;
    }

    /// <summary>
    /// The press starts on the panel, passes over the child and leaves both. The panel hears the
    /// exit before the up, because the up still goes to the object pressed although the pointer is
    /// outside. The child never took the press, so it sees only enter and exit.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_touch_and_end_with_it()
    {
        var ui = new UiScene();
        var panel = ui.Target("panel", ui.Canvas, new(540, 960), new(800, 800));
        var child = ui.Target("child", panel, new(400, 400), new(100, 100));

        ui.Down(new(300, 960));
        ui.Move(new(540, 960));
        ui.Move(new(100, 100));
        ui.Up(new(100, 100));
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, panel.Log);
        // The child sits inside the panel: entering it does not leave the panel.
        Assert.Equal(new[] { "enter", "exit" }, child.Log);
    }

    /// <summary>
    /// The log and the Button sit on one object and receive the same events. Button 1 reaches the
    /// log as a full down, up and click, but not marked as primary, and the Button ignores it.
    /// </summary>
    [Fact]
    public void Only_the_primary_button_counts_as_primary_and_controls_ignore_the_others()
    {
        var ui = new UiScene();
        var log = ui.Target("log", ui.Canvas, new(540, 960), new(300, 300));
        var button = log.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.Add(() => clicks++);

        ui.World.Input.SetMouseButton(1, true, new(540, 960));
        ui.Host.Step();
        ui.World.Input.SetMouseButton(1, false, new(540, 960));
        ui.Host.Step();
        Assert.Equal("down up click", log.Presses);
        Assert.All(log.Primary, Assert.False);
        Assert.Equal(0, clicks);

        log.Log.Clear();
        log.Primary.Clear();
        ui.World.Input.SetMouseButton(0, true, new(540, 960));
        ui.Host.Step();
        ui.World.Input.SetMouseButton(0, false, new(540, 960));
        ui.Host.Step();
        Assert.Equal("down up click", log.Presses);
        Assert.All(log.Primary, Assert.True);
        Assert.Equal(1, clicks);

        // A plain tap must count as primary too.
        ui.Tap(new(540, 960));
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The threshold is inclusive: 9 is no drag, 10 is one. Distance is measured from the press and
    /// not from the previous move: going from 545 to 550 is only 5 further, yet it starts the drag.
    /// Begin and the first drag then arrive in the same move, both at the current position.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(40, true)]
    public void A_drag_begins_once_the_pointer_has_moved_the_threshold_from_the_press(float distance, bool drags)
    {
        var ui = new UiScene();
        ui.Events.pixelDragThreshold = 10;
        var target = ui.Target("area", ui.Canvas, new(540, 960), new(600, 600));
        var drag = target.gameObject.AddComponent<DragLog>();

        ui.Down(new(540, 960));
        ui.Move(new(545, 960));
        ui.Move(new(540 + distance, 960));
        ui.Up(new(540 + distance, 960));
        if (drags)
            Assert.Equal(new[] { $"begin {540 + distance:0}", $"drag {540 + distance:0}", $"end {540 + distance:0}" }, drag.Log);
        else Assert.Empty(drag.Log);
        // The dragged object is the pressed one, so its click survives the drag.
        Assert.Equal("down up click", target.Presses);
    }

    /// <summary>
    /// Two steps move the pointer to 550 and then 560, and the drag begins at the first. The item
    /// took the press but the list takes the drag, so the item gets its up without a click,
    /// although the pointer is still over it at the release.
    /// </summary>
    [Fact]
    public void A_drag_taken_by_a_parent_releases_the_pressed_child_without_a_click()
    {
        var ui = new UiScene();
        var list = ui.Target("list", ui.Canvas, new(540, 960), new(800, 800));
        var drag = list.gameObject.AddComponent<DragLog>();
        var item = ui.Target("item", list, new(400, 400), new(200, 200));

        ui.Drag(new(540, 960), new(560, 960), steps: 2);
        Assert.Equal("down up", item.Presses);
        Assert.Equal(new[] { "begin 550", "drag 550", "drag 560", "end 560" }, drag.Log);

        // A still press on the item is an ordinary click.
        ui.Tap(new(540, 960));
        Assert.Equal("down up down up click", item.Presses);
    }

    [Fact]
    public void Canvas_groups_let_the_pointer_through_and_switch_controls_off_for_the_whole_subtree()
    {
        var ui = new UiScene();
        var behind = ui.Target("behind", ui.Canvas, new(540, 960), new(600, 600));
        var panel = ui.Box("panel", ui.Canvas, new(540, 960), new(600, 600));
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var inner = ui.Box("inner", panel, new(300, 300), new(400, 400));
        var button = inner.gameObject.AddComponent<Image>().gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.Add(() => clicks++);

        ui.Tap(new(540, 960));
        Assert.Equal(1, clicks);

        // A group that is not interactable disables the button but still blocks, so the tap must
        // not fall through to the box behind.
        group.interactable = false;
        ui.Tap(new(540, 960));
        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable());
        Assert.Equal("", behind.Presses);

        group.interactable = true;
        // With raycasts unblocked the tap passes the whole panel and lands behind it, even though
        // the button is interactable again.
        group.blocksRaycasts = false;
        ui.Tap(new(540, 960));
        Assert.Equal(1, clicks);
        Assert.Equal("down up click", behind.Presses);

        // A nested group that ignores its parents blocks again.
        inner.gameObject.AddComponent<CanvasGroup>().ignoreParentGroups = true;
        ui.Tap(new(540, 960));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_on_a_blocking_target_while_touching()
    {
        var ui = new UiScene();
        var panel = ui.Add<Image>("panel", ui.Canvas, new(540, 300), new(1080, 600));
        Assert.Same(ui.Events, EventSystem.current);

        // Touches at p for one frame and returns the answer read during the touch. The steps after
        // the release clear the pointer, so the next call starts without a touch.
        bool? OverAt(Vector2 p)
        {
            bool? seen = null;
            ui.World.Input.SetPointer(true, p);
            ui.Host.Step();
            seen = EventSystem.current!.IsPointerOverGameObject();
            ui.World.Input.SetPointer(false, p);
            ui.Host.Step();
            ui.Host.Step();
            return seen;
        }

        Assert.True(OverAt(new(540, 100)));
        Assert.False(OverAt(new(540, 1500)));
        // No finger is down here, so nothing counts as being under a pointer.
        Assert.False(ui.Events.IsPointerOverGameObject());
        panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.False(OverAt(new(540, 100)));

        // A disabled event system is no longer the current one.
        ui.Events.enabled = false;
        Assert.Null(EventSystem.current);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        var ui = new UiScene();
        // Announces the error before it happens, as the exception's text is going to reach the
        // log.
        ui.World.Log.Expect("boom");
        var target = ui.Target("t", ui.Canvas, new(540, 960), new(200, 200));
        target.gameObject.AddComponent<Thrower>();
        ui.Tap(new(540, 960));
        Assert.Equal("down up click", target.Presses);
        // One error in total, and its text names the handler interface that was being called.
        Assert.Equal(1, ui.World.ErrorCount);
        Assert.Equal(1, ui.World.Log.ErrorsMatching("IPointerClickHandler"));
    }

    private sealed class Thrower : Component, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("boom");
    }
}
