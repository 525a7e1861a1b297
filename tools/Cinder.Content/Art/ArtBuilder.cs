/*
 * Turns folders of SVG pictures into packed texture atlases, each a PNG page with a JSON list of
 * its regions. Build has AtlasManifest.ReadAll parse the manifests, refuses clashing outputs, then
 * runs BuildAtlas for each manifest in parallel. Read resolves imports, variants, hidden pictures
 * and order into one flat, sorted source list, so BuildAtlas needs no knowledge of those rules.
 * BuildAtlas recolours, rasterises and trims each source, packs the kept rectangles and copies
 * them to the page with Blit. Problems go to the context's error callback and come back as false
 * or null.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cinder.Content.Art;

/// <summary>
/// Builds every folder of content/art that holds an "atlas.json" into one atlas: its SVG pictures
/// (and recoloured variants) rasterised, trimmed, packed with extruded edges, written as
/// "&lt;output&gt;.png" and "&lt;output&gt;.atlas.json".
/// </summary>
public sealed class ArtBuilder : IContentBuilder
{
    public const int Padding = 2;
    /// <summary>
    /// Both the packer and Blit use this width: Blit writes this many pixels beyond each placed
    /// rectangle, so the packer has to be told the same number.
    /// </summary>
    public const int Gutter = 1;

    public string Name => "art";

    public bool Build(ContentContext context)
    {
        // Shared by the parallel bodies below. They only ever set it to false, so the order in
        // which atlases finish does not matter.
        bool ok = true;
        var manifests = AtlasManifest.ReadAll(context.ContentDir, context.Error);
        // ReadAll has already reported the reason. An empty list is not null: with no manifests
        // the build succeeds and writes nothing.
        if (manifests == null) return false;
        // Two folders with one output would write the same files at once: refuse before building.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var m in manifests)
        {
            if (seen.TryGetValue(m.Output, out var other))
            {
                context.Error($"atlas output {m.Output} is built by two folders: {Path.GetFileName(other)} and {Path.GetFileName(m.Folder)}");
                ok = false;
            }
            else seen[m.Output] = m.Folder;
        }
        if (!ok) return false;
        // An atlas that returns false does not stop the others, so one run can report the errors
        // of several. The error callback may be called from several threads here.
        Parallel.ForEach(manifests, m =>
        {
            if (!BuildAtlas(m, context)) ok = false;
        });
        return ok;
    }

    /// <summary>
    /// Builds one atlas and returns false at the first picture that cannot be read or rasterised.
    /// Files are written only after all pictures are packed and copied, so such a failure leaves
    /// earlier output untouched.
    /// </summary>
    public static bool BuildAtlas(AtlasManifest m, ContentContext context)
    {
        var pictures = new List<(string Name, Picture Full, (int X, int Y, int W, int H) Kept, RegionSettings Settings)>();
        foreach (var src in m.Sources)
        {
            string text;
            try { text = File.ReadAllText(src.File); }
            catch (IOException e) { context.Error($"{src.File}: {e.Message}"); return false; }
            // Swapping works on the SVG text, so it has to come before rasterising.
            text = SwapColours(text, src.Colors);
            Picture pic;
            try { pic = Raster.Rasterise(text, src.Settings.Scale ?? m.Scale); }
            catch (Exception e) { context.Error($"{src.File} ({src.Name}): {e.Message}"); return false; }
            // A region's own trim setting wins over the atlas's. When no bounds are found, a 1 x 1
            // rectangle is kept: the region still exists by name, and Blit's clamps need a width
            // and height of at least 1.
            var kept = (src.Settings.Trim ?? m.Trim) ? Raster.OpaqueBounds(pic) ?? (0, 0, 1, 1) : (0, 0, pic.Width, pic.Height);
            pictures.Add((src.Name, pic, kept, src.Settings));
        }
        // Places come back in the order of the sizes passed in; the loop below pairs places[i]
        // with pictures[i].
        var packed = Packer.Pack(pictures.Select(p => (p.Kept.W, p.Kept.H)).ToList(), Padding, Gutter, m.MaxSize);
        if (packed == null) { context.Error($"atlas {m.Output}: the pictures do not fit on a {m.MaxSize} x {m.MaxSize} page"); return false; }
        var (pw, ph, places) = packed.Value;
        var page = new byte[pw * ph * 4];
        var regions = new JsonArray();
        for (int i = 0; i < pictures.Count; i++)
        {
            var (name, full, kept, settings) = pictures[i];
            var at = places[i];
            Blit(full, kept, page, pw, ph, at.X, at.Y);
            // x, y, w and h locate the kept pixels on the page, without the gutter. ow and oh are
            // the untrimmed size, and ox and oy the trimmed margin at the left and bottom. For a
            // picture 100 high with rows 10 to 39 kept, oy is 100 - (10 + 30) = 60.
            var r = new JsonObject
            {
                ["name"] = name, ["x"] = at.X, ["y"] = at.Y, ["w"] = kept.W, ["h"] = kept.H,
                ["ow"] = full.Width, ["oh"] = full.Height,
                ["ox"] = kept.X, ["oy"] = full.Height - (kept.Y + kept.H),
            };
            float s = settings.Scale ?? m.Scale;
            // Borders are given in source pixels, so they follow the raster scale. Halves round to
            // the even number: 5 at scale 0.5 is 2.5 and becomes 2. The pivot below is written
            // unscaled.
            if (settings.Border is { } b) r["border"] = new JsonArray(b.Select(v => (JsonNode)JsonValue.Create(MathF.Round(v * s)))!.ToArray());
            if (settings.Pivot is { } p) r["pivot"] = new JsonArray(p[0], p[1]);
            regions.Add(r);
        }
        string outBase = Path.Combine(context.OutDir, m.Output);
        Directory.CreateDirectory(Path.GetDirectoryName(outBase)!);
        File.WriteAllBytes(outBase + ".png", Raster.EncodePng(new Picture(pw, ph, page)));
        // The page is named without its folder because both files lie side by side, even when the
        // output path has subfolders.
        var doc = new JsonObject { ["page"] = Path.GetFileName(m.Output) + ".png", ["smooth"] = m.Smooth, ["regions"] = regions };
        File.WriteAllText(outBase + ".atlas.json", doc.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        return true;
    }

    /// <summary>All colour swaps at once, so one swap's result is never swapped again.</summary>
    public static string SwapColours(string text, IReadOnlyList<(string From, string To)> colors)
    {
        // Needed, not just quicker: an empty pattern would match at every position, and the lookup
        // of the empty match would throw.
        if (colors.Count == 0) return text;
        // Ignores case like the pattern does, so a matched "#FFAA00" finds the key "#ffaa00". When
        // a colour is listed twice, the last one counts.
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (from, to) in colors) map[from] = to;
        // Alternation takes the first alternative that matches, so longer keys come first. With
        // "#ff0" ahead of "#ff0000", the long colour would lose only its first four characters and
        // keep a stray "000".
        var pattern = string.Join("|", map.Keys.OrderByDescending(k => k.Length).Select(System.Text.RegularExpressions.Regex.Escape));
        return System.Text.RegularExpressions.Regex.Replace(text, pattern, m => map[m.Value], System.Text.RegularExpressions.RegexOptions.IgnoreCase);
    }

    /// <summary>Copies the kept rectangle to the page and extrudes its edge pixels into the gutter.</summary>
    private static void Blit(Picture src, (int X, int Y, int W, int H) kept, byte[] page, int pw, int ph, int dx, int dy)
    {
        for (int y = -Gutter; y < kept.H + Gutter; y++)
        {
            // Clamping repeats the nearest edge pixel outside the rectangle. With H = 10, y runs
            // from -1 to 10 and reads rows 0, 0..9, 9; corners repeat the corner pixel.
            int sy = kept.Y + Math.Clamp(y, 0, kept.H - 1);
            int ty = dy + y;
            // Gutter pixels that fall off the page are dropped.
            if (ty < 0 || ty >= ph) continue;
            for (int x = -Gutter; x < kept.W + Gutter; x++)
            {
                int sx = kept.X + Math.Clamp(x, 0, kept.W - 1);
                int tx = dx + x;
                if (tx < 0 || tx >= pw) continue;
                Buffer.BlockCopy(src.Rgba, (sy * src.Width + sx) * 4, page, (ty * pw + tx) * 4, 4);
            }
        }
    }
}

/// <summary>Per-region settings of a manifest: raster scale, trimming, nine-slice border (source pixels), pivot.</summary>
public sealed record RegionSettings(float? Scale = null, bool? Trim = null, float[]? Border = null, float[]? Pivot = null);

/// <summary>One picture to rasterise: a source file, the colour swaps of a variant, and its region name.</summary>
public sealed record AtlasSource(string Name, string File, IReadOnlyList<(string From, string To)> Colors, RegionSettings Settings);

/// <summary>
/// A folder's "atlas.json": <c>output</c> (resource path), <c>scale</c>, <c>trim</c>, <c>smooth</c>,
/// <c>maxSize</c>, <c>import</c> (pictures of other folders by name), <c>sourcesOnly</c> (pictures kept out of the atlas, used by variants), <c>order</c> (region names first in this order, the rest by name), <c>regions</c>
/// (settings by name), <c>variants</c> (name: { from, colors: { "#old": "#new" } }).
/// </summary>
public sealed class AtlasManifest
{
    public required string Folder { get; init; }
    public required string Output { get; init; }
    /// <summary>
    /// Read passes its own fallbacks for this and the next three properties, so a default changed
    /// here has to be changed there too.
    /// </summary>
    public float Scale { get; init; } = 1;
    public bool Trim { get; init; } = true;
    public bool Smooth { get; init; } = true;
    public int MaxSize { get; init; } = 2048;
    public required IReadOnlyList<AtlasSource> Sources { get; init; }

    public IEnumerable<string> RegionNames => Sources.Select(s => s.Name);

    /// <summary>Every manifest under content/art; null after reporting a damaged one.</summary>
    public static List<AtlasManifest>? ReadAll(string contentDir, Action<string> error)
    {
        var art = Path.Combine(contentDir, "art");
        var list = new List<AtlasManifest>();
        if (!Directory.Exists(art)) return list;
        bool ok = true;
        // Sorted so that manifests and their errors come in the same order whatever the file
        // system returns.
        foreach (var file in Directory.EnumerateFiles(art, "atlas.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Goes on after a damaged manifest so that each one is reported, then returns null for
            // the whole set.
            try { list.Add(Read(file)); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IOException)
            {
                error($"{file}: {e.Message}");
                ok = false;
            }
        }
        return ok ? list : null;
    }

    /// <summary>
    /// Reads one manifest and throws on a broken rule; ReadAll turns the exception into a message.
    /// The document is disposed on return, so queries over its elements must be turned into lists
    /// or arrays before then.
    /// </summary>
    public static AtlasManifest Read(string manifestFile)
    {
        var folder = Path.GetDirectoryName(manifestFile)!;
        using var doc = JsonDocument.Parse(File.ReadAllText(manifestFile), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var settings = new Dictionary<string, RegionSettings>(StringComparer.Ordinal);
        // A setting left out stays null, which makes BuildAtlas use the atlas-wide value or write
        // no border or pivot.
        if (root.TryGetProperty("regions", out var regs))
            foreach (var r in regs.EnumerateObject())
                settings[r.Name] = new RegionSettings(
                    r.Value.TryGetProperty("scale", out var s) ? s.GetSingle() : null,
                    r.Value.TryGetProperty("trim", out var t) ? t.GetBoolean() : null,
                    r.Value.TryGetProperty("border", out var b) ? b.EnumerateArray().Select(v => v.GetSingle()).ToArray() : null,
                    r.Value.TryGetProperty("pivot", out var p) ? p.EnumerateArray().Select(v => v.GetSingle()).ToArray() : null);
        RegionSettings For(string name) => settings.GetValueOrDefault(name) ?? new RegionSettings();

        var files = Directory.EnumerateFiles(folder, "*.svg").ToDictionary(f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal);
        // Pictures of other folders, by the name they take here: { "body": "../hero/body.svg" }.
        if (root.TryGetProperty("import", out var imports))
            foreach (var im in imports.EnumerateObject())
            {
                var f = Path.GetFullPath(Path.Combine(folder, im.Value.GetString()!));
                if (!File.Exists(f)) throw new FormatException($"import {im.Name} names {im.Value.GetString()}, which does not exist");
                // Imports join the folder's own pictures, so variants can be made from them as
                // well.
                if (!files.TryAdd(im.Name, f)) throw new FormatException($"import {im.Name} has the name of a picture");
            }
        var sources = files.Select(kv => new AtlasSource(kv.Key, kv.Value, Array.Empty<(string, string)>(), For(kv.Key))).ToList();
        if (root.TryGetProperty("variants", out var vars))
            foreach (var v in vars.EnumerateObject())
            {
                string from = v.Value.GetProperty("from").GetString()!;
                // Only pictures and imports are searched, so a variant cannot be made from another
                // variant.
                if (!files.TryGetValue(from, out var src)) throw new FormatException($"variant {v.Name} is made from {from}.svg, which does not exist");
                if (files.ContainsKey(v.Name)) throw new FormatException($"variant {v.Name} has the name of a picture");
                var colors = v.Value.TryGetProperty("colors", out var c)
                    ? c.EnumerateObject().Select(p => (p.Name, p.Value.GetString()!)).ToList() : new List<(string, string)>();
                var baseSettings = For(from);
                var own = settings.GetValueOrDefault(v.Name);
                // A variant's own entry replaces the base picture's settings as a whole. If the
                // base has scale 2 and the variant's entry only a pivot, the variant falls back to
                // the atlas scale.
                sources.Add(new AtlasSource(v.Name, src, colors, own ?? baseSettings));
            }
        // Pictures that only serve as the source of variants.
        if (root.TryGetProperty("sourcesOnly", out var so))
        {
            // Runs after the variants are made, since they already hold the path of their source
            // file.
            var hide = so.EnumerateArray().Select(e => e.GetString()!).ToHashSet(StringComparer.Ordinal);
            sources.RemoveAll(s => hide.Contains(s.Name));
        }
        var order = root.TryGetProperty("order", out var o) ? o.EnumerateArray().Select(e => e.GetString()!).ToList() : new List<string>();
        // Checked after the removal above, so naming a hidden picture in the order is an error
        // too.
        foreach (var n in order)
            if (sources.All(s => s.Name != n)) throw new FormatException($"order names {n}, which is neither a picture nor a variant");
        // Unlisted names share the highest key and so follow the listed ones. With order ["b"],
        // the names a10, a2, b become b, a2, a10.
        var sorted = sources.OrderBy(s => { int i = order.IndexOf(s.Name); return i < 0 ? int.MaxValue : i; })
            .ThenBy(s => s.Name, NaturalOrder.Instance).ToList();
        return new AtlasManifest
        {
            Folder = folder,
            Output = root.GetProperty("output").GetString() ?? throw new FormatException("no output"),
            Scale = root.TryGetProperty("scale", out var sc) ? sc.GetSingle() : 1,
            Trim = !root.TryGetProperty("trim", out var tr) || tr.GetBoolean(),
            Smooth = !root.TryGetProperty("smooth", out var sm) || sm.GetBoolean(),
            MaxSize = root.TryGetProperty("maxSize", out var ms) ? ms.GetInt32() : 2048,
            Sources = sorted,
        };
    }
}

/// <summary>Orders "seat2" before "seat10".</summary>
public sealed class NaturalOrder : IComparer<string>
{
    public static readonly NaturalOrder Instance = new();

    /// <summary>
    /// Walks both names together, comparing digit runs by value and other characters by code. Null
    /// sorts first.
    /// </summary>
    public int Compare(string? a, string? b)
    {
        if (a == null || b == null) return string.CompareOrdinal(a, b);
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsDigit(a[i]) && char.IsDigit(b[j]))
            {
                int si = i, sj = j;
                while (i < a.Length && char.IsDigit(a[i])) i++;
                while (j < b.Length && char.IsDigit(b[j])) j++;
                // Equal values with different lengths, such as "01" and "1", count as the same and
                // the walk goes on behind both runs.
                int c = long.Parse(a[si..i]).CompareTo(long.Parse(b[sj..j]));
                if (c != 0) return c;
            }
            else
            {
                int c = a[i].CompareTo(b[j]);
                if (c != 0) return c;
                i++; j++;
            }
        }
        // At least one name is used up here, so the one with nothing left comes first: "seat"
        // before "seat2". Comparing the remainders rather than full lengths keeps "a01" and "a1"
        // equal.
        return (a.Length - i).CompareTo(b.Length - j);
    }
}
