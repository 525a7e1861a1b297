/*
 * Turns skeleton JSON into a SkeletonData in one pass whose order matters: bones come first, then
 * slots, skins, events and animations, because later sections look up by name what earlier ones
 * added. Load starts from a resource path: it finds the file, settles which atlas to use, calls
 * Read, and turns a FormatException into a logged error and a null result. Read parses the text
 * and hands the root to ReadRoot, which uses ReadRegionAttachment and ReadAnimation for the nested
 * parts. Nothing is kept between calls; the unfinished data and the problems list travel as
 * arguments.
 */
using System.Globalization;
using System.Text.Json;

namespace Cinder.Engine.Skeletal;

/// <summary>
/// Reads the game's skeleton description (content/README.md, "Skeleton files"): bones, slots,
/// skins of region attachments, events and animations. Problems that leave the data usable (an
/// attachment whose region the atlas lacks, a timeline naming an unknown bone) are collected in
/// <c>problems</c>; a file that is not a skeleton throws <see cref="FormatException"/>.
/// </summary>
public static class SkeletonJson
{
    /// <param name="atlas">The atlas attachments take their regions from (null: regions are not resolved).</param>
    /// <param name="regionNames">When there is no atlas, the names a region must be one of (null: not checked).</param>
    public static SkeletonData Read(string name, string json, TextureAtlas? atlas, ISet<string>? regionNames, List<string> problems)
    {
        // The readers below index arrays and fetch required properties without checking first. A
        // wrong value kind, a missing property or a short array therefore surfaces as one of the
        // exceptions caught here and becomes a FormatException, the one type Load handles. A
        // FormatException thrown further down passes through as it is.
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The whole tree must be read before the document is disposed, so ReadRoot copies
            // strings and numbers out and keeps no JsonElement.
            return ReadRoot(name, doc.RootElement, atlas, regionNames, problems);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
        {
            throw new FormatException($"skeleton {name}: {e.Message}", e);
        }
    }

