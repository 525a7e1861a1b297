/*
 * Compiles the sources of the static tables and the text table into .bytes files, reporting
 * failures through the context instead of throwing for a bad source. Build supplies the paths and
 * a compile function for each table, and BuildOne handles reading, parsing, comparing and writing,
 * so both table formats share one error path.
 */
namespace Cinder.Content.Tables;

/// <summary>
/// Builds content/tables: one source per static table ("Hero.tsv" gives "Data/Hero") and
/// "Text.tsv" for the text table, into the game's binary formats under Data/.
/// </summary>
public sealed class TablesBuilder : IContentBuilder
{
    public const string SourceFolder = "tables";

    public string Name => "tables";

    public bool Build(ContentContext context)
    {
        var sourceDir = Path.Combine(context.ContentDir, SourceFolder);
        var outDir = Path.Combine(context.OutDir, "Data");
        Directory.CreateDirectory(outDir);
        bool ok = true;
        // The non-short-circuit &= keeps going after a failure, so one run reports the errors of
        // all tables.
        foreach (var schema in TableSchemas.All)
            ok &= BuildOne(context, Path.Combine(sourceDir, schema.Name + ".tsv"), Path.Combine(outDir, schema.Name + ".bytes"),
                source => TableCompiler.Compile(schema, source));
        ok &= BuildOne(context, Path.Combine(sourceDir, "Text.tsv"), Path.Combine(outDir, "Text.bytes"), TableCompiler.CompileText);
        if (ok) context.Info($"tables: {TableSchemas.All.Count} tables and the text table built");
        return ok;
    }

    private static bool BuildOne(ContentContext context, string source, string target, Func<TsvTable, byte[]> compile)
    {
        try
        {
            if (!File.Exists(source))
            {
                context.Error($"{source}: table source missing");
                return false;
            }
            var bytes = compile(TsvTable.Parse(Path.GetFileName(source), File.ReadAllText(source)));
            // An unchanged table is left untouched, which keeps its file time for anything that
            // compares times.
            if (!File.Exists(target) || !File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
                File.WriteAllBytes(target, bytes);
            return true;
        }
        catch (TableSourceException e)
        {
            // Parser and compiler messages name the source themselves; the I/O case below has to
            // add the path.
            context.Error(e.Message);
            return false;
        }
        catch (IOException e)
        {
            context.Error($"{source}: {e.Message}");
            return false;
        }
    }
}
