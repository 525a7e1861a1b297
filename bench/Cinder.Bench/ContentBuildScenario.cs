/*
 * Finds the repository by walking up from the running assembly, picks a built content tool there,
 * and times it as a child process against a fresh temporary folder. Three rounds each make one
 * clean run and then five unchanged ones, and the two sets of times end up in a Markdown table.
 * Run returns 1 if the root or the tool is not found, and a tool run that fails throws.
 */
using System.Diagnostics;

namespace Cinder.Bench;

/// <summary>
/// Time of the content tool as the build runs it: from clean (empty cache and output) and with
/// nothing changed (the step every build pays). Runs the tool as its own process.
/// </summary>
public static class ContentBuildScenario
{
    public static int Run(string[] args)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Cinder.slnx"))) dir = dir.Parent;
        if (dir == null) { Console.Error.WriteLine("repository root not found"); return 1; }
        // The bin folder can hold several builds of the tool; the one written last is timed.
        var tool = Directory.GetFiles(Path.Combine(dir.FullName, "tools/Cinder.Content/bin"), "Cinder.Content.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
        if (tool == null) { Console.Error.WriteLine("build tools/Cinder.Content first"); return 1; }
        var temp = Path.Combine(Path.GetTempPath(), "cinder-content-bench-" + Guid.NewGuid().ToString("N"));
        string only = args.Length > 0 ? args[0] : "";
        double Once()
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { tool, "--content", Path.Combine(dir.FullName, "content"), "--out", Path.Combine(temp, "out"), "--cache", Path.Combine(temp, "cache") })
                psi.ArgumentList.Add(a);
            if (only.Length > 0) { psi.ArgumentList.Add("--only"); psi.ArgumentList.Add(only); }
            // The time covers process start to exit, so the runtime's own start-up is part of each
            // figure.
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException("content build failed: " + err);
            return sw.Elapsed.TotalMilliseconds;
        }
        try
        {
            var clean = new List<double>();
            var same = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                // Output and cache both live under this folder, so deleting it makes the next run
                // clean; the five after it reuse what that run left.
                if (Directory.Exists(temp)) Directory.Delete(temp, true);
                clean.Add(Once());
                for (int k = 0; k < 5; k++) same.Add(Once());
            }
            Console.WriteLine("| content build | runs | mean ms | best ms |");
            Console.WriteLine("|---|---|---|---|");
            Console.WriteLine($"| from clean | {clean.Count} | {clean.Average():0} | {clean.Min():0} |");
            Console.WriteLine($"| nothing changed | {same.Count} | {same.Average():0} | {same.Min():0} |");
            return 0;
        }
        finally
        {
            // DirectoryNotFoundException is an IOException, so a tool that failed before creating
            // the folder still reports its own error.
            try { Directory.Delete(temp, true); } catch (IOException) { }
        }
    }
}