    private static SkeletonData ReadRoot(string name, JsonElement root, TextureAtlas? atlas, ISet<string>? regionNames, List<string> problems)
    {
        var data = new SkeletonData(name) { Atlas = atlas };
        if (root.TryGetProperty("size", out var size)) { data.Width = size[0].GetSingle(); data.Height = size[1].GetSingle(); }
        // Must be read before the skins, because ReadRegionAttachment multiplies region sizes by
        // it.
        if (root.TryGetProperty("scale", out var sc)) data.Scale = sc.GetSingle();
        if (root.TryGetProperty("mix", out var mix)) data.DefaultMix = mix.GetSingle();
        // Each entry is a triple of two names and a number. The pair is ordered, so a mix given
        // for (a, b) says nothing about (b, a).
        if (root.TryGetProperty("mixes", out var mixes))
            foreach (var m in mixes.EnumerateArray()) data.Mixes[(m[0].GetString()!, m[1].GetString()!)] = m[2].GetSingle();

        foreach (var b in root.GetProperty("bones").EnumerateArray())
        {
            string id = Id(b);
            BoneData? parent = null;
            if (b.TryGetProperty("parent", out var p))
            {
                // Only bones already added can be found, so a parent always has a lower index than
                // its children.
                parent = data.FindBone(p.GetString()!);
                if (parent == null) throw new FormatException($"bone {id} names parent {p.GetString()}, which is not listed before it");
            }
            else if (data.BoneList.Count > 0) throw new FormatException($"bone {id} has no parent (only the first bone is the root)");
            // The index is the count before the bone is added, so it equals the bone's position in
            // BoneList. Timelines refer to bones by this index, so the list must not be reordered
            // afterwards.
            var bd = new BoneData(data.BoneList.Count, id, parent);
            if (b.TryGetProperty("at", out var at)) { bd.X = at[0].GetSingle(); bd.Y = at[1].GetSingle(); }
            if (b.TryGetProperty("turn", out var turn)) bd.Rotation = turn.GetSingle();
            if (b.TryGetProperty("scale", out var s)) { bd.ScaleX = s[0].GetSingle(); bd.ScaleY = s[1].GetSingle(); }
            if (b.TryGetProperty("length", out var len)) bd.Length = len.GetSingle();
            data.BoneList.Add(bd);
        }
        // Reached by an empty "bones" array; a missing one has already thrown in GetProperty.
        if (data.BoneList.Count == 0) throw new FormatException("no bones");

        foreach (var s in root.GetProperty("slots").EnumerateArray())
        {
            string id = Id(s);
            string boneName = s.GetProperty("bone").GetString()!;
            // A slot without its bone is fatal, unlike an unknown name in a skin or an animation,
            // which is only reported and skipped.
            var bone = data.FindBone(boneName) ?? throw new FormatException($"slot {id} names bone {boneName}, which does not exist");
            if (data.FindSlot(id) != null) throw new FormatException($"slot {id} is listed twice");
            var sd = new SlotData(data.SlotList.Count, id, bone);
            // Anything but a string, such as null, leaves the slot without an attachment name.
            if (s.TryGetProperty("show", out var show) && show.ValueKind == JsonValueKind.String) sd.AttachmentName = show.GetString();
            if (s.TryGetProperty("tint", out var tint)) sd.Color = ParseColor(tint.GetString()!);
            data.SlotList.Add(sd);
        }

        if (root.TryGetProperty("skins", out var skins))
            foreach (var skinProp in skins.EnumerateObject())
            {
                var skin = new Skin(skinProp.Name);
                foreach (var slotProp in skinProp.Value.EnumerateObject())
                {
                    var slot = data.FindSlot(slotProp.Name);
                    if (slot == null) { problems.Add($"skin {skin.Name} names slot {slotProp.Name}, which does not exist"); continue; }
                    foreach (var att in slotProp.Value.EnumerateObject())
                        skin.SetAttachment(slot.Index, att.Name, ReadRegionAttachment(data, skin.Name, slot, att.Name, att.Value, atlas, regionNames, problems));
                }
                data.SkinMap[skin.Name] = skin;
            }

        // Runs only after every skin is read, since any of them may hold the attachment. A slot is
        // reported only when neither the default skin nor another one has that name at its index.
        foreach (var slot in data.SlotList)
            if (slot.AttachmentName != null && data.DefaultSkin?.GetAttachment(slot.Index, slot.AttachmentName) == null
                && !data.SkinMap.Values.Any(k => k.GetAttachment(slot.Index, slot.AttachmentName) != null))
                problems.Add($"slot {slot.Name} shows attachment {slot.AttachmentName}, which no skin holds");

        // Events come before animations because ReadAnimation looks them up and copies their
        // default values into each key.
        if (root.TryGetProperty("events", out var events))
            foreach (var ev in events.EnumerateObject())
            {
                var ed = new EventData(ev.Name);
                if (ev.Value.TryGetProperty("int", out var i)) ed.Int = i.GetInt32();
                if (ev.Value.TryGetProperty("float", out var f)) ed.Float = f.GetSingle();
                if (ev.Value.TryGetProperty("string", out var st)) ed.String = st.GetString();
                data.EventMap[ed.Name] = ed;
            }

        if (root.TryGetProperty("animations", out var anims))
            foreach (var a in anims.EnumerateObject())
                data.AnimationMap[a.Name] = ReadAnimation(data, a.Name, a.Value, problems);
        return data;
    }

    /// <summary>
    /// A missing id throws KeyNotFoundException, which Read converts; the exception here covers an
    /// id that is present but null.
    /// </summary>
    private static string Id(JsonElement e) => e.GetProperty("id").GetString() ?? throw new FormatException("an entry without an id");

    private static RegionAttachment ReadRegionAttachment(SkeletonData data, string skin, SlotData slot, string name, JsonElement e,
        TextureAtlas? atlas, ISet<string>? regionNames, List<string> problems)
    {
        // Without "region" the attachment's own name doubles as the region name.
        string regionName = e.TryGetProperty("region", out var r) ? r.GetString()! : name;
        AtlasRegion? region = null;
        if (atlas != null)
        {
            region = atlas.FindRegion(regionName);
            // The attachment is still built, with a null region, so one missing picture does not
            // cost the whole skeleton.
            if (region == null) problems.Add($"attachment {name} of slot {slot.Name} (skin {skin}) names region {regionName}, which atlas {atlas.Name} lacks");
        }
        else if (regionNames != null && !regionNames.Contains(regionName))
            problems.Add($"attachment {name} of slot {slot.Name} (skin {skin}) names region {regionName}, which the atlas lacks");
        var att = new RegionAttachment(name, region);
        if (e.TryGetProperty("at", out var at)) { att.X = at[0].GetSingle(); att.Y = at[1].GetSingle(); }
        if (e.TryGetProperty("turn", out var turn)) att.Rotation = turn.GetSingle();
        if (e.TryGetProperty("scale", out var s)) { att.ScaleX = s[0].GetSingle(); att.ScaleY = s[1].GetSingle(); }
        // An explicit size is taken as written, without the skeleton's scale. Otherwise the
        // region's original size is scaled: 200 by 100 at scale 0.5 gives 100 by 50. With neither
        // a size nor a region, the attachment keeps its initial size.
        if (e.TryGetProperty("size", out var size)) { att.Width = size[0].GetSingle(); att.Height = size[1].GetSingle(); }
        else if (region != null) { att.Width = region.OriginalWidth * data.Scale; att.Height = region.OriginalHeight * data.Scale; }
        if (e.TryGetProperty("tint", out var tint)) att.Color = ParseColor(tint.GetString()!);
        // Called last, when position, turn, scale and size have their final values.
        att.UpdateOffset();
        return att;
    }

