namespace Kunaido.Engine.Tests.Templates;

/// <summary>A content folder of its own in the temporary directory, removed on dispose.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "kunaido-templates-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Writes a file; single quotes become double quotes so JSON reads well in C# strings.</summary>
    public TempContent Json(string relativePath, string text) => Write(relativePath, text.Replace('\'', '"'));

    public TempContent Write(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public string FileOf(string relativePath) => Path.Combine(Root, relativePath);

    public ContentStore Store(TemplateLoader? loader = null) => new(Root, loader ?? Fixtures.Loader());

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
