using System.Text;

namespace Cinder.Content.Tables;

/// <summary>An error in a table source, with the file and line it was found on.</summary>
public sealed class TableSourceException(string message) : Exception(message);

/// <summary>
/// A tab-separated table source: a header row of column names, then one row per line. Lines that
/// start with '#' and blank lines are ignored. In text cells "\n" stands for a line break, "\t" for a
/// tab and "\\" for a backslash.
/// </summary>
public sealed class TsvTable
{
    private TsvTable(string file, string[] header, List<(int line, string[] cells)> rows)
    {
        File = file;
        Header = header;
        Rows = rows;
    }

    public string File { get; }
    public string[] Header { get; }
    public IReadOnlyList<(int line, string[] cells)> Rows { get; }

    public static TsvTable Parse(string file, string text)
    {
        string[]? header = null;
        var rows = new List<(int, string[])>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (header == null)
            {
                header = cells.Select(c => c.Trim()).ToArray();
                continue;
            }
            if (cells.Length != header.Length)
                throw new TableSourceException($"{file}:{i + 1}: {cells.Length} cells, the header has {header.Length}");
            rows.Add((i + 1, cells));
        }
        if (header == null) throw new TableSourceException($"{file}: no header row");
        return new TsvTable(file, header, rows);
    }

    public static string Unescape(string cell)
    {
        if (cell.IndexOf('\\') < 0) return cell;
        var sb = new StringBuilder(cell.Length);
        for (int i = 0; i < cell.Length; i++)
        {
            char c = cell[i];
            if (c == '\\' && i + 1 < cell.Length)
            {
                char n = cell[++i];
                sb.Append(n switch { 'n' => '\n', 't' => '\t', _ => n });
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    public static string Escape(string text) =>
        text.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\t", "\\t");
}