    private static Animation ReadAnimation(SkeletonData data, string name, JsonElement e, List<string> problems)
    {
        var timelines = new List<Timeline>();
        float duration = 0;
        if (e.TryGetProperty("bones", out var bones))
            foreach (var bp in bones.EnumerateObject())
            {
                var bone = data.FindBone(bp.Name);
                if (bone == null) { problems.Add($"animation {name} names bone {bp.Name}, which does not exist"); continue; }
                // One curve serves all timelines of this bone; it cannot be set for a single
                // timeline or key.
                var curve = ReadCurve(bp.Value);
                foreach (var tl in bp.Value.EnumerateObject())
                {
                    // "curve" sits beside the timelines in the same object and holds a string, so
                    // enumerating it as keys would throw.
                    if (tl.Name == "curve") continue;
                    var keys = tl.Value.EnumerateArray().ToArray();
                    // An empty key list has no last time, and times[^1] below would throw and
                    // reject the file.
                    if (keys.Length == 0) continue;
                    var times = keys.Select(k => k[0].GetSingle()).ToArray();
                    // Has to precede the next line, which takes the last time as the greatest.
                    CheckSorted(name, bp.Name, tl.Name, times);
                    duration = Math.Max(duration, times[^1]);
                    switch (tl.Name)
                    {
                        case "turn":
                            timelines.Add(new RotateTimeline(bone.Index, times, keys.Select(k => k[1].GetSingle()).ToArray(), curve));
                            break;
                        case "move":
                            timelines.Add(new TranslateTimeline(bone.Index, times, keys.Select(k => k[1].GetSingle()).ToArray(),
                                keys.Select(k => k[2].GetSingle()).ToArray(), curve));
                            break;
                        case "scale":
                            // A key may give one factor for both axes or one for each: [0.5, 2]
                            // scales by 2 and 2, [0.5, 2, 3] by 2 and 3.
                            timelines.Add(new ScaleTimeline(bone.Index, times, keys.Select(k => k[1].GetSingle()).ToArray(),
                                keys.Select(k => k.GetArrayLength() > 2 ? k[2].GetSingle() : k[1].GetSingle()).ToArray(), curve));
                            break;
                        default:
                            problems.Add($"animation {name}, bone {bp.Name}: unknown timeline {tl.Name}");
                            break;
                    }
                }
            }
        if (e.TryGetProperty("slots", out var slots))
            foreach (var sp in slots.EnumerateObject())
            {
                var slot = data.FindSlot(sp.Name);
                if (slot == null) { problems.Add($"animation {name} names slot {sp.Name}, which does not exist"); continue; }
                // Affects "tint" only, as the attachment timeline below is built without a curve.
                var curve = ReadCurve(sp.Value);
                foreach (var tl in sp.Value.EnumerateObject())
                {
                    if (tl.Name == "curve") continue;
                    var keys = tl.Value.EnumerateArray().ToArray();
                    if (keys.Length == 0) continue;
                    var times = keys.Select(k => k[0].GetSingle()).ToArray();
                    CheckSorted(name, sp.Name, tl.Name, times);
                    duration = Math.Max(duration, times[^1]);
                    if (tl.Name == "show")
                        timelines.Add(new AttachmentTimeline(slot.Index, times,
                            keys.Select(k => k[1].ValueKind == JsonValueKind.Null ? null : k[1].GetString()).ToArray()));
                    else if (tl.Name == "tint")
                        timelines.Add(new ColorTimeline(slot.Index, times, keys.Select(k => ParseColor(k[1].GetString()!)).ToArray(), curve));
                    else problems.Add($"animation {name}, slot {sp.Name}: unknown timeline {tl.Name}");
                }
            }
        var events = new List<EventKey>();
        if (e.TryGetProperty("events", out var evs))
            foreach (var k in evs.EnumerateArray())
            {
                float t = k[0].GetSingle();
                string en = k[1].GetString()!;
                var ed = data.FindEvent(en);
                if (ed == null) { problems.Add($"animation {name} fires event {en}, which is not declared"); continue; }
                // A third element replaces the declared integer for this key alone: with a
                // declared 5, [1.2, "hit"] carries 5 and [1.2, "hit", 9] carries 9. The float and
                // the string come from the declaration in both cases.
                int iv = k.GetArrayLength() > 2 ? k[2].GetInt32() : ed.Int;
                events.Add(new EventKey(t, ed, iv, ed.Float, ed.String));
                duration = Math.Max(duration, t);
            }
        // Event keys may be listed in any order, unlike timeline keys. The sort is not stable, so
        // events at the same time may not keep their listed order.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        // An explicit length wins over the latest key, whether longer or shorter: keys ending at
        // 1.2 with a length of 2 give 2.
        if (e.TryGetProperty("length", out var length)) duration = length.GetSingle();
        return new Animation(name, timelines, duration, events);
    }

