/*
 * Validates skeleton files and writes the valid ones to the output as compact JSON. Build first
 * collects the region names of each atlas, then hands every file to Check, which gathers problems
 * as text in one list. Build reports each problem through the context and moves on to the next
 * file, so a single run shows the faults of many skeletons.
 */
using System.Text.Json;
using Cinder.Content.Art;
using Cinder.Engine.Skeletal;

namespace Cinder.Content.Skeletons;

/// <summary>
/// Checks every skeleton of content/skeletons against the atlas it draws from and against what the
/// game asks of its kind, then writes it to "&lt;path&gt;.skeleton.json" (the path of the file under
/// content/skeletons, without ".json").
/// </summary>
public sealed class SkeletonBuilder : IContentBuilder
{
    /// <summary>Animations and slots the game asks of each kind of skeleton.</summary>
    public static readonly IReadOnlyDictionary<string, (string[] Animations, string[] Slots)> Kinds =
        new Dictionary<string, (string[], string[])>
        {
            // The keys are the values a skeleton may give as "kind". An empty slot array means
            // that only animations are required.
            ["hero"] = (new[] { "running", "attack", "stun", "dead" },
                new[] { "bikeseat1", "hero/1/weapon", "hero/1/body", "hero/1/leg", "hero/1/head", "hero/1/arml", "hero/1/gloves", "hero/1/glasses" }),
            ["monster"] = (new[] { "walking", "running", "attack", "attack1", "dead", "waiting" }, Array.Empty<string>()),
            ["fairy"] = (new[] { "running" }, Array.Empty<string>()),
        };

    public string Name => "skeletons";

    public bool Build(ContentContext context)
    {
        var dir = Path.Combine(context.ContentDir, "skeletons");
        // A content folder without skeletons is nothing to do, not a failure.
        if (!Directory.Exists(dir)) return true;
        // The callback discards whatever ReadAll reports. A null result becomes an empty map, so
        // each skeleton then fails in Check for want of its atlas. Two manifests with the same
        // Output make ToDictionary throw, which Program.Run turns into a failed builder.
        var manifests = AtlasManifest.ReadAll(context.ContentDir, _ => { });
        var atlases = (manifests ?? new List<AtlasManifest>()).ToDictionary(m => m.Output, m => m.RegionNames.ToHashSet(StringComparer.Ordinal), StringComparer.Ordinal);
        bool ok = true;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // For skeletons/monsters/bat.json this is "monsters/bat", which names the output file
            // and is also the default atlas.
            var path = Path.ChangeExtension(Path.GetRelativePath(dir, file), null).Replace('\\', '/');
            var errors = Check(path, File.ReadAllText(file), atlases);
            foreach (var e in errors) context.Error($"skeleton {path}: {e}");
            if (errors.Count > 0) { ok = false; continue; }
            var target = Path.Combine(context.OutDir, path + ".skeleton.json");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Written compact: the same document without comments or layout.
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            File.WriteAllText(target, JsonSerializer.Serialize(doc.RootElement));
        }
        return ok;
    }

    /// <summary>The problems of one skeleton; empty when it is sound.</summary>
    public static List<string> Check(string path, string json, IReadOnlyDictionary<string, HashSet<string>> atlases)
    {
        var problems = new List<string>();
        // Without an "atlas" property the skeleton draws from the atlas of its own path; without a
        // "kind" the checks against Kinds are skipped.
        string atlasPath = path, kind = "";
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.TryGetProperty("atlas", out var a)) atlasPath = a.GetString()!;
            if (doc.RootElement.TryGetProperty("kind", out var k)) kind = k.GetString()!;
        }
        catch (JsonException e) { problems.Add(e.Message); return problems; }
        // The region names are needed to read the skeleton, so a missing atlas ends the check
        // here.
        if (!atlases.TryGetValue(atlasPath, out var regions))
        {
            problems.Add($"draws from atlas {atlasPath}, which no folder of content/art builds");
            return problems;
        }
        SkeletonData data;
        try { data = SkeletonJson.Read(path, json, null, regions, problems); }
        catch (FormatException e) { problems.Add(e.Message); return problems; }
        // Puts the atlas name into messages already in the list: "which the atlas lacks" becomes
        // "which atlas monsters/bat lacks". It depends on that exact wording; a message phrased
        // otherwise passes through unchanged.
        for (int i = 0; i < problems.Count; i++) problems[i] = problems[i].Replace("which the atlas lacks", $"which atlas {atlasPath} lacks");
        if (kind.Length > 0)
        {
            // An unknown kind is only noted, and the size and duration checks below still run.
            if (!Kinds.TryGetValue(kind, out var need)) problems.Add($"unknown kind {kind}");
            else
            {
                foreach (var an in need.Animations)
                    if (data.FindAnimation(an) == null) problems.Add($"lacks the animation {an} that a {kind} needs");
                foreach (var sn in need.Slots)
                    if (data.FindSlot(sn) == null) problems.Add($"lacks the slot {sn} that a {kind} needs");
            }
        }
        if (data.Width <= 0 || data.Height <= 0) problems.Add("has no size");
        foreach (var an in data.Animations)
            if (an.Duration <= 0) problems.Add($"animation {an.Name} has no length");
        return problems;
    }
}
