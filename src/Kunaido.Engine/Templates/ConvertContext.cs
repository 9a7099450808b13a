namespace Kunaido.Engine.Templates;

/// <summary>Where a value being converted sits, for converters that load assets or report faults.</summary>
public sealed class ConvertContext
{
    internal ConvertContext(ContentStore? content, Type targetType, string file, string objectPath, string field)
    {
        Content = content;
        TargetType = targetType;
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    /// <summary>The store the template came from; null for a template parsed from text alone.</summary>
    public ContentStore? Content { get; }

    public Type TargetType { get; }
    public string File { get; }
    public string ObjectPath { get; }
    public string Field { get; }

    /// <summary>An exception that names this file, object and field; throw it.</summary>
    public TemplateException Error(string reason) => new(File, ObjectPath, Field, reason);
}
