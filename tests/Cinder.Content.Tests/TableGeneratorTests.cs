/*
 * Guards the generated table sources on disk against drifting from the generator, and locates the
 * tables folder for the other tests.
 */
using Cinder.Content.Tables;

namespace Cinder.Content.Tests;

public class TableGeneratorTests
{
    /// <summary>content/tables, found from the test's folder upwards.</summary>
    internal static string TablesDir()
    {
        // Climbs until one folder holds both the tables and the solution file, and stops at the
        // drive root, where Parent is null.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", TablesBuilder.SourceFolder);
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Cinder.slnx"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/tables not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Committed_generated_sources_match_the_generator()
    {
        var dir = TablesDir();
        // Rewriting happens before the comparison, so a run with the variable set compares freshly
        // written files. The match is exact, line endings included.
        if (Environment.GetEnvironmentVariable("CINDER_REGENERATE_TABLES") == "1") TableGenerator.WriteAll(dir);
        foreach (var (name, text) in TableGenerator.Generate())
        {
            var path = Path.Combine(dir, name);
            Assert.True(File.Exists(path), $"{name} is missing: run with CINDER_REGENERATE_TABLES=1");
            Assert.True(File.ReadAllText(path) == text, $"{name} differs from the generator: run with CINDER_REGENERATE_TABLES=1 and commit");
        }
    }
}
