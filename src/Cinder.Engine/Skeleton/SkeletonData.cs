namespace Cinder.Engine.Skeletal;

/// <summary>The setup pose of one bone: position, rotation (degrees) and scale relative to its parent.</summary>
public sealed class BoneData
{
    public BoneData(int index, string name, BoneData? parent)
    {
        Index = index; Name = name; Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    public float Length { get; set; }
}

/// <summary>A slot: a place in the draw order, on a bone, with a colour and the attachment shown at setup.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index; Name = name; Bone = bone;
    }

    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; set; } = Color.White;
    public string? AttachmentName { get; set; }
}

/// <summary>A named event that animations fire with an integer, a float and a text.</summary>
public sealed class EventData(string name)
{
    public string Name { get; } = name;
    public int Int { get; set; }
    public float Float { get; set; }
    public string? String { get; set; }
}

/// <summary>One firing of an event: its data and the values of the key that fired it.</summary>
public sealed class SkeletonEvent(EventData data, float time, int intValue, float floatValue, string? stringValue)
{
    public EventData Data { get; } = data;
    public float Time { get; } = time;
    public int Int { get; } = intValue;
    public float Float { get; } = floatValue;
    public string? String { get; } = stringValue;
    public string Name => Data.Name;
}

/// <summary>A set of attachments by slot and attachment name.</summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = new();

    public string Name { get; } = name;

    public void SetAttachment(int slotIndex, string name, Attachment attachment) => _attachments[(slotIndex, name)] = attachment;

    public Attachment? GetAttachment(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));

    public IEnumerable<(int Slot, string Name, Attachment Attachment)> Entries =>
        _attachments.Select(kv => (kv.Key.Slot, kv.Key.Name, kv.Value));
}

/// <summary>
/// Immutable once loaded: the bones, slots (in setup draw order), skins, events and animations of a
/// skeleton, the atlas its attachments come from, and its nominal size in pixels.
/// </summary>
public sealed class SkeletonData
{
    internal readonly List<BoneData> BoneList = new();
    internal readonly List<SlotData> SlotList = new();
    internal readonly Dictionary<string, Skin> SkinMap = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, EventData> EventMap = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, Animation> AnimationMap = new(StringComparer.Ordinal);
    internal readonly Dictionary<(string From, string To), float> Mixes = new();

    public SkeletonData(string name) { Name = name; }

    public string Name { get; }
    /// <summary>Nominal width and height in pixels (the monster's contact size).</summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    /// <summary>Scale the attachments were authored at; run-time attachments are sized with it.</summary>
    public float Scale { get; internal set; } = 1;
    /// <summary>Mix length (seconds) between any two animations without a pair of their own.</summary>
    public float DefaultMix { get; internal set; }
    public TextureAtlas? Atlas { get; internal set; }

    public IReadOnlyList<BoneData> Bones => BoneList;
    public IReadOnlyList<SlotData> Slots => SlotList;
    public IEnumerable<Skin> Skins => SkinMap.Values;
    public IEnumerable<Animation> Animations => AnimationMap.Values;
    public Skin? DefaultSkin => SkinMap.GetValueOrDefault("default");

    public BoneData? FindBone(string name) => BoneList.FirstOrDefault(b => b.Name == name);
    public SlotData? FindSlot(string name) => SlotList.FirstOrDefault(s => s.Name == name);
    public Skin? FindSkin(string name) => SkinMap.GetValueOrDefault(name);
    public EventData? FindEvent(string name) => EventMap.GetValueOrDefault(name);
    public Animation? FindAnimation(string name) => AnimationMap.GetValueOrDefault(name);

    public float GetMix(string from, string to) => Mixes.TryGetValue((from, to), out var m) ? m : DefaultMix;

    /// <summary>Loads skeleton data by resource path ("Monster/AssetAtlas/zombie"); null with one log line when missing.</summary>
    public static SkeletonData? Load(string path) => Resources.Load<SkeletonData>(path);
}
