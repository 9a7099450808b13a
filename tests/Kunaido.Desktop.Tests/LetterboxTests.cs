/*
 * Checks the sums that fit a picture 1080 wide into a window of another shape. ForWindow picks the
 * render height, and Fit gives the scale and the offsets that centre the picture. WindowToRender
 * uses these to turn window pixels into picture pixels, and RenderToWindow goes back.
 */
using Kunaido.Desktop;

namespace Kunaido.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 1920)]    // the default window: 9:16
    [InlineData(1080, 2340, 2340)]  // a tall phone
    [InlineData(1000, 1777, 1920)]  // rounds to an even height
    [InlineData(1000, 1000, 1920)]  // square: the whole 9:16 level, bars at the sides
    [InlineData(1920, 1080, 1920)]  // landscape: the same
    [InlineData(3840, 2160, 1920)]
    [InlineData(800, 600, 1920)]
    [InlineData(400, 1200, 2592)]   // taller than any phone: clamped to 2.4
    [InlineData(0, 0, 1920)]        // a minimised window keeps a sane picture
    public void The_target_is_1080_wide_and_as_tall_as_a_sane_portrait_window_asks(int ww, int wh, int expectedHeight)
    {
        // The height is 1080 * wh / ww held between 1920 and 2592: 400x1200 asks for 3240 and gets
        // 2592, 1920x1080 asks for 607.5 and gets 1920.
        var box = Letterbox.ForWindow(ww, wh);
        Assert.Equal(1080, box.RenderWidth);
        Assert.Equal(expectedHeight, box.RenderHeight);
    }

    [Theory]
    [InlineData(540, 960, 1920, 0.5f, 0f, 0f)]
    [InlineData(1920, 1080, 1920, 0.5625f, 656.25f, 0f)]   // side bars
    [InlineData(500, 1400, 2592, 500f / 1080f, 0f, 100f)] // bars above and below
    public void The_picture_fills_the_window_one_way_and_is_centred_the_other(int ww, int wh, int rh, float scale, float ox, float oy)
    {
        // The scale is the smaller of ww / 1080 and wh / rh. For 500x1400 that is 500 / 1080,
        // which makes the picture 1200 high and leaves 100 above and below.
        var box = Letterbox.Fit(ww, wh, 1080, rh);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 2);
        Assert.Equal(oy, box.OffsetY, 2);
        Assert.True(box.PictureSize.X <= ww + 0.01f && box.PictureSize.Y <= wh + 0.01f);
    }

    [Fact]
    public void Window_pixels_map_to_render_pixels_with_the_origin_moved_to_the_bottom_left()
    {
        var box = Letterbox.ForWindow(540, 960);
        Assert.Equal(new Vector2(0, 1920), box.WindowToRender(new Vector2(0, 0)));
        Assert.Equal(new Vector2(1080, 0), box.WindowToRender(new Vector2(540, 960)));
        // At scale 0.5 the point is 200 across and 600 down from the top, so 1320 up from the
        // bottom.
        Assert.Equal(new Vector2(200, 1920 - 600), box.WindowToRender(new Vector2(100, 300)));

        var wide = Letterbox.ForWindow(1920, 1080);
        Assert.Equal(new Vector2(0, 0), wide.WindowToRender(new Vector2(656.25f, 1080)));
        // The picture starts at x = 656.25, so x = 100 maps to a negative render x.
        Assert.False(wide.Contains(wide.WindowToRender(new Vector2(100, 500))));
        Assert.True(wide.Contains(wide.WindowToRender(new Vector2(960, 540))));
        var p = new Vector2(123.5f, 987.25f);
        var back = wide.WindowToRender(wide.RenderToWindow(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
    }
}
