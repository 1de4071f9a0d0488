/*
 * Reads a CSV of numbers and draws each chosen column as a line graph in a panel of its own,
 * stacked in one PNG. Main sorts out the arguments, Table parses the file, Chart paints into an
 * Image using the pixel Font for labels, and Png encodes the result without an imaging library.
 * Column names are checked in Main before anything is drawn, because Table.Column takes them as
 * given. The exit code is 2 for bad arguments or unknown columns, 1 for input that cannot be read
 * and 0 when the picture is written.
 */
using System.Globalization;
using System.IO.Compression;

namespace Skylark.Tools;

/// <summary>
/// Plots a flight's telemetry CSV (one row per fixed step, a header row of column names with their units,
/// time in "time_s") to a PNG: one panel per column against time, so tuning is done by looking.
/// Usage: dotnet run --project tools/PlotTelemetry -- flight.csv flight.png [--x column] [column ...]
/// (--x plots against another column than the time, for a table over speed, say).
/// </summary>
public static class Program
{
    /// <summary>The column every other one is plotted against.</summary>
    public const string TimeColumn = "time_s";

    public static int Main(string[] args)
    {
        string x = TimeColumn;
        int at = Array.IndexOf(args, "--x");
        // --x counts only after the two paths and with a value behind it; otherwise it stays in
        // args as a column name. The pair is cut out so that only paths and columns remain: "a.csv
        // b.png --x speed drag" becomes "a.csv b.png drag".
        if (at >= 2 && at + 1 < args.Length)
        {
            x = args[at + 1];
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: PlotTelemetry <telemetry.csv> <plot.png> [column ...]");
            return 2;
        }
        Table table;
        try { table = Table.Read(args[0]); }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"PlotTelemetry: cannot read {args[0]}: {e.Message}");
            return 1;
        }
        var columns = args.Length > 2 ? args[2..] : table.Names.Where(n => n != x).ToArray();
        // The x column is checked with the rest. The time column may be missing as x, because
        // Chart then counts rows instead.
        var missing = columns.Append(x).Where(c => c != TimeColumn && !table.Names.Contains(c)).ToArray();
        if (missing.Length > 0)
        {
            Console.Error.WriteLine($"PlotTelemetry: no column {string.Join(", ", missing)}; the file has {string.Join(", ", table.Names)}");
            return 2;
        }
        var image = Chart.Draw(table, columns, x);
        File.WriteAllBytes(args[1], Png.Encode(image));
        Console.WriteLine($"wrote {args[1]} ({table.Rows.Count} rows, {columns.Length} panels)");
        return 0;
    }
}

/// <summary>
/// A whole CSV in memory. Read makes sure that each row has as many cells as there are names, so a
/// column index fits every row.
/// </summary>
public sealed class Table
{
    public required string[] Names { get; init; }
    public required List<double[]> Rows { get; init; }

    /// <summary>
    /// The name must exist: an unknown one gives index -1, which throws on the first row. Of two
    /// equal names the first is taken.
    /// </summary>
    public double[] Column(string name)
    {
        int i = Array.IndexOf(Names, name);
        return Rows.Select(r => r[i]).ToArray();
    }

    /// <summary>
    /// Splits at every comma, so a cell cannot contain one, quoted or not. Throws FormatException,
    /// which Main reports, for an empty file or a row of the wrong width.
    /// </summary>
    public static Table Read(string path)
    {
        using var reader = new StreamReader(path);
        string header = reader.ReadLine() ?? throw new FormatException("the file is empty");
        var names = header.Split(',').Select(s => s.Trim()).ToArray();
        var rows = new List<double[]>();
        string? line;
        int lineNo = 1;
        while ((line = reader.ReadLine()) != null)
        {
            // Counted before blank lines are skipped, so the number in an error message matches
            // the line in an editor.
            lineNo++;
            if (line.Length == 0) continue;
            var cells = line.Split(',');
            if (cells.Length != names.Length) throw new FormatException($"line {lineNo} has {cells.Length} cells, the header {names.Length}");
            var row = new double[names.Length];
            // A cell is tried as a number, then as true or false (1 or 0), and otherwise becomes
            // NaN, which the chart leaves as a gap: "1.5,true,n/a" gives 1.5, 1, NaN.
            for (int i = 0; i < cells.Length; i++)
                row[i] = double.TryParse(cells[i], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v
                    : bool.TryParse(cells[i], out bool b) ? (b ? 1 : 0) : double.NaN;
            rows.Add(row);
        }
        return new Table { Names = names, Rows = rows };
    }
}

/// <summary>An RGB image with a few drawing operations.</summary>
public sealed class Image(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>
    /// Red, green and blue bytes for each pixel, rows from the top down without padding; Png.Encode
    /// copies whole rows and relies on this layout.
    /// </summary>
    public byte[] Pixels { get; } = new byte[width * height * 3];

    public void Fill(uint rgb) { for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) Set(x, y, rgb); }

