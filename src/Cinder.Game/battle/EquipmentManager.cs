using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Skeletal;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// Draws the hero's worn equipment by putting regions of the equipment atlas on the slots of the
/// hero's skeleton. Armours come in 50 looks of four pictures each ("body", "leg", "head", "arml"
/// followed by the look number), repeating every 50 items; weapons, shields and helmets use the
/// picture their equipment row names. Each picture is sized and moved by its row of the
/// equipment offset table.
/// </summary>
public sealed class EquipmentManager : IEquipmentVisuals
{
    public const string AtlasPath = "Equipment/Equipment_Atlas";

    /// <summary>The lists of the offset table.</summary>
    public const int WeaponList = 0, ArmorList = 1, ShieldList = 2, HelmetList = 3, LegList = 4, HeadList = 5, ArmList = 6;

    private static EquipmentManager? pInstance;

    static EquipmentManager() => EngineCore.ResetHooks += () => pInstance = null;

    public TextureAtlas? assets;
    public SkeletonAnimation? HeroSR;

    /// <summary>Names already reported as missing, so each is logged once.</summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public static EquipmentManager GetInstance()
    {
        if (pInstance == null)
        {
            pInstance = new EquipmentManager();
            DataManager.instance.EquipmentView = pInstance;
        }
        return pInstance;
    }

    /// <summary>Binds the hero's skeleton and loads the atlas (the one the hero's skeleton draws from: one texture for the hero and its gear).</summary>
    public void HeroEquipmentInitailize(SkeletonAnimation SK)
    {
        HeroSR = SK;
        assets = Resources.Load<TextureAtlas>(AtlasPath);
        DataManager.instance.EquipmentView = this;
    }

    public void SetSekeletonRenderer(SkeletonAnimation SR) => HeroSR = SR;

    public void Initialize() { }

    /// <summary>The armour look of an item number (1-based): 1 to 50, repeating.</summary>
    public static int ArmorLook(int index) => ((index - 1) % 50 + 50) % 50 + 1;

    /// <summary>Puts the picture of one equipment kind on the hero; a name the atlas lacks changes nothing.</summary>
    public void EquipmentChangeEx(DefineEnum.EquipmentType eType, string EquipmentName, int index, float fScale, Color color)
    {
        // The atlas is read once (here while it could not be read yet): reading it at every change
        // decoded its picture and made a new texture four times at each wave start.
        assets ??= Resources.Load<TextureAtlas>(AtlasPath);
        var skeleton = HeroSR?.Skeleton;
        if (assets == null || skeleton == null) return;
        if (string.IsNullOrEmpty(EquipmentName) || assets.FindRegion(EquipmentName) == null)
        {
            Report("the equipment picture \"" + EquipmentName + "\" is not in the equipment atlas; the hero keeps its current look");
            return;
        }
        float scale = HeroSR!.SkeletonData?.Scale ?? 1f;
        switch (eType)
        {
            case DefineEnum.EquipmentType.Weapon:
                Attach(skeleton, "hero/1/weapon", EquipmentName, WeaponList, scale, null, addOffset: true);
                break;
            case DefineEnum.EquipmentType.Armor:
            {
                int b = ArmorLook(index);
                // Each of the four pictures is checked on its own: a look missing one keeps that slot.
                Attach(skeleton, "hero/1/body", "body" + b, ArmorList, scale, 90f, addOffset: true);
                Attach(skeleton, "hero/1/leg", "leg" + b, LegList, scale, 90f, addOffset: true);
                Attach(skeleton, "hero/1/head", "head" + b, HeadList, scale, -90f, addOffset: true);
                Attach(skeleton, "hero/1/arml", "arml" + b, ArmList, scale, 90f, addOffset: true);
                break;
            }
            case DefineEnum.EquipmentType.Shield:
                Attach(skeleton, "hero/1/gloves", EquipmentName, ShieldList, scale, 90f, addOffset: false);
                break;
            case DefineEnum.EquipmentType.Helmet:
                Attach(skeleton, "hero/1/glasses", EquipmentName, HelmetList, scale, -90f, addOffset: false);
                break;
        }
    }

    private void Attach(Skeleton skeleton, string slotName, string regionName, int list, float scale, float? rotation, bool addOffset)
    {
        var slot = skeleton.FindSlot(slotName);
        var region = assets!.FindRegion(regionName);
        if (slot == null || region == null)
        {
            Report(slot == null ? "the hero has no slot \"" + slotName + "\"" : "the equipment picture \"" + regionName + "\" is not in the equipment atlas");
            return;
        }
        var dm = DataManager.instance;
        float size = dm.GetEquipmentSize(list, regionName);
        if (!HasOffsetRow(dm, list, regionName))
        {
            // A picture without its row would be drawn at size 0; it is drawn at its own size instead.
            Report("the equipment picture \"" + regionName + "\" has no row in offset list " + list + "; it is drawn at its own size");
            size = 1f;
        }
        var a = new RegionAttachment(regionName, region)
        {
            Width = region.OriginalWidth * scale * size,
            Height = region.OriginalHeight * scale * size,
            Color = Color.White,
        };
        Vector2 offset = dm.GetEquipmentOffset(list, regionName);
        if (addOffset)
        {
            a.RegionOffsetX += offset.X;
            a.RegionOffsetY += offset.Y;
        }
        else
        {
            a.RegionOffsetX = offset.X;
            a.RegionOffsetY = offset.Y;
        }
        if (rotation is { } r) a.Rotation = r;
        a.UpdateOffset();
        slot.Attachment = a;
    }

    private static bool HasOffsetRow(DataManager dm, int list, string name)
    {
        var rows = dm.EquipmentOffsetList(list);
        if (rows == null) return false;
        foreach (var row in rows)
            if (row.strEquipIamgeName == name) return true;
        return false;
    }

    private void Report(string what)
    {
        if (_reported.Add(what)) Log.Warn("Equipment: " + what);
    }
}
