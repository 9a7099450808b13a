namespace Kunaido.Engine.Templates;

/// <summary>
/// A template that cannot be loaded or built. The message names the file, the object path
/// ("Level 3/Enemies/Guard 1") and the field ("Enemy.target") so the author can go straight to it.
/// </summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, string? objectPath, string? field, string reason, Exception? inner = null)
        : base(Compose(file, objectPath, field, reason), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Reason = reason;
    }

    /// <summary>The file (or in-memory source name) the fault is in.</summary>
    public string File { get; }

    /// <summary>The path of the object from the template root, when the fault belongs to one.</summary>
    public string? ObjectPath { get; }

    /// <summary>The field or property of the template text, when the fault belongs to one.</summary>
    public string? Field { get; }

    public string Reason { get; }

    private static string Compose(string file, string? objectPath, string? field, string reason)
    {
        var where = file;
        if (objectPath != null) where += $": {objectPath}";
        if (field != null) where += $": {field}";
        return $"{where}: {reason}";
    }
}
