using System.Globalization;

namespace Kunaido.Game.Platform;

/// <summary>
/// Draws the local adverts over the game, in render-target pixels: the banner strip at the bottom and the
/// full-screen advert with its countdown and close button. Reads touch 0 directly, so a tap on the close
/// button closes the advert and a tap elsewhere on it counts as a click.
/// </summary>
public sealed class LocalAdOverlay : Component, IDrawable
{
    public const float TargetWidth = 1080f;
    public const float CloseButtonSize = 120f;
    public const float CloseButtonMargin = 40f;
    public const int SortingLayer = 1000;

    private static readonly Color Dim = new(0.05f, 0.05f, 0.08f, 0.96f);
    private static readonly Color Card = new(0.18f, 0.2f, 0.3f);
    private static readonly Color Accent = new(0.98f, 0.75f, 0.2f);
    private static readonly Color BannerColor = new(0.12f, 0.14f, 0.2f, 0.95f);

    private readonly string[] countdownTexts = new string[10];
    private LocalAdStage? stage;

    protected override void Awake()
    {
        stage = LocalAdStage.Of(World);
        for (int i = 0; i < countdownTexts.Length; i++) countdownTexts[i] = i.ToString(CultureInfo.InvariantCulture);
    }

    public float TargetHeight => World.Screen.height * TargetWidth / Math.Max(1, World.Screen.width);

    /// <summary>Centre of the close button, top right.</summary>
    public Vector2 CloseButtonCenter =>
        new(TargetWidth - CloseButtonMargin - CloseButtonSize / 2, TargetHeight - CloseButtonMargin - CloseButtonSize / 2);

    protected override void Update()
    {
        var s = stage!;
        s.Tick(Time.unscaledDeltaTime);
        var input = World.Input;
        if (input.touchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.phase != TouchPhase.Began) return;
        if (s.Current != null)
        {
            var d = touch.position - CloseButtonCenter;
            if (MathF.Abs(d.X) <= CloseButtonSize / 2 && MathF.Abs(d.Y) <= CloseButtonSize / 2) s.Close();
            else s.Click();
        }
        else if (s.IsBannerOnScreen && touch.position.Y <= LocalAdNetwork.BannerHeightPixels) s.ClickBanner();
    }

    public void Draw(DrawList list)
    {
        var s = stage;
        if (s == null) return;
        float h = TargetHeight;
        if (s.IsBannerOnScreen)
        {
            float bh = LocalAdNetwork.BannerHeightPixels;
            list.Rect(DrawSpace.Screen, new Vector2(TargetWidth / 2, bh / 2), new Vector2(TargetWidth, bh), 0, BannerColor, SortingLayer, 0);
            list.Text(DrawSpace.Screen, "Advert · Kunaido Local", new Vector2(TargetWidth / 2, bh / 2 - 14), 40, Color.white,
                TextAlign.Center, null, SortingLayer, 1);
        }
        var ad = s.Current;
        if (ad == null) return;
        list.Rect(DrawSpace.Screen, new Vector2(TargetWidth / 2, h / 2), new Vector2(TargetWidth, h), 0, Dim, SortingLayer, 10);
        list.Rect(DrawSpace.Screen, new Vector2(TargetWidth / 2, h / 2), new Vector2(TargetWidth * 0.8f, h * 0.5f), 0, Card, SortingLayer, 11);
        list.Text(DrawSpace.Screen, ad.Title, new Vector2(TargetWidth / 2, h / 2 + 60), 64, Color.white, TextAlign.Center, null, SortingLayer, 12);
        string line = ad.Format switch
        {
            AdFormat.Rewarded when !ad.RewardEarned => "Watch to the end for your reward",
            AdFormat.Rewarded => "Reward earned",
            AdFormat.AppOpen => "Welcome back",
            _ => "Thanks for playing",
        };
        list.Text(DrawSpace.Screen, line, new Vector2(TargetWidth / 2, h / 2 - 40), 44, Accent, TextAlign.Center, null, SortingLayer, 12);

        var c = CloseButtonCenter;
        list.Circle(DrawSpace.Screen, c, CloseButtonSize / 2, ad.CanClose ? Color.white : new Color(0.5f, 0.5f, 0.5f), 32, SortingLayer, 13);
        float wait = ad.HasReward && !ad.RewardEarned ? ad.RewardAfterSeconds - ad.Elapsed : ad.ClosableAfterSeconds - ad.Elapsed;
        string mark = wait > 0 ? countdownTexts[Math.Clamp((int)MathF.Ceiling(wait), 0, countdownTexts.Length - 1)] : "X";
        list.Text(DrawSpace.Screen, mark, c - new Vector2(0, 18), 52, Color.black, TextAlign.Center, null, SortingLayer, 14);
    }
}
