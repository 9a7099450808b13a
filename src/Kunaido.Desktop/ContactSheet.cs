/*
 * Turns a list of labelled pictures into one PNG: Compose checks the arguments and makes sure a
 * raylib window exists, then Lay measures the grid, draws the cells row by row and writes the
 * file. The first picture sets the cell height for the whole sheet, so one of another shape is
 * stretched to fit. A window opened here is closed even when Lay throws, while one that was
 * already open stays open.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Kunaido.Desktop;

/// <summary>
/// Lays screenshots out in a grid, each scaled to one cell with its label under it, and saves the sheet
/// as a PNG. The labels use raylib's built-in font, which comes with a window: a hidden one is opened
/// for the work unless one is open already.
/// </summary>
public static class ContactSheet
{
    private const int LabelHeight = 30;
    private const int Gap = 8;

    public static void Compose(IReadOnlyList<(string picture, string label)> cells, string output, int columns, int cellWidth)
    {
        if (cells.Count == 0) throw new ArgumentException("no pictures to lay out", nameof(cells));
        if (columns < 1 || cellWidth < 16) throw new ArgumentOutOfRangeException(nameof(columns));
        bool ownWindow = !Raylib.IsWindowReady();
        if (ownWindow)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // raylib reads the hidden flag when the window is created, so it must be set before
            // InitWindow.
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(64, 64, "contact sheet");
        }
        try { Lay(cells, output, columns, cellWidth); }
        finally { if (ownWindow) Raylib.CloseWindow(); }
    }

    private static void Lay(IReadOnlyList<(string picture, string label)> cells, string output, int columns, int cellWidth)
    {
        var first = Raylib.LoadImage(cells[0].picture);
        if (first.Width <= 0) throw new IOException($"could not read {cells[0].picture}");
        // A first picture of 1080×1920 with 270-wide cells gives 270 * 1920 / 1080 = 480.
        int cellHeight = (int)MathF.Round(cellWidth * (float)first.Height / first.Width);
        Raylib.UnloadImage(first);

        // Division rounded up, so a part-filled last row still counts: 7 cells in 3 columns give
        // (7 + 2) / 3 = 3 rows.
        int rows = (cells.Count + columns - 1) / columns;
        int width = Gap + columns * (cellWidth + Gap), height = Gap + rows * (cellHeight + LabelHeight + Gap);
        var sheet = Raylib.GenImageColor(width, height, new RColor(20, 17, 38, 255));
        try
        {
            for (int i = 0; i < cells.Count; i++)
            {
                // With 3 columns, cell 4 lands in column 4 % 3 = 1 and row 4 / 3 = 1, both counted
                // from 0.
                int x = Gap + i % columns * (cellWidth + Gap), y = Gap + i / columns * (cellHeight + LabelHeight + Gap);
                var shot = Raylib.LoadImage(cells[i].picture);
                if (shot.Width <= 0) throw new IOException($"could not read {cells[i].picture}");
                Raylib.ImageResize(ref shot, cellWidth, cellHeight);
                Raylib.ImageDraw(ref sheet, shot, new Rectangle(0, 0, cellWidth, cellHeight), new Rectangle(x, y, cellWidth, cellHeight), RColor.White);
                Raylib.UnloadImage(shot);
                int textWidth = Raylib.MeasureText(cells[i].label, 20);
                Raylib.ImageDrawText(ref sheet, cells[i].label, x + (cellWidth - textWidth) / 2, y + cellHeight + 6, 20, new RColor(240, 230, 210, 255));
            }
            // The sheet is moved into place only once fully written, so a failed export leaves an
            // earlier one intact. The name still ends in .png because ExportImage picks the format
            // from the extension.
            var temporary = output + ".part.png";
            if (!Raylib.ExportImage(sheet, temporary)) throw new IOException($"could not write {output}");
            File.Move(temporary, output, overwrite: true);
        }
        finally { Raylib.UnloadImage(sheet); }
    }
}