    public void Set(int x, int y, uint rgb)
    {
        // The cast turns a negative number into a huge one, so one comparison covers both edges.
        // All drawing ends here, so shapes may run over the border and are clipped.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 3;
        Pixels[i] = (byte)(rgb >> 16); Pixels[i + 1] = (byte)(rgb >> 8); Pixels[i + 2] = (byte)rgb;
    }

    /// <summary>
    /// x1 and y1 are exclusive: Rect(0, 0, 2, 2) sets four pixels.
    /// </summary>
    public void Rect(int x0, int y0, int x1, int y1, uint rgb) { for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) Set(x, y, rgb); }

    public void Line(double x0, double y0, double x1, double y1, uint rgb, int thickness = 2)
    {
        // At least one step per pixel of the longer axis leaves no gaps, and the added 1 avoids
        // dividing by zero when both ends coincide. From (0,0) to (3,1) there are 4 steps and so 5
        // points.
        int steps = (int)Math.Ceiling(Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0))) + 1;
        for (int s = 0; s <= steps; s++)
        {
            double t = s / (double)steps;
            int x = (int)Math.Round(x0 + (x1 - x0) * t), y = (int)Math.Round(y0 + (y1 - y0) * t);
            // The thickness grows to the right and downwards from the point; it is not centred on
            // the line.
            for (int dy = 0; dy < thickness; dy++) for (int dx = 0; dx < thickness; dx++) Set(x + dx, y + dy, rgb);
        }
    }

    public void Text(int x, int y, string text, uint rgb, int scale = 2)
    {
        foreach (char ch in text.ToUpperInvariant())
        {
            var glyph = Font.Glyph(ch);
            // Each glyph row keeps its five pixels in the low bits with bit 4 leftmost, so binary
            // 10001 fills the first and last columns. Each set bit becomes a square of scale by
            // scale pixels.
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                    if ((glyph[row] >> (4 - col) & 1) != 0) Rect(x + col * scale, y + row * scale, x + (col + 1) * scale, y + (row + 1) * scale, rgb);
            // Five columns and a blank one: at scale 2 a character takes 12 pixels.
            x += 6 * scale;
        }
    }
}

public static class Chart
{
    private static readonly uint[] Colours = [0x2B7BD6, 0xD9482B, 0x2E9E57, 0x8E44AD, 0xE08E0B, 0x16A3A3, 0xC2185B, 0x5D6D7E];

