namespace Kunaido.Engine.Hosting;

/// <summary>One key line of an input script: on frame <see cref="Frame"/> the key is pressed and released.</summary>
public readonly record struct KeyEvent(int Frame, Key Key)
{
    public string ToLine() => $"{Frame} key {Key}";

    /// <summary>The key named as <see cref="ToLine"/> writes it (any letter case); false for anything else.</summary>
    public static bool TryParseName(string name, out Key key)
    {
        key = Key.None;
        // Enum parsing also takes numbers and comma lists; a script names exactly one key.
        if (name.Length == 0 || !char.IsLetter(name[0]) || name.Contains(',')) return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
