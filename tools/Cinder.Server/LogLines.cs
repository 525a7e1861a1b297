using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace Cinder.Server;

/// <summary>
/// The server's console lines: "time level category: message", one line per entry whatever the
/// message holds. Control characters (a newline, an escape sequence) are written as \uXXXX, so a
/// value a client sent can never forge a line or steer the terminal; an exception is written as
/// its type and message on the same line, its stack only for faults of the server itself.
/// </summary>
public sealed class LogLineFormatter() : ConsoleFormatter(Name)
{
    public new const string Name = "cinder-line";

    public override void Write<TState>(in LogEntry<TState> entry, IExternalScopeProvider? scopes, TextWriter writer)
    {
        var message = entry.Formatter?.Invoke(entry.State, entry.Exception) ?? "";
        var line = new StringBuilder(96 + message.Length);
        line.Append(DateTime.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)).Append(' ')
            .Append(Level(entry.LogLevel)).Append(' ').Append(entry.Category).Append(": ");
        Escape(line, message);
        if (entry.Exception is { } e)
        {
            line.Append(" | ");
            Escape(line, entry.LogLevel >= LogLevel.Error ? e.ToString() : e.GetType().Name + ": " + e.Message);
        }
        writer.Write(line.Append('\n').ToString());
    }

    private static string Level(LogLevel l) => l switch
    {
        LogLevel.Trace => "trce", LogLevel.Debug => "dbug", LogLevel.Information => "info",
        LogLevel.Warning => "warn", LogLevel.Error => "fail", LogLevel.Critical => "crit", _ => "none",
    };

    /// <summary>Appends the text with every control character (C0, DEL, C1, line and paragraph separators) as \uXXXX.</summary>
    public static void Escape(StringBuilder to, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            bool pair = char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            if (pair) { to.Append(ch).Append(text[++i]); continue; }
            if (char.IsControl(ch) || char.IsSurrogate(ch) || ch is '\u2028' or '\u2029')
                to.Append("\\u").Append(((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else to.Append(ch);
        }
    }

    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length);
        Escape(sb, text);
        return sb.ToString();
    }
}

/// <summary>Writes the server's log lines (see <see cref="LogLineFormatter"/>) to a text writer, one whole line at a time.</summary>
public sealed class LineLoggerProvider(TextWriter to) : ILoggerProvider
{
    private readonly LogLineFormatter _format = new();
    private readonly TextWriter _to = to;
    private readonly Lock _gate = new();

    public ILogger CreateLogger(string categoryName) => new Line(this, categoryName);

    public void Dispose() { }

    private sealed class Line(LineLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            using var text = new StringWriter();
            owner._format.Write(new LogEntry<TState>(logLevel, category, eventId, state, exception, formatter), null, text);
            lock (owner._gate)
            {
                owner._to.Write(text.ToString());
                owner._to.Flush();
            }
        }
    }
}
