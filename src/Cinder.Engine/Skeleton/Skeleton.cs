using System.Numerics;

namespace Cinder.Engine.Skeletal;

/// <summary>A bone of a skeleton instance: its local pose and its world transform after an update.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data; Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>World transform (skeleton space): x' = A x + B y + WorldX, y' = C x + D y + WorldY.</summary>
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }
    public float WorldRotation => MathF.Atan2(C, A) * 180f / MathF.PI;

    public void SetToSetupPose()
    {
        X = Data.X; Y = Data.Y; Rotation = Data.Rotation; ScaleX = Data.ScaleX; ScaleY = Data.ScaleY;
    }

    // The cosine and sine of the rotation they were last worked out for (most bones hold still
    // from frame to frame, or turn only now and then).
    private float _turn, _cos = 1, _sin;

    internal void UpdateWorld(float rootX, float rootY, float flipX, float flipY)
    {
        if (BitConverter.SingleToInt32Bits(Rotation) != BitConverter.SingleToInt32Bits(_turn))
        {
            float r = Rotation * MathF.PI / 180f;
            _cos = MathF.Cos(r);
            _sin = MathF.Sin(r);
            _turn = Rotation;
        }
        float cos = _cos, sin = _sin;
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent is { } p)
        {
            WorldX = p.A * X + p.B * Y + p.WorldX;
            WorldY = p.C * X + p.D * Y + p.WorldY;
            A = p.A * la + p.B * lc; B = p.A * lb + p.B * ld;
            C = p.C * la + p.D * lc; D = p.C * lb + p.D * ld;
        }
        else
        {
            WorldX = X * flipX + rootX; WorldY = Y * flipY + rootY;
            A = la * flipX; B = lb * flipX; C = lc * flipY; D = ld * flipY;
        }
    }

    /// <summary>A point of this bone's space in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 p) => new(A * p.X + B * p.Y + WorldX, C * p.X + D * p.Y + WorldY);
}

/// <summary>A slot of a skeleton instance: its colour and the attachment it shows now.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data; Bone = bone; Skeleton = skeleton;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public string Name => Data.Name;
    public Color Color { get; set; } = Color.White;
    public Attachment? Attachment { get; set; }

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }
}

/// <summary>
/// One instance of skeleton data: bones (parents before children), slots in draw order, the
/// current skin and a colour that tints the whole skeleton.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = new Bone[data.Bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data.Bones[i];
            _bones[i] = new Bone(bd, bd.Parent == null ? null : _bones[bd.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        for (int i = 0; i < _slots.Length; i++)
            _slots[i] = new Slot(data.Slots[i], _bones[data.Slots[i].Bone.Index], this);
        DrawOrder = new List<Slot>(_slots);
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    /// <summary>Back to what the constructor makes: no skin, white, unplaced, unmirrored, in the setup pose.</summary>
    public void Renew()
    {
        Skin = null;
        Color = Color.White;
        X = Y = 0;
        ScaleX = ScaleY = 1;
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    public IReadOnlyList<Slot> Slots => _slots;
    public List<Slot> DrawOrder { get; }
    public Skin? Skin { get; private set; }
    /// <summary>Multiplies every slot's colour (r, g, b, a).</summary>
    public Color Color { get; set; } = Color.White;
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>-1 mirrors the skeleton on that axis.</summary>
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;
    public Bone? RootBone => _bones.Length > 0 ? _bones[0] : null;

    /// <summary>Computes every bone's world transform, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in _bones) b.UpdateWorld(X, Y, ScaleX, ScaleY);
    }

    public void SetToSetupPose() { SetBonesToSetupPose(); SetSlotsToSetupPose(); }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        DrawOrder.Clear();
        DrawOrder.AddRange(_slots);
        foreach (var s in _slots) s.SetToSetupPose();
    }

    public Bone? FindBone(string name) => Array.Find(_bones, b => b.Data.Name == name);

    /// <summary>The slot of that name ("bikeseat1", "hero/1/weapon"), or null.</summary>
    public Slot? FindSlot(string name) => Array.Find(_slots, s => s.Data.Name == name);

    /// <summary>
    /// Changes the skin. Slots showing an attachment of the old skin take the new skin's attachment
    /// of the same name; a null or unknown name is reported and changes nothing.
    /// </summary>
    public bool SetSkin(string? name)
    {
        if (name == null) { Skin = null; return true; }
        var skin = Data.FindSkin(name);
        if (skin == null) { Log.Warn($"Skeleton {Data.Name} has no skin {name}"); return false; }
        SetSkin(skin);
        return true;
    }

    public void SetSkin(Skin skin)
    {
        if (Skin != null)
        {
            foreach (var s in _slots)
            {
                if (s.Attachment == null) continue;
                var now = skin.GetAttachment(s.Data.Index, s.Attachment.Name);
                if (now != null) s.Attachment = now;
            }
        }
        Skin = skin;
    }

    /// <summary>The attachment of a slot by name: the current skin first, then the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);

    /// <summary>Shows an attachment (by name, through the skins) on a slot; false when either is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null) return false;
        if (attachmentName == null) { slot.Attachment = null; return true; }
        var a = GetAttachment(slot.Data.Index, attachmentName);
        if (a == null) return false;
        slot.Attachment = a;
        return true;
    }
}
