/*
 * Checks how the app fits itself to the screen it runs on and how the capture keys act on the
 * scene. Each test builds its own HeadlessHost, sets the screen values first and only then adds
 * the component under test, because the adapters act as soon as they are added to an active
 * object. The key test instead steps the host frame by frame, since key presses are seen only as
 * frames pass.
 */
using Kunaido.Engine.UI;
using Kunaido.Game.App;

namespace Kunaido.Game.Tests.App;

public class ScreenAdaptTests
{
    /// <summary>
    /// The limit is 16:9, about 1.78. 1920 × 1080 sits exactly on it and still follows the width
    /// (0), while 2400 × 1080, about 2.22, follows the height (1).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 2400, 0f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(2400, 1080, 1f)]
    [InlineData(2560, 1080, 1f)]
    public void Canvases_follow_the_width_unless_the_screen_is_wider_than_sixteen_by_nine(int width, int height, float match)
    {
        var host = new HeadlessHost();
        host.World.Screen.width = width;
        host.World.Screen.height = height;
        var canvas = host.World.CreateObject("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        // Starts halfway, so that neither expected result, 0 or 1, can pass merely because the
        // adapter left the value untouched.
        scaler.matchWidthOrHeight = 0.5f;
        var adapter = canvas.AddComponent<CanvasAdapter>();
        Assert.Equal(match, scaler.matchWidthOrHeight);
        Assert.Equal((float)width, adapter.width);
        Assert.Equal((float)height, adapter.height);
    }

    /// <summary>
    /// The expected threshold is 0.3 pixels per dpi, rounded: 96 gives 28.8 and so 29, which
    /// truncation would miss.
    /// </summary>
    [Theory]
    [InlineData(420f, 126)]
    [InlineData(100f, 30)]
    [InlineData(96f, 29)]
    [InlineData(640f, 192)]
    public void The_drag_threshold_scales_with_the_screen_density(float dpi, int pixels)
    {
        var host = new HeadlessHost();
        host.World.Screen.dpi = dpi;
        var go = host.World.CreateObject("EventSystem");
        var events = go.AddComponent<EventSystem>();
        go.AddComponent<AdaptingEventSystemDragThreshold>();
        Assert.Equal(pixels, events.pixelDragThreshold);
    }

    [Fact]
    public void Without_an_event_system_the_threshold_warns_and_changes_nothing()
    {
        var host = new HeadlessHost();
        var lines = new List<(LogLevel, string)>();
        host.World.Log.AddSink((level, line) => lines.Add((level, line)));
        host.World.Screen.dpi = 420f;
        // This event system sits on another object, so the adapter must neither find it nor change
        // it.
        var elsewhere = host.World.CreateObject("EventSystem").AddComponent<EventSystem>();
        int before = elsewhere.pixelDragThreshold;
        host.World.CreateObject("Adapter").AddComponent<AdaptingEventSystemDragThreshold>();
        Assert.Equal(new[] { (LogLevel.Warning, "Trying to set pixel drag for adapting to screen dpi, but there is no event system assigned to the script") }, lines);
        Assert.Equal(before, elsewhere.pixelDragThreshold);

        // Not run on creation, it waits to be asked.
        var go = host.World.CreateObject("Later");
        // Inactive while it is put together, so that runOnCreate can be cleared before the adapter
        // wakes.
        go.SetActive(false);
        var events = go.AddComponent<EventSystem>();
        var adapter = go.AddComponent<AdaptingEventSystemDragThreshold>();
        adapter.runOnCreate = false;
        go.SetActive(true);
        Assert.Equal(before, events.pixelDragThreshold);
        adapter.UpdatePixelDrag(420f);
        Assert.Equal(126, events.pixelDragThreshold);
    }

    [Fact]
    public void The_capture_keys_zoom_the_main_camera_and_hide_the_interface()
    {
        var host = new HeadlessHost();
        var camObject = host.World.CreateObject("Main Camera");
        camObject.tag = Camera.MainCameraTag;
        var cam = camObject.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        var group = host.World.CreateObject("UI").AddComponent<CanvasGroup>();
        var capture = host.World.CreateObject("Capture").AddComponent<videoqcscene>();
        capture.canvasGroup = group;
        host.Step();
        Assert.Equal(5f, cam.orthographicSize);

        // Holds the keys for two frames and releases them for one, so each call must count as a
        // single press.
        void Press(params Key[] keys)
        {
            foreach (var k in keys) host.World.Input.SetKey(k, true);
            host.Step();
            host.Step(); // held: no second step
            foreach (var k in keys) host.World.Input.SetKey(k, false);
            host.Step();
        }

        // One press moves the size by 0.2: E takes 5 to 4.8, then Q twice gives 5.2.
        Press(Key.E);
        Assert.Equal(4.8f, cam.orthographicSize, 4);
        Press(Key.Q);
        Press(Key.Q);
        Assert.Equal(5.2f, cam.orthographicSize, 4);
        // One key a frame: E wins over Q and U.
        Press(Key.E, Key.Q, Key.U);
        Assert.Equal(5.0f, cam.orthographicSize, 4);
        Assert.Equal(1f, group.alpha);
        Press(Key.U);
        Assert.Equal(0f, group.alpha);
        // A half-faded interface counts as shown, so U hides it; only from 0 does U bring it back
        // to 1.
        group.alpha = 0.4f;
        Press(Key.U);
        Assert.Equal(0f, group.alpha);
        Press(Key.U);
        Assert.Equal(1f, group.alpha);
    }
}
