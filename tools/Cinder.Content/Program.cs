/*
 * Turns command-line options into one content build. Main resolves the paths, and Run does the
 * work while holding an exclusive lock file in the cache folder. Run compares a hash of the
 * sources and assemblies with a stamp in the cache; when they differ it empties the staging folder
 * and runs the chosen builders into it one after another. Mirror then brings the output folder
 * into line with staging, and a second stamp there records the hash it was filled from. A failed
 * build returns before Mirror, so the output folder keeps its earlier contents.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Cinder.Content;

/// <summary>
/// Builds content/ into a Resources folder:
/// <c>Cinder.Content --content DIR --out DIR [--cache DIR] [--force] [--only NAME,NAME]</c>.
/// The builders run into a staging folder inside the cache, which is then mirrored into the output
/// folder. A build whose sources and tool are unchanged (same hash) only checks the stamp.
/// </summary>
public static class Program
{
    public const string StampFile = ".content-stamp";

    /// <summary>
    /// Returns 2 for a bad command line; otherwise passes on the result of Run, which is 0 or 1.
    /// </summary>
    public static int Main(string[] args)
    {
        string? content = null, output = null, cache = null, only = null;
        bool force = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index onto the value, so the loop's increment then steps past
            // it: for "--out dir" i goes from 0 to 1 here and to 2 in the loop. When no value is
            // left, i has not moved and the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--content": content = Next(); break;
                    case "--out": output = Next(); break;
                    case "--cache": cache = Next(); break;
                    case "--only": only = Next(); break;
                    case "--force": force = true; break;
                    default: Console.Error.WriteLine($"error: unknown option {args[i]}"); return 2;
                }
            }
            catch (ArgumentException e) { Console.Error.WriteLine("error: " + e.Message); return 2; }
        }
        if (content == null || output == null)
        {
            Console.Error.WriteLine("usage: Cinder.Content --content DIR --out DIR [--cache DIR] [--force] [--only NAME,NAME]");
            return 2;
        }
        cache ??= Path.Combine(Path.GetTempPath(), "cinder-content-cache");
        return Run(Path.GetFullPath(content), Path.GetFullPath(output), Path.GetFullPath(cache), force, only);
    }

    /// <summary>Every builder of this assembly (non-abstract implementations of <see cref="IContentBuilder"/>), by name.</summary>
    public static IReadOnlyList<IContentBuilder> FindBuilders() =>
        typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IContentBuilder).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                        && t.GetConstructor(Type.EmptyTypes) != null)
            .Select(t => (IContentBuilder)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// Returns 0 once the output folder carries the stamp of the current sources, and 1 when the
    /// content folder is missing or a builder failed. There is no partial rebuild here: one changed
    /// source file reruns every chosen builder.
    /// </summary>
    public static int Run(string contentDir, string outDir, string cacheDir, bool force = false, string? only = null)
    {
        if (!Directory.Exists(contentDir)) { Console.Error.WriteLine($"error: content folder {contentDir} does not exist"); return 1; }
        Directory.CreateDirectory(cacheDir);
        // Held until Run returns, so it covers the mirroring as well as the build. Without it, two
        // processes sharing a cache could delete or copy the staging folder under each other.
        using var gate = Lock(Path.Combine(cacheDir, ".lock"));
        // The --only text is part of the stamp, so a build limited to some builders never passes
        // for a full one, and changing the option causes a rebuild.
        string hash = SourceHash(contentDir) + (only ?? "");
        string staging = Path.Combine(cacheDir, "out");
        string cacheStamp = Path.Combine(cacheDir, StampFile);
        bool built = false;
        if (force || !File.Exists(cacheStamp) || File.ReadAllText(cacheStamp) != hash || !Directory.Exists(staging))
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Starting from an empty folder leaves out files whose source is gone, which is how
            // Mirror learns to remove them from the output.
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
            Directory.CreateDirectory(staging);
            bool ok = true;
            int errors = 0;
            // Errors are counted as well as printed, so a builder that reports one but returns
            // true still fails the build. The increment is interlocked because builders may report
            // from several threads, as SoundBuilder does.
            var ctx = new ContentContext
            {
                ContentDir = contentDir, OutDir = staging, CacheDir = Path.Combine(cacheDir, "work"),
                Error = m => { Interlocked.Increment(ref errors); Console.Error.WriteLine("error: " + m); },
            };
            Directory.CreateDirectory(ctx.CacheDir);
            var chosen = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            foreach (var b in FindBuilders())
            {
                if (chosen != null && !chosen.Contains(b.Name)) continue;
                var w = System.Diagnostics.Stopwatch.StartNew();
                bool r;
                // An exception counts as a failure of this builder only; the remaining ones still
                // run, so one pass shows the errors of them all.
                try { r = b.Build(ctx); }
                catch (Exception e) { Console.Error.WriteLine($"error: {b.Name}: {e.Message}"); r = false; }
                if (!r) ok = false;
                Console.WriteLine($"content: {b.Name} {(r ? "built" : "FAILED")} in {w.ElapsedMilliseconds} ms");
            }
            if (!ok || errors > 0)
            {
                // Staging is now incomplete. Without its stamp the next run must rebuild, even if
                // the sources return to the state of the last good build.
                File.Delete(cacheStamp);
                Console.Error.WriteLine("error: content build failed");
                return 1;
            }
            File.WriteAllText(cacheStamp, hash);
            Console.WriteLine($"content: built in {watch.ElapsedMilliseconds} ms");
            built = true;
        }
        string outStamp = Path.Combine(outDir, StampFile);
        // A fresh build is mirrored even when the output stamp matches, since --force can rebuild
        // under the same hash. With nothing built, an output folder with a missing or different
        // stamp, such as a second one sharing this cache, is filled from the existing staging
        // folder.
        if (built || !File.Exists(outStamp) || File.ReadAllText(outStamp) != hash)
        {
            Mirror(staging, outDir);
            File.WriteAllText(outStamp, hash);
        }
        return 0;
    }

    /// <summary>A hash of every file under the content folder (path and bytes) and of the tool itself.</summary>
    public static string SourceHash(string contentDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Sorted because the enumeration order is not guaranteed, and the hash depends on the
        // order in which data is appended.
        foreach (var f in Directory.EnumerateFiles(contentDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = Path.GetRelativePath(contentDir, f).Replace('\\', '/');
            // Skips a file when any part of its path starts with a dot, so neither ".tmp/a.png"
            // nor "art/.keep" affects the hash.
            if (rel.Split('/').Any(p => p.StartsWith('.'))) continue;
            // Hashing the path makes a rename count as a change even when the bytes stay the same.
            sha.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
            sha.AppendData(File.ReadAllBytes(f));
        }
        // The tool and the game assemblies it reads formats from: a rebuilt tool builds again.
        var own = typeof(Program).Assembly;
        // Looks only at direct references of the tool; an assembly reached solely through another
        // one does not count.
        var assemblies = own.GetReferencedAssemblies().Where(a => a.Name?.StartsWith("Cinder.", StringComparison.Ordinal) == true)
            .Select(Assembly.Load).Prepend(own);
        foreach (var asm in assemblies) sha.AppendData(asm.ManifestModule.ModuleVersionId.ToByteArray());
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>Copies changed files from the staging folder and removes outputs that no longer exist.</summary>
    private static void Mirror(string from, string to)
    {
        Directory.CreateDirectory(to);
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, f);
            wanted.Add(rel);
            var target = Path.Combine(to, rel);
            var fi = new FileInfo(f);
            var ti = new FileInfo(target);
            // Equal length and write time stand for equal content. This works because the copy
            // below is given the staging file's time.
            if (ti.Exists && ti.Length == fi.Length && ti.LastWriteTimeUtc == fi.LastWriteTimeUtc) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, true);
            File.SetLastWriteTimeUtc(target, fi.LastWriteTimeUtc);
        }
        // The list is taken in full first, because the loop deletes from the folder it walks.
        foreach (var f in Directory.EnumerateFiles(to, "*", SearchOption.AllDirectories).ToList())
        {
            var rel = Path.GetRelativePath(to, f);
            if (rel == StampFile || wanted.Contains(rel)) continue;
            // Only files this tool produced are removed: they carry the tool's extensions.
            if (rel.EndsWith(".png") || rel.EndsWith(".json") || rel.EndsWith(".wav") || rel.EndsWith(".bytes")) File.Delete(f);
        }
    }

    /// <summary>
    /// The open handle is the lock, not the file's existence, so a file left behind by an ended
    /// process blocks nobody. While another process holds it, opening fails and is retried every
    /// 100 ms; after 1200 waits, about two minutes, the filter no longer matches and the
    /// IOException reaches the caller.
    /// </summary>
    private static FileStream Lock(string path)
    {
        for (int i = 0; ; i++)
        {
            try { return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (i < 1200) { Thread.Sleep(100); }
        }
    }
}
