using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kunaido.Engine.Storage;

namespace Kunaido.Engine.Hosting;

/// <summary>
/// The CPU time of every frame, split into the world's step (logic), building the draw list and
/// drawing it, kept in memory (no allocation per frame once the list has grown) and written as CSV at
/// the end of the run: <c>frame,logic_ms,draw_list_ms,render_ms,total_ms</c>. The total runs from the
/// frame's start to its last mark, so it also holds input and sound; waiting for the display is not in it.
/// </summary>
public sealed class FrameTimes
{
    public const string Header = "frame,logic_ms,draw_list_ms,render_ms,total_ms";

    public readonly record struct Row(int Frame, double LogicMs, double DrawListMs, double RenderMs, double TotalMs);

    private readonly List<Row> rows = new(4096);
    private long start, logicStart, logicEnd, listEnd, renderStart, renderEnd;

    public IReadOnlyList<Row> Rows => rows;

    public void BeginFrame()
    {
        start = Stopwatch.GetTimestamp();
        logicStart = logicEnd = listEnd = renderStart = renderEnd = start;
    }

    public void BeginLogic() => logicStart = Stopwatch.GetTimestamp();
    public void EndLogic() => logicEnd = listEnd = renderStart = renderEnd = Stopwatch.GetTimestamp();
    public void EndDrawList() => listEnd = renderStart = renderEnd = Stopwatch.GetTimestamp();
    public void EndRender() => renderEnd = Stopwatch.GetTimestamp();

    /// <summary>Closes the frame as the world counts it.</summary>
    public void EndFrame(int frame)
    {
        long end = Math.Max(renderEnd, Stopwatch.GetTimestamp());
        rows.Add(new Row(frame, Ms(logicEnd - logicStart), Ms(listEnd - logicEnd), Ms(renderEnd - listEnd), Ms(end - start)));
    }

    /// <summary>The slowest frame after the first <paramref name="skip"/>, or null when there is none.</summary>
    public Row? Worst(int skip = 0)
    {
        Row? worst = null;
        for (int i = skip; i < rows.Count; i++)
            if (worst == null || rows[i].TotalMs > worst.Value.TotalMs) worst = rows[i];
        return worst;
    }

    public string ToCsv()
    {
        var text = new StringBuilder(Header.Length + 1 + rows.Count * 40);
        text.Append(Header).Append('\n');
        foreach (var r in rows)
            text.Append(CultureInfo.InvariantCulture, $"{r.Frame},{r.LogicMs:F3},{r.DrawListMs:F3},{r.RenderMs:F3},{r.TotalMs:F3}\n");
        return text.ToString();
    }

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllText(path, ToCsv());
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