    /// <summary>
    /// Paints one panel per column, top to bottom, all on the same x range but each on its own y
    /// range. The caller must have checked the column names.
    /// </summary>
    public static Image Draw(Table table, string[] columns, string xColumn = Program.TimeColumn)
    {
        const int width = 1400, panelHeight = 150, margin = 16, left = 250;
        // The height follows from the panel count: three columns give 16 + 3 × 166 = 514 pixels,
        // and the last margin holds the tick labels.
        var img = new Image(width, margin + columns.Length * (panelHeight + margin));
        img.Fill(0xFAFAF7);
        double[] time = table.Names.Contains(xColumn) ? table.Column(xColumn) : Enumerable.Range(0, table.Rows.Count).Select(i => (double)i).ToArray();
        string unit = xColumn == Program.TimeColumn ? "S" : "";
        double t0 = time.Length > 0 ? time.Min() : 0, t1 = time.Length > 0 ? time.Max() : 1;
        // A single row, or equal x values throughout, has no span; a width of 1 keeps X from
        // dividing by zero.
        if (t1 <= t0) t1 = t0 + 1;
        for (int p = 0; p < columns.Length; p++)
        {
            int top = margin + p * (panelHeight + margin), right = width - margin, bottom = top + panelHeight;
            img.Rect(left, top, right, bottom, 0xFFFFFF);
            var values = table.Column(columns[p]);
            // NaN and infinity would spoil the range, so they are left out. A column with no
            // finite value gets the range 0 to 1 and an empty panel.
            var finite = values.Where(double.IsFinite).ToArray();
            double lo = finite.Length > 0 ? finite.Min() : 0, hi = finite.Length > 0 ? finite.Max() : 1;
            // A flat column is widened to one unit so that Y can divide: a constant 3 spans 2.5 to
            // 3.5, and after the 6% padding below 2.44 to 3.56.
            if (hi - lo < 1e-9) { hi += 0.5; lo -= 0.5; }
            double pad = (hi - lo) * 0.06; lo -= pad; hi += pad;
            double X(double t) => left + (t - t0) / (t1 - t0) * (right - left - 1);
            // Turned over because pixel rows count downwards: lo lands on bottom - 1 and hi on top
            // + 1.
            double Y(double v) => bottom - 1 - (v - lo) / (hi - lo) * (panelHeight - 2);
            // Grid: zero line and a tick every tenth of the flight.
            if (lo < 0 && hi > 0) img.Line(left, Y(0), right - 1, Y(0), 0xC8C8C8, 1);
            for (int g = 1; g < 10; g++) img.Line(left + g * (right - left) / 10.0, top, left + g * (right - left) / 10.0, bottom - 1, 0xEEEEEE, 1);
            uint colour = Colours[p % Colours.Length];
            // A segment needs two finite ends, so a bad cell breaks the curve instead of being
            // bridged. A single row draws nothing.
            for (int i = 1; i < values.Length; i++)
                if (double.IsFinite(values[i - 1]) && double.IsFinite(values[i]))
                    img.Line(X(time[i - 1]), Y(values[i - 1]), X(time[i]), Y(values[i]), colour);
            img.Text(12, top + 8, columns[p], colour, 2);
            img.Text(12, top + 34, "max " + Format(finite.Length > 0 ? finite.Max() : 0), 0x555555, 2);
            img.Text(12, top + 56, "min " + Format(finite.Length > 0 ? finite.Min() : 0), 0x555555, 2);
            // The tick labels go into the margin under the last panel only, as all panels share
            // the x axis. Text starts at its x position, so the labels are spread over 40 pixels
            // less than the panel to leave room for the last.
            if (p == columns.Length - 1)
                for (int g = 0; g <= 10; g++)
                    img.Text((int)(left + g * (right - left - 40) / 10.0), bottom + 2, (t0 + g * (t1 - t0) / 10).ToString("0.#", CultureInfo.InvariantCulture) + unit, 0x777777, 1);
            if (p == columns.Length - 1 && unit.Length == 0) img.Text(12, bottom - 14, xColumn, 0x777777, 1);
        }
        return img;
    }

    private static string Format(double v) => Math.Abs(v) >= 100 ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.##", CultureInfo.InvariantCulture);
}

public static class Png
{
    /// <summary>
    /// Writes the signature and then IHDR, a single IDAT and IEND, the order a PNG needs.
    /// </summary>
    public static byte[] Encode(Image img)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, img.Width); WriteBE(ihdr, 4, img.Height);
        // The last three header bytes stay zero: deflate compression, the standard filter method,
        // no interlacing.
        ihdr[8] = 8; ihdr[9] = 2; // 8-bit RGB
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // The zlib stream must be closed before raw is read, since closing it writes the last
            // data and the checksum; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < img.Height; y++)
                {
                    // Each row starts with its filter type; 0 means the pixels follow unchanged.
                    z.WriteByte(0);
                    z.Write(img.Pixels, y * img.Width * 3, img.Width * 3);
                }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void WriteBE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, data.Length); s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes); s.Write(data);
        // The second call continues from the first, as if type and data were one array; the final
        // inversion is done once, after both.
        uint crc = Crc(typeBytes, 0xFFFFFFFF); crc = Crc(data, crc) ^ 0xFFFFFFFF;
        var c = new byte[4]; WriteBE(c, 0, (int)crc); s.Write(c);
    }

    /// <summary>
    /// Standard CRC-32 table: each entry is the result of shifting one byte value through eight
    /// bits, so Crc can work a byte at a time.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Takes and returns the running value without the starting or final inversion, which is what
    /// lets calls be chained.
    /// </summary>
    private static uint Crc(byte[] data, uint crc)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}