    /// <summary>
    /// A missing curve means linear. Names are matched exactly, and an unknown name or a null
    /// rejects the file.
    /// </summary>
    private static KeyCurve ReadCurve(JsonElement e) =>
        e.TryGetProperty("curve", out var c) ? c.GetString() switch
        {
            "smooth" => KeyCurve.Smooth,
            "step" => KeyCurve.Step,
            "linear" => KeyCurve.Linear,
            var other => throw new FormatException($"unknown curve {other}"),
        } : KeyCurve.Linear;

    /// <summary>
    /// Equal neighbours are allowed: 0, 0.5, 0.5 passes, while 0, 0.5, 0.4 throws.
    /// </summary>
    private static void CheckSorted(string anim, string owner, string timeline, float[] times)
    {
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new FormatException($"animation {anim}, {owner} {timeline}: keys out of time order");
    }

    /// <summary>"rrggbb" or "rrggbbaa", with or without "#".</summary>
    public static Color ParseColor(string text)
    {
        var t = text.TrimStart('#');
        if (t.Length is not (6 or 8) || !uint.TryParse(t, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"bad colour {text}");
        // Six digits get an opaque alpha as the lowest byte, so ff8000 becomes ff8000ff and both
        // forms share the unpacking below.
        if (t.Length == 6) v = (v << 8) | 0xFF;
        // Each cast keeps the low eight bits of the shifted value: for ff8000ff, a shift by 16
        // leaves ff80 and the cast takes 80 as green.
        return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>Loads "&lt;Root&gt;/&lt;path&gt;.skeleton.json" with its atlas (the "atlas" path, else the same path).</summary>
    public static SkeletonData? Load(string path)
    {
        var file = Resources.ResolveFile(path, ".skeleton.json");
        // Resolving may also yield a file with another ending; that counts as not found, and null
        // is returned without a log line.
        if (file == null || !file.EndsWith(".skeleton.json", StringComparison.Ordinal)) return null;
        string json;
        try { json = File.ReadAllText(file); }
        catch (IOException e) { Log.Error($"Skeleton {path} could not be read: {e.Message}"); return null; }
        string atlasPath = path;
        try
        {
            // The text is parsed here just to learn the atlas path, because Read needs the atlas
            // before it starts, and Read then parses it again. A root that is not an object passes
            // this step and is rejected there.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("atlas", out var a) && a.GetString() is { } ap)
                atlasPath = ap;
        }
        catch (JsonException e) { Log.Error($"Skeleton {path} is damaged: {e.Message}"); return null; }
        var atlas = Resources.Load<TextureAtlas>(atlasPath);
        var problems = new List<string>();
        try
        {
            // The name list is null because the atlas itself answers for the regions; if the atlas
            // is null too, attachments are built without regions and no problem is reported for
            // them. Problems are logged only when Read returns, so a damaged file yields just the
            // error.
            var data = Read(path, json, atlas, null, problems);
            foreach (var p in problems) Log.Warn($"Skeleton {path}: {p}");
            return data;
        }
        catch (FormatException e) { Log.Error($"Skeleton {path} is damaged: {e.Message}"); return null; }
    }
}
