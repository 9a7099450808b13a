/*
 * Drives sliders, toggles and buttons in a UiScene, partly through their properties and partly
 * with simulated presses at screen points. A control needs a graphic that takes raycasts to
 * receive a press, so the tests add an Image to it and turn raycasts off on its decorations.
 * Expected slider values follow from the screen box: a control centred at x 540 and 600 wide spans
 * 240 to 840, and a press is read as its share of that span.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Beyond plain clamping, the rows pin that whole numbers round to the nearest (42.6 gives 43),
    /// that NaN falls back to the minimum, and that a maximum below the minimum leaves the minimum
    /// as the result.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, false, 150f, 100f)]
    [InlineData(0f, 100f, false, -5f, 0f)]
    [InlineData(0f, 100f, false, 42.4f, 42.4f)]
    [InlineData(0f, 100f, true, 42.6f, 43f)]
    [InlineData(10f, 20f, false, float.NaN, 10f)]
    [InlineData(5f, -5f, false, 9f, 5f)]
    public void A_slider_keeps_its_value_in_range(float min, float max, bool whole, float set, float expected)
    {
        var ui = new UiScene();
        var slider = ui.Add<Slider>("slider", ui.Canvas, new(540, 960), new(600, 40));
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        // Set after the range, because the value is limited by the range in force at that moment
        // and a new slider spans 0 to 1.
        slider.value = set;
        Assert.Equal(expected, slider.value, 4);
    }

    /// <summary>
    /// Raising the maximum leaves the value at 0, and setting 80 twice is one change. The silent 90
    /// stays out of the list but is still the current value, so lowering the maximum to 50 changes
    /// it and is reported.
    /// </summary>
    [Fact]
    public void A_slider_notifies_real_changes_including_those_forced_by_the_range()
    {
        var ui = new UiScene();
        var slider = ui.Add<Slider>("slider", ui.Canvas, new(540, 960), new(600, 40));
        var seen = new List<float>();
        slider.onValueChanged.Add(seen.Add);
        slider.maxValue = 100;
        slider.value = 80;
        slider.value = 80;
        slider.SetValueWithoutNotify(90);
        slider.maxValue = 50;
        Assert.Equal(new[] { 80f, 50f }, seen);
        Assert.Equal(1f, slider.normalizedValue);
    }

    [Fact]
    public void A_slider_shows_its_value_with_the_fill_and_follows_a_press_and_drag_when_interactable()
    {
        var ui = new UiScene();
        var slider = ui.Add<Slider>("slider", ui.Canvas, new(540, 960), new(600, 40));
        var area = RectTransform.Require(ui.World.CreateObject("fill area", slider.transform));
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        area.sizeDelta = Vector2.Zero;
        var fill = RectTransform.Require(ui.World.CreateObject("fill", area.transform));
        // The fill is only a picture here; the press is meant for the slider's own box.
        fill.gameObject.AddComponent<Image>().raycastTarget = false;
        fill.sizeDelta = Vector2.Zero;
        slider.fillRect = fill;
        slider.maxValue = 100;
        // A quarter of 600 gives the fill its width of 150, from the left edge at 240.
        slider.value = 25;
        Assert.Equal(new Rect(240, 940, 150, 40), fill.screenBounds);

        // The slider's own box (x 240..840) takes the press: 690 is three quarters along.
        slider.gameObject.AddComponent<Image>();
        ui.Down(new(690, 960));
        Assert.Equal(75f, slider.value, 3);
        // Past the right edge at 840, so the value stops at the maximum.
        ui.Move(new(900, 960));
        Assert.Equal(100f, slider.value, 3);
        ui.Move(new(390, 960));
        ui.Up(new(390, 960));
        Assert.Equal(25f, slider.value, 3);

        slider.interactable = false;
        ui.Tap(new(690, 960));
        Assert.Equal(25f, slider.value, 3);
    }

    [Fact]
    public void A_reversed_slider_places_its_handle_and_a_press_on_the_handle_drags_without_a_jump()
    {
        var ui = new UiScene();
        var slider = ui.Add<Image>("slider", ui.Canvas, new(540, 960), new(600, 40)).gameObject.AddComponent<Slider>();
        slider.direction = SliderDirection.RightToLeft;
        var area = RectTransform.Require(ui.World.CreateObject("handle area", slider.transform));
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        // Makes the area 100 narrower than the slider, 500 wide, so a handle at either end has
        // room.
        area.sizeDelta = new(-100, 0);
        var handle = RectTransform.Require(ui.World.CreateObject("handle", area.transform));
        handle.gameObject.AddComponent<Image>();
        handle.sizeDelta = new(60, 0);
        slider.handleRect = handle;
        slider.value = 0.25f;
        // The handle area runs x 290..790; a quarter from the right is 665.
        Assert.Equal(new Rect(635, 940, 60, 40), handle.screenBounds);

        // The handle covers 635 to 695, and this press is 15 right of its centre. That offset is
        // kept during the drag: at 555 the centre is at 540, which is 250 of 500 from the right,
        // so 0.5.
        ui.Down(new(680, 960));
        Assert.Equal(0.25f, slider.value, 4);
        ui.Move(new(555, 960));
        Assert.Equal(0.5f, slider.value, 4);
        ui.Up(new(555, 960));

        // Off the handle the value jumps to the pressed point.
        ui.Tap(new(300, 960));
        Assert.Equal(0.98f, slider.value, 4);
    }

    /// <summary>
    /// A new toggle is on, so the first tap turns it off and hides the mark. The quiet change
    /// updates the mark but adds nothing to the list, which is why the list shows false twice in a
    /// row.
    /// </summary>
    [Fact]
    public void A_toggle_flips_on_a_click_and_can_be_set_quietly()
    {
        var ui = new UiScene();
        var toggle = ui.Add<Image>("toggle", ui.Canvas, new(540, 960), new(100, 100)).gameObject.AddComponent<Toggle>();
        var mark = ui.Add<Image>("mark", toggle, new(50, 50), new(60, 60));
        mark.raycastTarget = false;
        toggle.graphic = mark;
        var seen = new List<bool>();
        toggle.onValueChanged.Add(seen.Add);

        ui.Tap(new(540, 960));
        Assert.False(toggle.isOn);
        Assert.Equal(0f, mark.effectiveAlpha);
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(1f, mark.effectiveAlpha);
        ui.Tap(new(540, 960));
        ui.Tap(new(540, 960));
        Assert.Equal(new[] { false, false, true }, seen);

        toggle.interactable = false;
        ui.Tap(new(540, 960));
        Assert.True(toggle.isOn);
    }

    /// <summary>
    /// The tint follows the state: pressed on down, normal again on up. Once switched off, a tap
    /// neither clicks nor replaces the disabled colour.
    /// </summary>
    [Fact]
    public void A_button_clicks_when_interactable_and_is_tinted_while_pressed_or_off()
    {
        var ui = new UiScene();
        var image = ui.Add<Image>("button", ui.Canvas, new(540, 960), new(300, 100));
        var button = image.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.Add(() => clicks++);

        ui.Down(new(540, 960));
        Assert.Equal(button.pressedColor, image.stateTint);
        ui.Up(new(540, 960));
        Assert.Equal(button.normalColor, image.stateTint);
        Assert.Equal(1, clicks);

        button.interactable = false;
        ui.Tap(new(540, 960));
        Assert.Equal(1, clicks);
        Assert.Equal(button.disabledColor, image.stateTint);
    }
}