/// <summary>A 5×7 pixel font for digits, capitals and a little punctuation.</summary>
public static class Font
{
    /// <summary>
    /// Seven rows for each character, top to bottom, five pixels in each, read by Image.Text.
    /// </summary>
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['0'] = [0x0E, 0x11, 0x13, 0x15, 0x19, 0x11, 0x0E], ['1'] = [0x04, 0x0C, 0x04, 0x04, 0x04, 0x04, 0x0E],
        ['2'] = [0x0E, 0x11, 0x01, 0x02, 0x04, 0x08, 0x1F], ['3'] = [0x1F, 0x02, 0x04, 0x02, 0x01, 0x11, 0x0E],
        ['4'] = [0x02, 0x06, 0x0A, 0x12, 0x1F, 0x02, 0x02], ['5'] = [0x1F, 0x10, 0x1E, 0x01, 0x01, 0x11, 0x0E],
        ['6'] = [0x06, 0x08, 0x10, 0x1E, 0x11, 0x11, 0x0E], ['7'] = [0x1F, 0x01, 0x02, 0x04, 0x08, 0x08, 0x08],
        ['8'] = [0x0E, 0x11, 0x11, 0x0E, 0x11, 0x11, 0x0E], ['9'] = [0x0E, 0x11, 0x11, 0x0F, 0x01, 0x02, 0x0C],
        ['A'] = [0x0E, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11], ['B'] = [0x1E, 0x11, 0x11, 0x1E, 0x11, 0x11, 0x1E],
        ['C'] = [0x0E, 0x11, 0x10, 0x10, 0x10, 0x11, 0x0E], ['D'] = [0x1C, 0x12, 0x11, 0x11, 0x11, 0x12, 0x1C],
        ['E'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x1F], ['F'] = [0x1F, 0x10, 0x10, 0x1E, 0x10, 0x10, 0x10],
        ['G'] = [0x0E, 0x11, 0x10, 0x17, 0x11, 0x11, 0x0F], ['H'] = [0x11, 0x11, 0x11, 0x1F, 0x11, 0x11, 0x11],
        ['I'] = [0x0E, 0x04, 0x04, 0x04, 0x04, 0x04, 0x0E], ['J'] = [0x07, 0x02, 0x02, 0x02, 0x02, 0x12, 0x0C],
        ['K'] = [0x11, 0x12, 0x14, 0x18, 0x14, 0x12, 0x11], ['L'] = [0x10, 0x10, 0x10, 0x10, 0x10, 0x10, 0x1F],
        ['M'] = [0x11, 0x1B, 0x15, 0x15, 0x11, 0x11, 0x11], ['N'] = [0x11, 0x11, 0x19, 0x15, 0x13, 0x11, 0x11],
        ['O'] = [0x0E, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E], ['P'] = [0x1E, 0x11, 0x11, 0x1E, 0x10, 0x10, 0x10],
        ['Q'] = [0x0E, 0x11, 0x11, 0x11, 0x15, 0x12, 0x0D], ['R'] = [0x1E, 0x11, 0x11, 0x1E, 0x14, 0x12, 0x11],
        ['S'] = [0x0F, 0x10, 0x10, 0x0E, 0x01, 0x01, 0x1E], ['T'] = [0x1F, 0x04, 0x04, 0x04, 0x04, 0x04, 0x04],
        ['U'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x11, 0x0E], ['V'] = [0x11, 0x11, 0x11, 0x11, 0x11, 0x0A, 0x04],
        ['W'] = [0x11, 0x11, 0x11, 0x15, 0x15, 0x15, 0x0A], ['X'] = [0x11, 0x11, 0x0A, 0x04, 0x0A, 0x11, 0x11],
        ['Y'] = [0x11, 0x11, 0x11, 0x0A, 0x04, 0x04, 0x04], ['Z'] = [0x1F, 0x01, 0x02, 0x04, 0x08, 0x10, 0x1F],
        ['.'] = [0, 0, 0, 0, 0, 0x0C, 0x0C], ['-'] = [0, 0, 0, 0x1F, 0, 0, 0], ['_'] = [0, 0, 0, 0, 0, 0, 0x1F],
        [' '] = [0, 0, 0, 0, 0, 0, 0], [':'] = [0, 0x0C, 0x0C, 0, 0x0C, 0x0C, 0], ['%'] = [0x18, 0x19, 0x02, 0x04, 0x08, 0x13, 0x03],
    };

    private static readonly byte[] Unknown = [0x1F, 0x11, 0x11, 0x11, 0x11, 0x11, 0x1F];

    /// <summary>
    /// Only exact matches count, so small letters would get the Unknown shape; Image.Text turns
    /// them into capitals first. The returned array is the shared one and must not be changed.
    /// </summary>
    public static byte[] Glyph(char c) => Glyphs.TryGetValue(c, out var g) ? g : Unknown;
}
