/*
 * Supplies a ready-made fairy cell as a named template and lays its parts out for a given width.
 * EnsureRegistered puts Build under the template name, and has to run before that name is looked
 * up. Build creates the parts, mostly without positions, binds them to the FairyCellObject and
 * ends with Place at the default width. Place only moves and resizes what is already bound, so it
 * can be called again for another width without rebuilding the cell.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>The template of the fairy cell and where its parts sit for a width.</summary>
public static class FairyCellLayout
{
    public const string Template = "Cell/FairyCellObject";
    /// <summary>
    /// Place varies the width only; its vertical offsets are literals chosen for this height.
    /// </summary>
    public const int Height = 164;
    public const int DefaultWidth = 716;

    public static void EnsureRegistered()
    {
        // The check makes repeated calls harmless, so any code about to use the template can call
        // this first.
        if (!Resources.HasTemplate(Template)) Resources.RegisterTemplate(Template, Build);
    }

    private static void Build(SceneObject root)
    {
        UIBuild.CellRoot(root, DefaultWidth, Height);
        // Added before the buttons because they take its methods as their click handlers.
        var cell = root.AddComponent<FairyCellObject>();
        UIBuild.Sprite(root, "Back", "cell_back", DefaultWidth, Height, 1, sliced: true, atlas: UIBuild.GrowthAtlas);
        var rect = UIBuild.Sprite(root, "FairyBackgroundRect", "fairy_frame", 150, 136, 2, sliced: true, atlas: UIBuild.GrowthAtlas);
        var glow = UIBuild.Sprite(root, "FairyBackgroundEffect", "fairy_glow", 150, 136, 3, atlas: UIBuild.GrowthAtlas);
        var picture = UIBuild.Sprite(root, "FairySprite", "helicopter1", 130, 100, 4, atlas: UIBuild.GrowthAtlas);
        var name = UIBuild.Label(root, "FairyNameLabel", "", 26, 220, 34, 4, UIBuild.Ink, align: UILabelAlignment.Left, languageFont: true);
        var level = UIBuild.Label(root, "LevelLabel", "", 22, 100, 30, 4, UIBuild.Ember, align: UILabelAlignment.Left, languageFont: true);
        var title = UIBuild.Label(root, "FairySkillLabel", "", 20, 300, 28, 4, UIBuild.Violet, align: UILabelAlignment.Left, languageFont: true);
        var comment = UIBuild.Label(root, "FairySkillCommentLabel", "", 20, 300, 52, 4, UIBuild.Muted, align: UILabelAlignment.Left, languageFont: true);
        // The label sits in its own object so that the text can be switched on and off through the
        // parent; Place moves the label and leaves this object where it is.
        var first = UIBuild.Child(root, "FirstFairyTextLabelObject");
        var normal = UIBuild.Label(first, "FairyNormalLabel", "", 21, 300, 52, 4, UIBuild.Muted, align: UILabelAlignment.Left, languageFont: true);

        var (buy, buySprite) = UIBuild.Button(root, "BuyButton", UIBuild.GrowthButtonOn, 210, 100, 5, Vector3.Zero, cell.ButtonClick, atlas: UIBuild.GrowthAtlas);
        var mg = UIBuild.Sprite(buySprite.SceneObject, "MGSprite", "icon_stone", 34, 34, 6, new Vector3(-66, 22, 0), atlas: UIBuild.GrowthAtlas);
        var caption = UIBuild.Label(buySprite.SceneObject, "GoldLabel", "", 20, 116, 28, 6, UIBuild.Ink, new Vector3(10, 22, 0), align: UILabelAlignment.Left, languageFont: true);
        var price = UIBuild.Label(buySprite.SceneObject, "MGLabel", "", 30, 190, 40, 6, UIBuild.Cream, new Vector3(0, -16, 0),
            UILabelAlignment.Center, outline: true, languageFont: true);
        // Passes the same handler as the buy button, so ButtonClick is not told which of the two
        // was pressed.
        var (use, useSprite) = UIBuild.Button(root, "FairyUseButton", "btn_teal_g", 210, 64, 5, Vector3.Zero, cell.ButtonClick, atlas: UIBuild.GrowthAtlas);
        var useLabel = UIBuild.Label(useSprite.SceneObject, "FairyUseLabel", "", 24, 190, 44, 6, UIBuild.Cream, new Vector3(0, 2, 0),
            UILabelAlignment.Center, outline: true, languageFont: true);
        var inUse = UIBuild.Label(root, "FairyUseButtonLabel", "", 24, 210, 44, 6, UIBuild.Teal, align: UILabelAlignment.Center, languageFont: true);
        // A child of the label, so the backing moves and hides together with the text.
        UIBuild.Sprite(inUse.SceneObject, "InUseBack", "in_use", 210, 64, 5, sliced: true, atlas: UIBuild.GrowthAtlas);
        var (up, upSprite) = UIBuild.Button(root, "FairyUpgradeButton", "btn_violet", 210, 64, 5, Vector3.Zero, cell.ClickUpgradeFairy, atlas: UIBuild.GrowthAtlas);
        var upLabel = UIBuild.Label(upSprite.SceneObject, "FairyUpgradeLabel", "", 24, 190, 44, 6, UIBuild.Cream, new Vector3(0, 2, 0),
            UILabelAlignment.Center, outline: true, languageFont: true);

        cell.FairySprite = picture;
        cell.FairyBackgroundRect = rect;
        cell.FairyBackgroundEffect = glow.SceneObject;
        cell.FairyNameLabel = name;
        cell.LevelLabel = level;
        cell.FairySkillLabel = title;
        cell.FairySkillCommentLabel = comment;
        cell.FirstFairyTextLabelObject = first;
        cell.FairyNormalLabel = normal;
        cell.BuyButton = buy;
        cell.ButtonSprite = buySprite;
        cell.MGSprite = mg;
        cell.MGLabel = price;
        cell.GoldLabel = caption;
        cell.FairyUseButton = use;
        cell.FairyUseLabel = useLabel;
        cell.FairyUseButtonLabel = inUse;
        cell.FairyUpgradeButton = up;
        cell.FairyUpgradeLabel = upLabel;
        // These captions do not depend on which fairy the cell shows, so they are written once
        // with the parts.
        normal.Text = UIBuild.Text("PetChangePopup_NoAbility");
        inUse.Text = UIBuild.Text("PetChangePopup_NowPutOn");
        useLabel.Text = UIBuild.Text("VehicleUseButtonText");
        caption.Text = UIBuild.Text("Common_MagicStone");
        upLabel.Text = UIBuild.Text("Common_Upgrade");
        glow.SceneObject.SetActive(false);
        // Must come last: Place reaches the parts through the cell's fields, and a part not yet
        // bound would stay where it was created.
        Place(cell, DefaultWidth);
    }

    /// <summary>
    /// Works from the cell's top centre, with x running from l to r and y downward from 0. At width
    /// 716 the edges are -358 and 358, the picture centre is at x -268, the text starts at -174 and
    /// the buttons are centred at 242.
    /// </summary>
    public static void Place(FairyCellObject cell, int width)
    {
        float l = -width / 2f, r = width / 2f;
        var t = cell.SceneObject.Transform;
        // The background has no field on the cell and is found by name, so renaming it in Build
        // would leave it at its old size.
        if (t.Find("Back")?.SceneObject.GetComponent<UISprite>() is { } back)
        {
            back.SetSize(width, Height);
            back.Transform.LocalPosition = new Vector3(0, -Height / 2f, 0);
        }
        float px = l + 90, py = -Height / 2f;
        CharacterCellLayout.At(cell.FairyBackgroundRect?.Transform, px, py);
        CharacterCellLayout.At(cell.FairyBackgroundEffect?.Transform, px, py);
        CharacterCellLayout.At(cell.FairySprite?.Transform, px, py);
        // Takes 184 for the picture side and 236 for the button side: 716 leaves 296, from -174 to
        // 122, while the buttons begin at 137. Below a width of 540 the text stays 120 wide.
        int textWidth = Math.Max(120, width - 184 - 236);
        Left(cell.FairyNameLabel, l + 184, -32, Math.Max(80, textWidth - 96));
        // The level takes the last 96 of the text column. At 716 the name gets 200 and the level
        // starts at x 26, right behind it.
        Left(cell.LevelLabel, l + 184 + Math.Max(80, textWidth - 96), -32, 96);
        Left(cell.FairySkillLabel, l + 184, -72, textWidth);
        Left(cell.FairySkillCommentLabel, l + 184, -114, textWidth);
        // Overlaps the rows of the skill title and comment, so it is readable only in place of
        // them.
        Left(cell.FairyNormalLabel, l + 184, -96, textWidth);
        // Centred on the cell's height, across the area of the use and upgrade buttons, so it
        // cannot be shown together with them.
        CharacterCellLayout.At(cell.BuyButton?.Transform, r - 116, py);
        CharacterCellLayout.At(cell.FairyUseButton?.Transform, r - 116, -44);
        // Same spot and size as the use button, so the caption can stand in for it.
        CharacterCellLayout.At(cell.FairyUseButtonLabel?.Transform, r - 116, -44);
        CharacterCellLayout.At(cell.FairyUpgradeButton?.Transform, r - 116, -118);
    }

    /// <summary>
    /// A label's position is its centre, so half the width is added to keep the left edge fixed:
    /// left -174 with width 200 gives x -74. An unbound label is skipped.
    /// </summary>
    private static void Left(UILabel? label, float left, float y, int w)
    {
        if (label == null) return;
        label.Width = w;
        label.Transform.LocalPosition = new Vector3(left + w / 2f, y, 0);
    }
}
