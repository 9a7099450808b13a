/*
 * Checks that a text command carries the values resolved through the parent's transform, not the
 * label's local ones.
 */
namespace Kunaido.Engine.Tests.Rendering;

public class TextRendererTests
{
    [Fact]
    public void World_text_takes_position_rotation_and_height_from_the_transform()
    {
        var world = new World();
        var parent = world.CreateObject("sign");
        parent.transform.localScale = new Vector3(2, 2, 1);
        var t = world.CreateObject("label", parent.transform).AddComponent<TextRenderer>();
        t.text = "Hello";
        t.fontSize = 0.5f;
        t.alignment = TextAlign.Left;
        t.transform.localPosition = new Vector3(1, 0, 0);
        t.transform.localEulerAngles = new Vector3(0, 0, 30);

        var list = Draws.Of(t);
        var c = list.Commands[0];
        Assert.Equal((DrawKind.Text, "Hello", TextAlign.Left), (c.Kind, c.Text, c.Align));
        // The parent's scale of 2 doubles the font size, 0.5 to 1, and also the local offset, 1 to
        // 2. The rotation stays at 30 because the parent is not turned.
        Assert.Equal(1f, c.FontSize, 4);
        Assert.Equal(30f, c.Rotation, 3);
        Draws.Near(new Vector2(2, 0), Draws.Points(list, 0)[0]);
    }
}
