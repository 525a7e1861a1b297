/*
 * Builds the skill cell's widgets in code and lays them out for a given width. EnsureRegistered
 * hands Build to the template registry; Build adds the SkillCellObject, has BuildParts create the
 * widgets, passes them over through Take and ends with Place. BuildParts sets names, sizes and
 * sprites but leaves the cell's direct parts unplaced. PlaceShared then finds those by name and
 * positions them, so a name has to match in both methods. Placement can be repeated for a new
 * width, which is how SkillCellObject.Relayout uses it.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>The template of the skill cell (also the drone cell's shape) and where its parts sit for a width.</summary>
public static class SkillCellLayout
{
    public const string Template = "Cell/SkillCellObject";
    /// <summary>
    /// The y offsets in PlaceShared are written for this height, counted down from the top edge:
    /// -70 is the cell's middle.
    /// </summary>
    public const int Height = 140;
    public const int DefaultWidth = 716;

    public static void EnsureRegistered()
    {
        // The check makes repeated calls harmless: Build is registered only while the name is
        // still free.
        if (!Resources.HasTemplate(Template)) Resources.RegisterTemplate(Template, Build);
    }

    /// <summary>The parts a skill cell and a drone cell share.</summary>
    public sealed class Parts
    {
        /// <summary>
        /// BuildParts fills all of these before it returns, so a Parts made anywhere else would
        /// still hold nulls.
        /// </summary>
        public UISprite Back = null!, Icon = null!;
        public UILabel Level = null!, Name = null!, Text = null!, Now = null!, Plus = null!, Cost = null!, Currency = null!;
        public UIButton Button = null!;
        public UISprite ButtonSprite = null!;
        public SceneObject Gold = null!, Cash = null!;
        public UISprite Lock = null!, Max = null!;
        public UILabel LockLabel = null!, MaxLabel = null!;
    }

    /// <summary>The widgets a skill cell and a drone cell both show, under the names the cells give them.</summary>
    public abstract class UpgradeCell : CellBase
    {
        /// <summary>
        /// These stay null until Take runs, so code drawing the cell has to allow for null.
        /// </summary>
        public UILabel? LevelLabel, TextLabel;
        public UIButton? UpgradeButton;
        public UISprite? UpgradeButtonSprite;
        public UILabel? UpgradeButtonLabel, AbilityNowLabel, AbilityPlusLabel, SkillNameLabel;
        public UISprite? SkillSprite;
        public SceneObject? GoldSpriteObject, CashSpriteObject;
        public SceneObject? LevelUpCompleteSprite;
        public UILabel? LevelUpCompleteLabel, GoldLabel;

        /// <summary>Takes the shared parts built by <see cref="BuildParts"/>.</summary>
        public void Take(Parts p)
        {
            // Back, Lock and LockLabel are not copied here; Build wires the lock to the skill cell
            // itself, and another kind of cell must do the same for its own.
            LevelLabel = p.Level;
            SkillNameLabel = p.Name;
            TextLabel = p.Text;
            AbilityNowLabel = p.Now;
            AbilityPlusLabel = p.Plus;
            UpgradeButton = p.Button;
            UpgradeButtonSprite = p.ButtonSprite;
            // The field names differ from the parts: the price goes to UpgradeButtonLabel, while
            // GoldLabel gets the currency's caption, even when that currency is magic stones.
            UpgradeButtonLabel = p.Cost;
            GoldLabel = p.Currency;
            GoldSpriteObject = p.Gold;
            CashSpriteObject = p.Cash;
            SkillSprite = p.Icon;
            LevelUpCompleteSprite = p.Max.SceneObject;
            LevelUpCompleteLabel = p.MaxLabel;
        }
    }

    /// <summary>Builds the shared parts on a cell root; the button calls <paramref name="onUpgrade"/>.</summary>
    public static Parts BuildParts(SceneObject root, Action onUpgrade)
    {
        UIBuild.CellRoot(root, DefaultWidth, Height);
        var p = new Parts();
        p.Back = UIBuild.Sprite(root, "Back", "cell_back", DefaultWidth, Height, 1, sliced: true, atlas: UIBuild.GrowthAtlas);
        UIBuild.Sprite(root, "IconFrame", "icon_frame", 104, 104, 2, atlas: UIBuild.GrowthAtlas);
        p.Icon = UIBuild.Sprite(root, "SkillSprite", "ui_skillSprite1", 88, 88, 3, atlas: UIBuild.GrowthAtlas);
        p.Level = UIBuild.Label(root, "LevelLabel", "", 24, 96, 32, 4, UIBuild.Ember, align: UILabelAlignment.Left, languageFont: true);
        p.Name = UIBuild.Label(root, "SkillNameLabel", "", 26, 260, 34, 4, UIBuild.Ink, align: UILabelAlignment.Left, languageFont: true);
        p.Text = UIBuild.Label(root, "TextLabel", "", 19, 340, 44, 4, UIBuild.Muted, align: UILabelAlignment.Left, languageFont: true);
        p.Text.SpacingY = 2;
        p.Now = UIBuild.Label(root, "AbilityNowLabel", "", 24, 160, 32, 4, UIBuild.Ink, align: UILabelAlignment.Left, languageFont: true);
        p.Plus = UIBuild.Label(root, "AbilityPlusLabel", "", 24, 170, 32, 4, UIBuild.Teal, align: UILabelAlignment.Left, languageFont: true);
        (p.Button, p.ButtonSprite) = UIBuild.Button(root, "UpgradeButton", UIBuild.GrowthButtonOn, 210, 100, 5, Vector3.Zero, onUpgrade, atlas: UIBuild.GrowthAtlas);
        // The icons, caption and price hang under the button, so they move with it and PlaceShared
        // need only place the button.
        var b = p.ButtonSprite.SceneObject;
        // Both currency icons occupy the same spot, so only one may be active at a time; the cell
        // switches them by the skill's unlock type.
        p.Gold = UIBuild.Sprite(b, "GoldSpriteObject", "icon_gold", 34, 34, 6, new Vector3(-66, 22, 0), atlas: UIBuild.GrowthAtlas).SceneObject;
        p.Cash = UIBuild.Sprite(b, "CashSpriteObject", "icon_stone", 34, 34, 6, new Vector3(-66, 22, 0), atlas: UIBuild.GrowthAtlas).SceneObject;
        p.Currency = UIBuild.Label(b, "GoldLabel", "", 20, 116, 28, 6, UIBuild.Ink, new Vector3(10, 22, 0), align: UILabelAlignment.Left, languageFont: true);
        p.Cost = UIBuild.Label(b, "UpgradeButtonLabel", "", 30, 190, 40, 6, UIBuild.Cream, new Vector3(0, -16, 0),
            UILabelAlignment.Center, outline: true, languageFont: true);
        // The lock and the maximum mark have the button's 210 by 100 size and later get its
        // position, so each covers the button's area exactly.
        p.Lock = UIBuild.Sprite(root, "UnlockSprite", "lock_cover", 210, 100, 7, sliced: true, atlas: UIBuild.GrowthAtlas);
        UIBuild.Sprite(p.Lock.SceneObject, "LockIcon", "icon_lock", 36, 36, 8, new Vector3(0, 24, 0), atlas: UIBuild.GrowthAtlas);
        p.LockLabel = UIBuild.Label(p.Lock.SceneObject, "UnlockLabel", "", 19, 196, 48, 8, UIBuild.Cream, new Vector3(0, -18, 0),
            UILabelAlignment.Center, languageFont: true);
        p.Max = UIBuild.Sprite(root, "LevelUpCompleteSprite", "max_mark", 210, 100, 7, sliced: true, atlas: UIBuild.GrowthAtlas);
        p.MaxLabel = UIBuild.Label(p.Max.SceneObject, "LevelUpCompleteLabel", "", 28, 190, 50, 8, UIBuild.Cream, Vector3.Zero,
            UILabelAlignment.Center, outline: true, languageFont: true);
        // A new cell starts as an open, gold-priced one; SetSkillCellInfo turns on the lock, mark
        // or stone icon when the skill calls for it.
        p.Lock.SceneObject.SetActive(false);
        p.Max.SceneObject.SetActive(false);
        p.Cash.SetActive(false);
        return p;
    }

    private static void Build(SceneObject root)
    {
        var cell = root.AddComponent<SkillCellObject>();
        // The component has to exist before the parts, because the button is built with its
        // SkillUpgrade method as the callback.
        var p = BuildParts(root, cell.SkillUpgrade);
        p.ButtonSprite.SceneObject.AddComponent<SkillUpButtonAnim>().parentObject = cell;
        // Only the skill cell has this label, so it is not in Parts; it stays hidden until
        // ShowMaterial turns it on for a material-finding item.
        var material = UIBuild.Label(root, "MaterialCountLabel", "", 20, 100, 28, 6, UIBuild.Cream, align: UILabelAlignment.Center,
            outline: true, languageFont: true);
        material.SceneObject.SetActive(false);
        cell.Take(p);
        cell.UnlockSprite = p.Lock.SceneObject;
        cell.UnlockLabel = p.LockLabel;
        // Must be set before Place, which reads the label from the cell and would otherwise leave
        // it unplaced.
        cell.MaterialCountLabel = material;
        p.MaxLabel.Text = UIBuild.Text("SkillUpgradeMaxText");
        Place(cell, DefaultWidth);
    }

    public static void Place(SkillCellObject cell, int width) => PlaceShared(cell.SceneObject, width, cell.MaterialCountLabel);

    /// <summary>Places the shared parts (found by name) for a width.</summary>
    public static void PlaceShared(SceneObject root, int width, UILabel? material = null)
    {
        // The cell's x origin is its centre: at width 716 the edges are -358 and 358.
        float l = -width / 2f, r = width / 2f;
        var t = root.Transform;
        if (t.Find("Back")?.SceneObject.GetComponent<UISprite>() is { } back)
        {
            back.SetSize(width, Height);
            back.Transform.LocalPosition = new Vector3(0, -Height / 2f, 0);
        }
        CharacterCellLayout.At(t.Find("IconFrame"), l + 66, -70);
        CharacterCellLayout.At(t.Find("SkillSprite"), l + 66, -70);
        CharacterCellLayout.At(t.Find("PlusSpriteObject"), l + 100, -104);
        if (material != null) CharacterCellLayout.At(material.Transform, l + 66, -104);
        // Leaves 132 for the icon on the left and 240 for the button on the right: width 716 gives
        // 344, so the text spans -226 to 118 and the button starts at 137. Below width 492 the
        // minimum of 120 applies.
        int textWidth = Math.Max(120, width - 132 - 240);
        Left(t, "LevelLabel", l + 132, -30, 96);
        // The name starts 100 further right than the description and is 100 narrower, so both end
        // at the same x until the minimum of 80 applies.
        Left(t, "SkillNameLabel", l + 232, -30, Math.Max(80, textWidth - 100));
        Left(t, "TextLabel", l + 132, -70, textWidth);
        Left(t, "AbilityNowLabel", l + 132, -112, 160);
        Left(t, "AbilityPlusLabel", l + 296, -112, Math.Max(60, textWidth - 164));
        Left(t, "LockLabel", l + 240, -112, Math.Max(60, textWidth - 108));
        // Half the button's 210 width is 105, so 116 leaves a margin of 11 at the right edge.
        CharacterCellLayout.At(t.Find("UpgradeButton"), r - 116, -70);
        CharacterCellLayout.At(t.Find("UnlockSprite"), r - 116, -70);
        CharacterCellLayout.At(t.Find("LevelUpCompleteSprite"), r - 116, -70);
    }

    private static void Left(Transform root, string name, float left, float y, int w)
    {
        // A cell without a label of this name is simply skipped, so different cells can share one
        // list of names.
        if (root.Find(name)?.SceneObject.GetComponent<UILabel>() is not { } label) return;
        label.Width = w;
        // The position is the label's centre, so half the width is added to keep the left edge
        // fixed when the width changes.
        label.Transform.LocalPosition = new Vector3(left + w / 2f, y, 0);
    }
}
