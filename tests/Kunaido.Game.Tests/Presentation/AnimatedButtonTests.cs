/*
 * Checks how an on-screen button reacts to presses and releases: the scale of its visual, the
 * click sound and the actions a click runs. Rig builds a canvas, an event system and one button in
 * the world of a SoundRig, and counts clicks and click sounds. Down and Up set the input state and
 * then step one frame, so the input passes through the event system to the button before the
 * assertions look. Some tests call the handlers directly, to make sequences that a real pointer
 * would not give.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Tests.Presentation;

public class AnimatedButtonTests
{
    /// <summary>
    /// Used both as the button's anchored position and as the pointer position; if the two drift
    /// apart by more than half the 300 by 150 box, the simulated presses miss.
    /// </summary>
    private static readonly Vector2 At = new(540, 960);

    private sealed class Rig
    {
        public Rig(bool withVisual = true)
        {
            Sound = new SoundRig(600f).Run();
            var canvas = World.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>();
            World.CreateObject("EventSystem").AddComponent<EventSystem>();
            var rt = World.CreateObject("Button", canvas.transform).AddComponent<RectTransform>();
            // The box is the button's own; the visual under it is what shrinks.
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.sizeDelta = new Vector2(300, 150);
            rt.anchoredPosition = At;
            rt.gameObject.AddComponent<Image>();
            Button = rt.gameObject.AddComponent<AnimatedButton>();
            if (withVisual)
            {
                var visual = World.CreateObject("Visual", rt.transform);
                visual.AddComponent<RectTransform>();
                Visual = visual.transform;
                // A rest scale other than 1 shows that a press multiplies the existing scale: 2 ×
                // 0.9 = 1.8, not 0.9.
                Visual.localScale = new Vector3(2f);
                Button.tf = Visual;
            }
            Button.onClick.Add(() => Clicks++);
        }

        public SoundRig Sound { get; }
        public World World => Sound.World;
        public AnimatedButton Button { get; }
        public Transform? Visual { get; }
        public int Clicks { get; private set; }
        public int ClickSounds => Sound.Played(Sound.Click).Count();

        /// <summary>
        /// Button 0 goes in as the pointer, other numbers as mouse buttons. The button sees the
        /// input only during the step, so the step must follow it.
        /// </summary>
        public void Down(int button = 0)
        {
            if (button == 0) World.Input.SetPointer(true, At);
            else World.Input.SetMouseButton(button, true, At);
            Sound.Host.Step();
        }

        public void Up(int button = 0)
        {
            if (button == 0) World.Input.SetPointer(false, At);
            else World.Input.SetMouseButton(button, false, At);
            Sound.Host.Step();
        }
    }

    [Fact]
    public void A_press_shrinks_the_visual_to_nine_tenths_and_clicks_and_the_release_restores_it_and_runs_the_actions()
    {
        var rig = new Rig();
        rig.Down();
        Assert.Equal(new Vector3(1.8f), rig.Visual!.localScale);
        Assert.True(rig.Button.isCLicked);
        Assert.Equal(1, rig.ClickSounds);
        Assert.Equal(0, rig.Clicks);
        rig.Up();
        Assert.Equal(new Vector3(2f), rig.Visual.localScale);
        Assert.False(rig.Button.isCLicked);
        Assert.Equal(1, rig.Clicks);
    }

    [Fact]
    public void Two_presses_without_a_release_shrink_once_and_click_twice_and_a_lone_release_changes_nothing()
    {
        var rig = new Rig();
        var data = new PointerEventData { button = PointerButton.Left };
        rig.Button.OnPointerDown(data);
        // The visual is already shrunk here. Were the factor applied again, the scale would be 2 ×
        // 0.9 × 0.9 = 1.62; the sound has no such limit and plays twice.
        rig.Button.OnPointerDown(data);
        Assert.Equal(new Vector3(1.8f), rig.Visual!.localScale);
        Assert.Equal(2, rig.ClickSounds);
        rig.Button.OnPointerUp(data);
        rig.Button.OnPointerUp(data);
        Assert.Equal(new Vector3(2f), rig.Visual.localScale);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_presses_releases_and_clicks()
    {
        var rig = new Rig();
        rig.Button.interactable = false;
        rig.Down();
        rig.Up();
        Assert.Equal(new Vector3(2f), rig.Visual!.localScale);
        Assert.Equal(0, rig.ClickSounds);
        Assert.Equal(0, rig.Clicks);

        // Switched off while pressed, it keeps the shrunk scale until a release comes with it on again.
        rig.Button.interactable = true;
        rig.Down();
        rig.Button.interactable = false;
        rig.Up();
        Assert.Equal(new Vector3(1.8f), rig.Visual.localScale);
        Assert.Equal(0, rig.Clicks);
        rig.Button.interactable = true;
        // The pointer went up while the button was off, so input will bring no further release;
        // calling the handler delivers one.
        rig.Button.OnPointerUp(new PointerEventData());
        Assert.Equal(new Vector3(2f), rig.Visual.localScale);
    }

    [Fact]
    public void A_right_button_press_is_ignored_entirely()
    {
        var rig = new Rig();
        rig.Down(button: 1);
        Assert.Equal(new Vector3(2f), rig.Visual!.localScale);
        Assert.False(rig.Button.isCLicked);
        Assert.Equal(0, rig.ClickSounds);
        rig.Up(button: 1);
        Assert.Equal(new Vector3(2f), rig.Visual.localScale);
    }

    [Fact]
    public void Without_a_visual_it_still_clicks_and_runs_its_actions_and_Press_needs_it_active()
    {
        var rig = new Rig(withVisual: false);
        rig.Down();
        rig.Up();
        Assert.Equal(1, rig.ClickSounds);
        Assert.Equal(1, rig.Clicks);

        rig.Button.enabled = false;
        // Press needs the component enabled and OnClickAction does not: Clicks stays at 1 after
        // the first and goes to 2 after the second.
        rig.Button.Press();
        Assert.Equal(1, rig.Clicks);
        rig.Button.OnClickAction();
        Assert.Equal(2, rig.Clicks);

        var replaced = new ActionList();
        int other = 0;
        replaced.Add(() => other++);
        rig.Button.enabled = true;
        rig.Button.onClick = replaced;
        // Press runs the list that onClick holds now, so the new action counts and Clicks stays at
        // 2.
        rig.Button.Press();
        Assert.Equal((2, 1), (rig.Clicks, other));
    }
}
