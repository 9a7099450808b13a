/*
 * Builds the rating prompt and wires it to RateGame, which holds the chosen value and decides what
 * follows. Each star is a toggle that reports its zero-based index to _Rate; that call redraws the
 * row and enables the rate button, whose press goes to _OpenRate, while the later button goes to
 * _Later.
 */
using Kunaido.Engine.UI;

namespace Kunaido.Game.Progress;

/// <summary>Composes the rating prompt: five stars to tap, rate, and a way to decline for now.</summary>
public static class RateGameView
{
    public static RateGame Build(Transform parent)
    {
        var rate = UiKit.Screen<RateGame>(parent, "RateGame");
        var root = rate.gameObject;
        var board = UiKit.Panel(root.transform, "Board", "RATE US", new Vector2(0, 80), new Vector2(900, 820), out _);
        OutfitPicture.Add(board.transform, "Ninja", new Vector2(0, 190), 220).followEquipped = true;
        UiKit.Label(board.transform, "Enjoying the game?", UiKit.BodySize + 4, new Vector2(0, 30), new Vector2(780, 64), UiKit.Ink);
        UiKit.Label(board.transform, "Click a star to rate it.", 36, new Vector2(0, -25), new Vector2(780, 50), UiKit.Muted);

        var toggles = new Toggle[5];
        for (int i = 0; i < 5; i++)
        {
            // Spaced 150 apart around the centre star, so x runs from -300 to 300.
            var box = UiKit.Box(board.transform, "Star " + (i + 1), new Vector2((i - 2) * 150, -140), new Vector2(140, 140));
            UiKit.TouchArea(box.gameObject);
            UiKit.Icon(box.transform, UiKitGlyph.Star, Vector2.Zero, 130, UiKit.PaperShade, UiKit.Muted);
            var lit = UiKit.Icon(box.transform, UiKitGlyph.Star, Vector2.Zero, 130);
            var toggle = box.gameObject.AddComponent<Toggle>();
            // A star is a toggle, not one of the game's push buttons: it gets its click sound here.
            box.gameObject.AddComponent<ButtonClick>();
            // The toggle shows or hides only this bright star; the dim one beneath stays visible
            // as the unlit state.
            toggle.graphic = lit;
            toggle.targetGraphic = null;
            // A copy per star, as the closure would otherwise see i after the loop, which is 5.
            // Values are zero-based: the third star sends 2, the lowest that passes _OpenRate's
            // ratePoint > 1 test.
            int point = i;
            // The toggle's new value is ignored. _Rate sets the stars without notifying, so this
            // handler isn't triggered again.
            toggle.onValueChanged.Add(_ => rate._Rate(point));
            toggles[i] = toggle;
            // The last argument grows from 0.15 to 0.47 across the row, staggering the stars.
            UiKit.Appear(box.gameObject, EAppearType.scale, Vector3.Zero, Ease.OutBack, 0.3f, 0.15f, 0.15f + i * 0.08f);
        }
        rate.toggles = toggles;
        rate.rateBtn = UiKit.Keys(UiKit.Button(board.transform, "Rate Button", "RATE", UiKitButtonStyle.Primary, new Vector2(0, -310), new Vector2(480, 150), UiKitGlyph.Star, rate._OpenRate), KeyRole.Main);
        UiKit.Keys(UiKit.Button(root.transform, "Later Button", "LATER", UiKitButtonStyle.Quiet, new Vector2(0, -470), new Vector2(360, 110), UiKitGlyph.None, rate._Later), KeyRole.Back);

        UiKit.Closable(root);
        return rate;
    }
}
