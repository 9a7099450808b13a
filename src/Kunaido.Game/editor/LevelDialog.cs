using Kunaido.Engine.UI;

namespace Kunaido.Game.Editor;

/// <summary>
/// A small dialog over the editor and the level list: a question to confirm (deleting a level), or a line of
/// text to type (a level's title). Typed characters come from the engine's input, as the window or a script
/// gives them; Backspace takes the last one back, Enter presses the main button and Escape the way out.
/// </summary>
public sealed class LevelDialog : Component, INamedScreen
{
    public const int CanvasOrder = GameScene.ScreensOrder + 5;
    public const float CaretPeriod = 1f;
    public const float BoardWidth = 680f;

    private Text? heading;
    private Text? field;
    private GameObject? fieldBox;
    private Text? okLabel;
    private Action<string>? done;
    private bool typing;
    private int maxLength;
    private Func<char, bool>? accept;

    string INamedScreen.ScreenName => ScreenNames.Dialog;
    bool INamedScreen.IsShown => Open;

    public bool Open { get; private set; }

    /// <summary>Open, or closed during this frame: the key that closed it (Enter, Escape) is the dialog's, not the screen's below.</summary>
    public bool HasKeys => Open || closedOn == Time.frameCount;

    private int closedOn = -1;

    /// <summary>The text being typed.</summary>
    public string Value { get; private set; } = "";

    public static LevelDialog? Of(World world) => world.FindFirstActive<LevelDialog>();

    /// <summary>Asks for a line of text, starting from <paramref name="start"/>; <paramref name="commit"/> gets what was typed.</summary>
    public void AskText(string question, string start, int maxLength, string ok, Action<string> commit, Func<char, bool>? accept = null)
    {
        this.maxLength = maxLength;
        this.accept = accept;
        Show(question, ok, typing: true, commit);
        Value = start.Length > maxLength ? start[..maxLength] : start;
        Draw();
    }

    /// <summary>Asks to confirm; <paramref name="confirmed"/> runs only on the main button.</summary>
    public void Confirm(string question, string ok, Action confirmed) => Show(question, ok, typing: false, _ => confirmed());

    private void Show(string question, string ok, bool typing, Action<string> then)
    {
        this.typing = typing;
        done = then;
        Value = "";
        if (heading != null) heading.text = question;
        if (okLabel != null) okLabel.text = ok;
        fieldBox?.SetActive(typing);
        transform.GetChild(0).gameObject.SetActive(true);
        Open = true;
        Draw();
    }

    public void _Ok()
    {
        if (!Open) return;
        var then = done;
        Close();
        then?.Invoke(Value);
    }

    public void _Cancel() => Close();

    private void Close()
    {
        if (Open) closedOn = Time.frameCount;
        Open = false;
        done = null;
        transform.GetChild(0).gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!Open || !typing) return;
        var input = World.Input;
        var value = Value;
        if (input.GetKeyDown(Key.Backspace) && value.Length > 0)
            value = value[..(char.IsLowSurrogate(value[^1]) && value.Length > 1 ? value.Length - 2 : value.Length - 1)];
        foreach (char c in input.inputString)
            if (value.Length < maxLength && (accept?.Invoke(c) ?? true)) value += c;
        if (value != Value)
        {
            Value = value;
            Draw();
        }
        // The caret blinks on the real clock: the editor holds the level's time still.
        bool caret = Time.unscaledTime % CaretPeriod < CaretPeriod / 2;
        if (field != null && field.text.EndsWith('|') != caret) Draw(caret);
    }

    private void Draw(bool caret = true)
    {
        if (field != null) field.text = Value + (typing && caret ? "|" : "");
    }

    /// <summary>Makes the dialog, closed, on a canvas of its own above the level list and the editor.</summary>
    public static LevelDialog Build(World world)
    {
        var canvas = UiKit.CreateCanvas(world, "Level Dialog", CanvasOrder);
        canvas.gameObject.AddComponent<CanvasAdapter>().canvasScaler = canvas.gameObject.GetComponent<CanvasScaler>();
        var dialog = canvas.gameObject.AddComponent<LevelDialog>();
        var root = UiKit.Stretch(canvas.transform, "Dialog");
        var shade = root.gameObject.AddComponent<Image>();
        shade.color = UiKit.Ink with { a = 0.55f };
        // Narrow enough to grow half as big again and still fit the picture's width.
        var board = UiKit.Box(root.transform, "Board", new Vector2(0, 200), new Vector2(BoardWidth, 520));
        // It grows with the player's interface scale, as the game's other boards do.
        root.gameObject.AddComponent<ScreenZoom>().AddBoard(board, 0f, 0f);
        UiKit.Shape(board.transform, "Face", Vector2.Zero, new Vector2(BoardWidth, 520), UiKit.Paper, 40);
        dialog.heading = UiKit.Label(board.transform, "", 40, new Vector2(0, 170), new Vector2(BoardWidth - 60, 130), UiKit.Ink);
        var box = UiKit.Box(board.transform, "Field", new Vector2(0, 20), new Vector2(BoardWidth - 60, 110));
        UiKit.Shape(box.transform, "Face", Vector2.Zero, new Vector2(BoardWidth - 60, 110), UiKit.PaperShade, 20);
        dialog.field = UiKit.Label(box.transform, "", 36, Vector2.Zero, new Vector2(BoardWidth - 90, 100), UiKit.Ink, TextAnchor.MiddleLeft);
        dialog.fieldBox = box.gameObject;
        var cancel = UiKit.Button(board.transform, "Cancel", "Cancel", UiKitButtonStyle.Secondary, new Vector2(-155, -170), new Vector2(260, 110), onClick: dialog._Cancel);
        cancel.gameObject.AddComponent<KeyShortcut>().role = KeyRole.Back;
        var ok = UiKit.Button(board.transform, "Ok", "OK", UiKitButtonStyle.Primary, new Vector2(155, -170), new Vector2(260, 110), onClick: dialog._Ok);
        ok.gameObject.AddComponent<KeyShortcut>().role = KeyRole.Main;
        dialog.okLabel = ok.transform.Find("Text")?.gameObject.GetComponent<Text>();
        root.gameObject.SetActive(false);
        return dialog;
    }
}
