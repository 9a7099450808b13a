/*
 * Boots the game on a headless host, once without a template and once with template 0, and
 * compares the text of each label with its box. The font library is registered both as itself and
 * as the text measurer before the game is installed, so the labels and this test can measure with
 * the same fonts. Ten frames run before anything is measured, and inactive labels under the active
 * canvases are measured too.
 */
using Kunaido.Desktop;
using Kunaido.Engine.Core;
using Kunaido.Engine.Hosting;
using Kunaido.Engine.UI;
using Kunaido.Game.App;

namespace Kunaido.Desktop.Tests;

/// <summary>
/// Every label of the start scene and of the game scene's screens (shown or not) fits its box, measured
/// with the fonts the window draws with.
/// </summary>
public class TextFitTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_label_of_every_screen_fits_its_box(bool inGame)
    {
        var data = Directory.CreateTempSubdirectory("kunaido-text");
        try
        {
            var host = new HeadlessHost();
            var world = host.World;
            world.MakeCurrent();
            var fonts = FontLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", "fonts"), world.Log);
            world.SetService(fonts);
            world.SetService<ITextMeasurer>(fonts);
            GameBoot.Install(world, new BootOptions { ContentDir = Path.Combine(AppContext.BaseDirectory, "content"), DataDir = data.FullName, Template = inGame ? 0 : null, KeepLog = true });
            host.RunFrames(10);

            var overflows = new List<string>();
            foreach (var canvas in world.FindAllActive<Canvas>())
                foreach (var text in canvas.GetComponentsInChildren<Text>(includeInactive: true))
                {
                    if (string.IsNullOrWhiteSpace(text.text)) continue;
                    var box = text.rectTransform.canvasRect;
                    float tall = text.preferredHeight;
                    // Wrapped text is judged by its height, so its width counts as 0 and passes;
                    // unwrapped text is checked both ways.
                    float wide = text.wrap ? 0 : fonts.Width(text.text, text.fontSize, text.font);
                    // One unit of slack: a box 100 wide takes text up to 101. Overflows are
                    // gathered so that one failure lists them together.
                    if (tall > box.height + 1f || wide > box.width + 1f)
                        overflows.Add($"{NameOf(text.transform)} \"{text.text.Replace("\n", "\\n")}\": {(text.wrap ? $"{tall:0} high in {box.height:0}" : $"{wide:0} wide in {box.width:0}")}");
                }
            Assert.True(overflows.Count == 0, string.Join("\n", overflows));
        }
        finally { data.Delete(true); }
    }

    private static string NameOf(Transform t) => t.parent == null ? t.gameObject.name : NameOf(t.parent) + "/" + t.gameObject.name;
}
