namespace Kunaido.Game.LevelPlay;

/// <summary>
/// Stars for a won level: its par is the number of throws of its shipped winning line; a win in par throws
/// or fewer without a bought hint earns three, one throw over par two, any other win one.
/// </summary>
public static class Mastery
{
    public const int MaxStars = 3;
    public const string SolutionsFolder = "Levels/solutions";

    private static readonly Dictionary<string, int?> parCache = new();

    public static int Stars(int throws, int? par, bool hintBought)
    {
        if (par is not int p || hintBought) return 1;
        if (throws <= p) return 3;
        return throws == p + 1 ? 2 : 1;
    }

    /// <summary>The path of a template's shipped winning line under the content folder.</summary>
    public static string WinningLinePath(ContentStore content, int template) =>
        content.GetFilePath($"{SolutionsFolder}/Level {template}.input");

    /// <summary>
    /// Reads the template's par as its level opens, so the frame that wins it reads no file. A par that
    /// cannot be read now is read again at the win.
    /// </summary>
    public static void Prefetch(ContentStore content, int template)
    {
        try { Par(content, template); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The throws of the template's shipped winning line (each press of the line throws once), or null without one.</summary>
    public static int? Par(ContentStore content, int template)
    {
        ArgumentNullException.ThrowIfNull(content);
        var path = WinningLinePath(content, template);
        lock (parCache)
        {
            if (parCache.TryGetValue(path, out var known)) return known;
            int? par = null;
            if (File.Exists(path))
            {
                try { par = InputScript.Load(path).Events.Count(e => e.Action == PointerAction.Down); }
                catch (FormatException) { par = null; }
            }
            parCache[path] = par;
            return par;
        }
    }
}
