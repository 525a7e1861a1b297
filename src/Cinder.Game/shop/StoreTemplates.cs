/*
 * Builds the widget trees of the store's popups, cells and in-screen panel in code.
 * EnsureRegistered ties the popup and cell builders to template paths, and it has to run before
 * those paths are loaded, as StoreTabScript.Add does for the cells; BuildStoreTab is called
 * directly instead. A builder adds its component first, then creates the widgets, wires the clicks
 * to the component's methods and stores the widgets in its fields. Most texts start empty, to be
 * filled by the component. Positions are offsets from the parent's centre, with y growing upwards.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The store's templates, built from widgets: the store popup with its three tabs, the four cell
/// kinds, the package offer and the go-to-store prompt. Cards are cream on the dusk backdrop,
/// real-money goods sit on teal cards with teal buttons, magic-stone goods on gold buttons.
/// </summary>
public static class StoreTemplates
{
    /// <summary>
    /// These paths are the link between the registration below and StoreTabScript, which loads
    /// cells by the same constants; a path registered under another string would not be found
    /// there.
    /// </summary>
    public const string CashCellPath = "Store/CashCell";
    public const string PowderCellPath = "Store/PowderCell";
    public const string PowderAdCellPath = "Store/PowderAdCell";
    public const string PackageCellPath = "Store/PackageCell";

    /// <summary>
    /// The sizes depend on one another: cells are built at 0.92 of StoreWidth, 625, which fits in
    /// ListWidth with about 5 to spare on either side. Changing StoreWidth alone can push cells
    /// past the clipped list.
    /// </summary>
    public const int StoreWidth = 680, StoreHeight = 1180;
    public const int ListWidth = 636, ListHeight = 930;
    public const int CellHeight = 156, PackageCellHeight = 270;

    /// <summary>
    /// Popups are registered under the popup folder plus their class name, so renaming a popup
    /// class also changes its path. The three StoreCellBase kinds share BuildCell and differ only
    /// in the type argument; the lambdas choose that type and drop the returned cell.
    /// </summary>
    public static void EnsureRegistered()
    {
        UIBuild.RegisterTemplate(PopupManager.PopupFolder + nameof(StorePopup), BuildStorePopup);
        UIBuild.RegisterTemplate(PopupManager.PopupFolder + nameof(GotoStorePopup), BuildGotoStorePopup);
        UIBuild.RegisterTemplate(PopupManager.PopupFolder + nameof(PackagePopup), BuildPackagePopup);
        UIBuild.RegisterTemplate(CashCellPath, o => BuildCell<StoreCellObject>(o));
        UIBuild.RegisterTemplate(PowderCellPath, o => BuildCell<StorePowderCellObject>(o));
        UIBuild.RegisterTemplate(PowderAdCellPath, o => BuildCell<StorePowderAdCellObject>(o));
        UIBuild.RegisterTemplate(PackageCellPath, BuildPackageCell);
    }

    // ----- the store popup -----

    internal static void BuildStorePopup(SceneObject root)
    {
        var (window, frame) = UIBuild.PopupWindow(root, StoreWidth, StoreHeight);
        // The component is added before the buttons because their clicks are bound to its methods,
        // and before the loops because they write into its arrays.
        var popup = root.AddComponent<StorePopup>();
        popup.MainBackgroundSprite = frame;
        popup.TitleLabel = UIBuild.TitleBar(window, 420, StoreHeight / 2 - 30);
        UIBuild.RedCloseButton(window, new Vector3(StoreWidth / 2 - 44, StoreHeight / 2 - 44, 0), popup.ClosePopup);

        // The magic stones held, under the title.
        var held = UIBuild.Sprite(window, "StoneHeld", "toast_back", 190, 52, 2, new Vector3(-StoreWidth / 2 + 130, StoreHeight / 2 - 110, 0), sliced: true);
        UIBuild.Sprite(held.SceneObject, "Gem", "icon_gem", 40, 40, 3, new Vector3(-66, 0, 0));
        popup.StoneCountLabel = UIBuild.Label(held.SceneObject, "Count", "", 28, 120, 40, 3, UIBuild.Cream, new Vector3(16, 0, 0));

        // Clicks, icons and the popup's arrays are parallel: index 0 is cash, 1 powder, 2
        // packages. A tab moved in one of them must move in the others too.
        Action[] clicks = [popup.CashTab, popup.PowderTab, popup.PackageTab];
        string[] icons = ["icon_gem", "icon_powder", "ui_cash_18"];
        for (int i = 0; i < 3; i++)
        {
            var b = UIBuild.Button(window, "Tab" + i, "ui_store_tab", 204, 78, 3, new Vector3(-212 + 212 * i, StoreHeight / 2 - 178, 0), clicks[i], atlas: UIBuild.StoreAtlas, quietWhileBlocked: true).Button;
            popup.TabButtons[i] = b;
            popup.TabButtonSprites[i] = b.SceneObject.GetComponent<UISprite>();
            // The gem is requested without an atlas, unlike the two other icons, which come from
            // the store atlas.
            UIBuild.Sprite(b.SceneObject, "Icon", icons[i], 40, 40, 4, new Vector3(-62, 2, 0), atlas: i == 0 ? null : UIBuild.StoreAtlas);
            popup.TabButtonLabels[i] = UIBuild.Label(b.SceneObject, "Caption", "", 28, 130, 44, 4, Color.White, new Vector3(18, 2, 0));
        }
        // The shelf under the lists.
        UIBuild.Sprite(window, "Shelf", "frame_dark", ListWidth + 16, ListHeight + 16, 2, new Vector3(0, -84, 0), sliced: true,
            color: UIBuild.Dusk);
        // A list is two nested objects: the outer menu is switched on and off with its tab, while
        // the inner one carries the clipping panel and the scroll view. The clip region's last two
        // numbers are width and height, and cells are stacked from half that height.
        for (int i = 0; i < 3; i++)
        {
            var menu = UIBuild.Child(window, "MenuPanel" + i, new Vector3(0, -84, 0));
            var scroll = UIBuild.Child(menu, "ScrollPanel" + i);
            var panel = scroll.AddComponent<UIPanel>();
            panel.Clipping = UIClipping.Rect;
            panel.BaseClipRegion = new Vector4(0, 0, ListWidth, ListHeight);
            var view = scroll.AddComponent<UIScrollView>();
            view.Movement = UIScrollMovement.Vertical;
            view.DisableDragIfFits = true;
            popup.MenuPanels[i] = menu;
            popup.ScrollPanel[i] = panel;
            popup.ScrollViews[i] = view;
            // Only the first list starts visible, so the lists, which share one position, do not
            // overlap before a tab is chosen.
            menu.SetActive(i == 0);
        }
    }

    /// <summary>The in-screen store: its tab row on top and its three clipped lists below, inside a panel of the given size.</summary>
    public static StoreTabScript BuildStoreTab(SceneObject parent, int width, int height)
    {
        var o = UIBuild.Child(parent, "StoreTab");
        // The object stays inactive until its arrays are filled. StoreTabScript.OnStart selects
        // tab 0 and sets the captions through those arrays, and it skips null entries silently, so
        // activating earlier could leave the tabs blank.
        o.SetActive(false);
        var script = o.AddComponent<StoreTabScript>();
        Action[] clicks = [script.CashTab, script.PowderTab, script.PackageTab];
        // Three tabs with two gaps of 8 leave a small margin. For a width of 720 a tab is 696 / 3
        // = 232 wide, the centres lie at -240, 0 and 240, and the row spans 712.
        int tabWidth = (width - 24) / 3;
        for (int i = 0; i < 3; i++)
        {
            var b = UIBuild.Button(o, "Tab" + i, "ui_store_tab", tabWidth, 70, 3, new Vector3((i - 1) * (tabWidth + 8), height / 2 - 40, 0), clicks[i], atlas: UIBuild.StoreAtlas, quietWhileBlocked: true).Button;
            script.TabButtons[i] = b;
            script.TabButtonSprites[i] = b.SceneObject.GetComponent<UISprite>();
            script.TabButtonLabels[i] = UIBuild.Label(b.SceneObject, "Caption", "", 26, tabWidth - 20, 40, 4, Color.White, new Vector3(0, 2, 0));
            // The offset of -40 and the clip height of height - 90 belong together. At a height of
            // 1000 the list runs from 415 down to -495, which leaves 10 below the tabs, whose
            // lower edge is at 425, and 5 above the panel's bottom.
            var menu = UIBuild.Child(o, "MenuPanel" + i, new Vector3(0, -40, 0));
            var scroll = UIBuild.Child(menu, "ScrollPanel" + i);
            var panel = scroll.AddComponent<UIPanel>();
            panel.Clipping = UIClipping.Rect;
            panel.BaseClipRegion = new Vector4(0, 0, width, height - 90);
            scroll.AddComponent<UIScrollView>().Movement = UIScrollMovement.Vertical;
            script.MenuPanels[i] = menu;
            script.ScrollPanel[i] = panel;
        }
        o.SetActive(true);
        return script;
    }

    // ----- cells -----

    private static T BuildCell<T>(SceneObject root) where T : StoreCellBase, new()
    {
        // 0.92 of 680 is 625.6, cut to 625. StoreTabScript replaces this width through SetWidth
        // after creating a cell, but the widget's height set below remains what CellRePosition
        // reads to stack the list.
        int w = (int)(0.92f * StoreWidth);
        var widget = root.AddComponent<UIWidget>();
        widget.SetSize(w, CellHeight);
        var cell = root.AddComponent<T>();
        cell.CellWidget = widget;
        var back = UIBuild.Sprite(root, "Background", "ui_store_cell", w, CellHeight - 10, 1, sliced: true, atlas: UIBuild.StoreAtlas);
        back.SceneObject.AddComponent<UIBoxCollider>();
        cell.BackgroundSprite = back;
        // The slot, the picture and later the buy button are created at the centre with no place
        // of their own; the closing SetWidth call gets the cell once they all exist.
        cell.ProductBackgroundSprite = UIBuild.Sprite(root, "ProductBackground", "frame_slot", 128, 128, 2, sliced: true);
        cell.ProductSprite = UIBuild.Sprite(root, "Product", "icon_powder", 112, 112, 3, atlas: UIBuild.StoreAtlas);
        cell.ProductLabel = UIBuild.Label(root, "ProductLabel", "", 30, 260, 44, 3, UIBuild.Ink, new Vector3(0, 32, 0), UILabelAlignment.Left);
        cell.TextLabel = UIBuild.Label(root, "TextLabel", "", 21, 260, 62, 3, UIBuild.MutedDeep, new Vector3(0, -22, 0), UILabelAlignment.Left);
        cell.BonusSprite = UIBuild.Sprite(root, "Bonus", "btn_red", 80, 36, 5, new Vector3(-w / 2 + 50, CellHeight / 2 - 20, 0), sliced: true);
        cell.BonusPercentLabel = UIBuild.Label(cell.BonusSprite.SceneObject, "Percent", "", 20, 70, 30, 6, UIBuild.Cream);
        // The bonus badge starts hidden, so a cell without a bonus needs no extra step, and one
        // with a bonus must activate it.
        cell.BonusSprite.SceneObject.SetActive(false);

        bool ad = typeof(T) == typeof(StorePowderAdCellObject);
        // The click is routed by the cell's concrete type. A new cell kind needs a case here as
        // well as in the switch below; without one its button would do nothing, and no error would
        // tell.
        var button = UIBuild.Button(root, "BuyButton", ad ? "btn_red" : "btn_gold", 172, 84, 4, Vector3.Zero, () =>
        {
            switch (cell)
            {
                case StoreCellObject c: c.BuyButtonClick(); break;
                case StorePowderCellObject p: p.BuyButtonClick(); break;
                case StorePowderAdCellObject a: a.BuyButtonClick(); break;
            }
        }, quietWhileBlocked: true).Button;
        cell.BuyButton = button;
        cell.BuyButtonSprite = button.SceneObject.GetComponent<UISprite>();
        var b = button.SceneObject;
        cell.PriceLabel = UIBuild.Label(b, "PriceLabel", "", 28, 150, 44, 6, UIBuild.Cream, new Vector3(0, 4, 0), outline: true);

        switch (cell)
        {
            case StoreCellObject c:
                // The gem and its value lie on the same part of the button as PriceLabel, so a
                // cell should show either the magic-stone price or the money price, not both.
                c.CashIcon = UIBuild.Sprite(b, "CashIcon", "icon_gem", 36, 36, 6, new Vector3(-50, 4, 0));
                c.CashValueLabel = UIBuild.Label(b, "CashValue", "", 30, 100, 44, 6, UIBuild.Cream, new Vector3(16, 4, 0), outline: true);
                c.CashLabel = UIBuild.Label(b, "CashLabel", "", 18, 160, 26, 6, UIBuild.MutedDeep, new Vector3(0, 56, 0));
                // Fonts are assigned before the fixed caption is written. The other labels stay
                // empty until the cell's Init receives its row.
                UIBuild.Font(c.ProductLabel, c.TextLabel, c.PriceLabel, c.CashLabel, c.CashValueLabel, c.BonusPercentLabel);
                c.CashLabel.Text = UIBuild.Text(TextKeys.Common_MagicStone);
                break;
            case StorePowderCellObject p:
                UIBuild.Sprite(b, "PowderIcon", "icon_powder", 40, 40, 6, new Vector3(-50, 4, 0), atlas: UIBuild.StoreAtlas);
                // The icon takes the button's left part, so the shared price label is shifted and
                // narrowed: it now spans -34 to 66, where its first size of 150 would have run
                // from -75 across the icon.
                p.PriceLabel!.Transform.LocalPosition = new Vector3(16, 4, 0);
                p.PriceLabel.SetSize(100, 44);
                p.PowderLabel = UIBuild.Label(b, "PowderLabel", "", 18, 160, 26, 6, UIBuild.MutedDeep, new Vector3(0, 56, 0));
                UIBuild.Font(p.ProductLabel, p.TextLabel, p.PriceLabel, p.PowderLabel, p.BonusPercentLabel);
                p.PowderLabel.Text = UIBuild.Text(TextKeys.MenuName06);
                break;
            case StorePowderAdCellObject a:
                a.PowderCountLabel = UIBuild.Label(b, "PowderCount", "", 20, 170, 26, 6, UIBuild.VioletMid, new Vector3(0, 56, 0));
                // Setup stands in for the Init that the other kinds get from a table row. It is
                // called only after the count label and the shared widgets have been assigned.
                a.Setup();
                break;
        }
        // This must stay last, after the switch has added the widgets of the particular kind.
        cell.SetWidth(w);
        return cell;
    }

    /// <summary>
    /// Builds both mirrored layouts of a package into one cell. They cover the same area, the
    /// picture of one lying where the other has its texts, so only one side should be active at a
    /// time. The height of 270 set on the widget is what the list uses for stacking.
    /// </summary>
    private static void BuildPackageCell(SceneObject root)
    {
        int w = (int)(0.92f * StoreWidth);
        var widget = root.AddComponent<UIWidget>();
        widget.SetSize(w, PackageCellHeight);
        var cell = root.AddComponent<StorePackageCellObject>();
        cell.CellWidget = widget;
        var back = UIBuild.Sprite(root, "Background", "ui_newpackage_1", w, PackageCellHeight - 12, 1, sliced: true, atlas: UIBuild.StoreAtlas);
        back.SceneObject.AddComponent<UIBoxCollider>();
        cell.BackgroundSprite = back;
        cell.Left = BuildSide(root, "PackageLeftObject", -1, w, cell);
        cell.Right = BuildSide(root, "PackageRightObject", 1, w, cell);
    }

    /// <summary>One side: the picture on that side, the title ribbon, the item lines and the price button on the other.</summary>
    private static StorePackageCellObject.Side BuildSide(SceneObject root, string name, int pictureSide, int w, StorePackageCellObject cell)
    {
        var o = UIBuild.Child(root, name);
        var side = new StorePackageCellObject.Side { Root = o };
        // pictureSide is -1 for left and 1 for right. With w = 625 the left layout has its picture
        // at -202.5 and its texts around 100; the right layout negates both values.
        float px = pictureSide * (w / 2f - 110);
        UIBuild.Sprite(o, "PictureBack", "frame_slot", 176, 176, 2, new Vector3(px, -10, 0), sliced: true);
        side.ProductSprite = UIBuild.Sprite(o, "Product", "ui_newpackage_4", 160, 160, 3, new Vector3(px, -10, 0), atlas: UIBuild.StoreAtlas);
        float tx = -pictureSide * 100;
        side.TitleSprite = UIBuild.Sprite(o, "TitleSprite", "ui_newpackage_9", 360, 58, 3, new Vector3(tx, PackageCellHeight / 2 - 44, 0), sliced: true, atlas: UIBuild.StoreAtlas);
        side.TitleLabel = UIBuild.Label(o, "TitleLabel", "", 30, 300, 44, 4, UIBuild.Cream, new Vector3(tx, PackageCellHeight / 2 - 40, 0), outline: true);
        // Both label arrays have this length, so a package can show at most five items. The lines
        // run from y = 49 down to -71 in steps of 30.
        const int lines = 5;
        side.ProductTitleLabels = new UILabel?[lines];
        side.ProductCountLabels = new UILabel?[lines];
        for (int i = 0; i < lines; i++)
        {
            float y = PackageCellHeight / 2 - 86 - i * 30;
            side.ProductTitleLabels[i] = UIBuild.Label(o, "ItemTitle" + i, "", 21, 250, 28, 4, UIBuild.Ink, new Vector3(tx - 50, y, 0), UILabelAlignment.Left);
            side.ProductCountLabels[i] = UIBuild.Label(o, "ItemCount" + i, "", 22, 80, 28, 4, UIBuild.EmberBright, new Vector3(tx + 120, y, 0), UILabelAlignment.Right);
        }
        // Both sides call the same handler, which is not told the side that was pressed.
        var buy = UIBuild.Button(o, "BuyButton", "btn_teal", 200, 70, 5, new Vector3(tx + 70, -PackageCellHeight / 2 + 48, 0), cell.BuyButtonClick, quietWhileBlocked: true).Button;
        side.BuyButton = buy;
        side.PriceLabel = UIBuild.Label(buy.SceneObject, "PriceLabel", "", 28, 180, 44, 6, UIBuild.Cream, new Vector3(0, 4, 0), outline: true);
        UIBuild.Font(side.TitleLabel, side.PriceLabel);
        UIBuild.Font(side.ProductTitleLabels);
        UIBuild.Font(side.ProductCountLabels);
        return side;
    }

    // ----- the prompt -----

    internal static void BuildGotoStorePopup(SceneObject root)
    {
        // The prompt is built with empty texts, which GotoStorePopup has to fill through the label
        // fields set here.
        var (window, frame) = UIBuild.PopupWindow(root, 560, 420);
        var popup = root.AddComponent<GotoStorePopup>();
        popup.MainBackgroundSprite = frame;
        UIBuild.Sprite(window, "Gem", "ui_cash_3", 120, 120, 2, new Vector3(0, 120, 0), atlas: UIBuild.StoreAtlas);
        popup.TextLabel = UIBuild.Label(window, "TextLabel", "", 30, 480, 120, 2, UIBuild.Ink, new Vector3(0, 0, 0));
        // The buttons are 230 wide and centred at -125 and 125, leaving a gap of 20 between them.
        var go = UIBuild.Button(window, "GotoButton", "btn_gold", 230, 84, 3, new Vector3(-125, -130, 0), popup.GotoStoreButtonClick, quietWhileBlocked: true).Button;
        popup.GotoButtonLabel = UIBuild.Label(go.SceneObject, "Label", "", 28, 200, 50, 4, UIBuild.Cream, new Vector3(0, 4, 0), outline: true);
        var close = UIBuild.Button(window, "CloseButton", "btn_gray", 230, 84, 3, new Vector3(125, -130, 0), popup.ClosePopup, quietWhileBlocked: true).Button;
        popup.CloseLabel = UIBuild.Label(close.SceneObject, "Label", "", 28, 200, 50, 4, UIBuild.Cream, new Vector3(0, 4, 0), outline: true);
    }

    // ----- the package offer -----

    internal static void BuildPackagePopup(SceneObject root)
    {
        const int W = 640, H = 960;
        var (window, frame) = UIBuild.PopupWindow(root, W, H);
        // Title, comment line and buy button are shared by all offers. The five panels built below
        // hold what differs, and the popup reaches them through the fields assigned here.
        var popup = root.AddComponent<PackagePopup>();
        popup.MainBackgroundSprite = frame;
        popup.TitleLabel = UIBuild.TitleBar(window, 440, H / 2 - 30);
        UIBuild.RedCloseButton(window, new Vector3(W / 2 - 44, H / 2 - 44, 0), popup.ClosePopup);
        popup.CommentLabel = UIBuild.Label(window, "CommentLabel", "", 26, 560, 70, 2, UIBuild.MutedDeep, new Vector3(0, H / 2 - 120, 0));
        var buy = UIBuild.Button(window, "BuyButton", "btn_teal", 300, 96, 3, new Vector3(0, -H / 2 + 80, 0), popup.BuyPackage, quietWhileBlocked: true).Button;
        popup.BuyButtonLabel = UIBuild.Label(buy.SceneObject, "Label", "", 36, 270, 60, 4, UIBuild.Cream, new Vector3(0, 4, 0), outline: true);

        // Attack and defence: two slots, each before and after, then the gold and the magic stones.
        var att = UIBuild.Child(window, "AttackPackagePanel", new Vector3(0, 40, 0));
        popup.AttackPackagePanel = att;
        // The row plates are 184 high and sit 8 below the given y, so these rows cover 234 to 50
        // and 34 to -150, and the gold and stone plates start at -170.
        popup.Att1 = SlotRow(att, 150);
        popup.Att2 = SlotRow(att, -50);
        var gold = UIBuild.Sprite(att, "GoldPlate", "toast_back", 250, 60, 2, new Vector3(-140, -200, 0), sliced: true);
        popup.AttGoldIcon = UIBuild.Sprite(gold.SceneObject, "Coin", "icon_coin", 40, 40, 3, new Vector3(-90, 0, 0));
        popup.AttGoldLabel = UIBuild.Label(gold.SceneObject, "Value", "", 28, 170, 44, 3, UIBuild.Cream, new Vector3(20, 0, 0));
        var stones = UIBuild.Sprite(att, "StonePlate", "toast_back", 250, 60, 2, new Vector3(140, -200, 0), sliced: true);
        popup.AttCashIcon = UIBuild.Sprite(stones.SceneObject, "Gem", "icon_gem", 40, 40, 3, new Vector3(-90, 0, 0));
        popup.AttCashLabel = UIBuild.Label(stones.SceneObject, "Value", "", 28, 170, 44, 3, UIBuild.Cream, new Vector3(20, 0, 0));
        // Like the four panels after it, this one ends up inactive because they all occupy the
        // same part of the window. The popup has to activate the one that fits its package, or the
        // middle stays empty.
        att.SetActive(false);

        // Growth: the four slots, a line each.
        var grow = UIBuild.Child(window, "GrowPackagePanel", new Vector3(0, 30, 0));
        popup.GrowPackagePanel = grow;
        for (int k = 0; k < 4; k++)
        {
            // The rows are centred at 200, 70, -60 and -190; at 120 high they stand 10 apart.
            float y = 200 - k * 130;
            UIBuild.Sprite(grow, "Row" + k, "ui_store_cell", 580, 120, 1, new Vector3(0, y, 0), sliced: true, atlas: UIBuild.StoreAtlas);
            popup.GrowBeforeBackground[k] = UIBuild.Sprite(grow, "Before" + k, "ui_itemupgrade_2", 92, 92, 2, new Vector3(-230, y, 0), sliced: true, atlas: UIBuild.StoreAtlas);
            // Before and after use the same slot picture, so the difference has to be shown by the
            // backgrounds and the two labels.
            popup.GrowBeforeSprite[k] = UIBuild.Sprite(grow, "BeforePicture" + k, SlotIcon(k), 56, 56, 3, new Vector3(-230, y, 0));
            popup.GrowAfterBackground[k] = UIBuild.Sprite(grow, "After" + k, "ui_itemupgrade_2", 92, 92, 2, new Vector3(-120, y, 0), sliced: true, atlas: UIBuild.StoreAtlas);
            popup.GrowAfterSprite[k] = UIBuild.Sprite(grow, "AfterPicture" + k, SlotIcon(k), 56, 56, 3, new Vector3(-120, y, 0));
            popup.GrowLevelLabel[k] = UIBuild.Label(grow, "Level" + k, "", 24, 330, 40, 3, UIBuild.Ink, new Vector3(100, y + 20, 0), UILabelAlignment.Left);
            popup.GrowAbilityLabel[k] = UIBuild.Label(grow, "Ability" + k, "", 22, 330, 36, 3, UIBuild.Ink, new Vector3(100, y - 20, 0), UILabelAlignment.Left);
        }
        grow.SetActive(false);

        // Fairies: two pictures and three lines of names and abilities.
        var drone = UIBuild.Child(window, "BikeHeliPackagePanel", new Vector3(0, 40, 0));
        popup.BikeHeliPackagePanel = drone;
        for (int i = 0; i < 2; i++)
        {
            // The two pictures of a pair share position and depth, and both are left active, so
            // the popup must choose which one shows. The same holds for the bike pair.
            popup.HeliSprite[i] = UIBuild.Sprite(drone, "Heli" + i, i == 0 ? "ui_newpackage_7" : "ui_newpackage_fairy2", 180, 180, 2, new Vector3(-130, 170, 0), atlas: UIBuild.StoreAtlas);
            popup.BikeSprite[i] = UIBuild.Sprite(drone, "Bike" + i, i == 0 ? "ui_newpackage_7" : "ui_newpackage_fairy2", 180, 180, 2, new Vector3(130, 170, 0), atlas: UIBuild.StoreAtlas);
        }
        for (int i = 0; i < 3; i++)
        {
            // Steps of 110 put the lines at 20, -90 and -200, below the pictures, whose lower edge
            // is at 80.
            float y = 20 - i * 110;
            UIBuild.Sprite(drone, "Line" + i, "ui_store_cell", 560, 100, 1, new Vector3(0, y, 0), sliced: true, atlas: UIBuild.StoreAtlas);
            popup.HeliBikeTitleLabel[i] = UIBuild.Label(drone, "Title" + i, "", 26, 500, 40, 2, UIBuild.Ink, new Vector3(0, y + 18, 0));
            popup.HeliBikeAbilityLabel[i] = UIBuild.Label(drone, "Ability" + i, "", 22, 500, 36, 2, UIBuild.VioletMid, new Vector3(0, y - 20, 0));
        }
        drone.SetActive(false);

        // Buffs: four lines with their icons.
        var buff = UIBuild.Child(window, "BuffPackagePanel", new Vector3(0, 40, 0));
        popup.BuffPackagePanel = buff;
        string[] buffIcons = ["ui_cash_9", "ui_cash_10", "ui_cash_11", "ui_cash_12"];
        // The popup keeps these labels in four separate fields, so they are collected here and
        // handed over after the loop. Array index 0 becomes BuffLabel1, which is why the object
        // names use i + 1.
        var buffLabels = new UILabel[4];
        for (int i = 0; i < 4; i++)
        {
            float y = 190 - i * 120;
            UIBuild.Sprite(buff, "Line" + i, "ui_store_cell", 540, 104, 1, new Vector3(0, y, 0), sliced: true, atlas: UIBuild.StoreAtlas);
            UIBuild.Sprite(buff, "Icon" + i, buffIcons[i], 76, 76, 2, new Vector3(-200, y, 0), atlas: UIBuild.StoreAtlas);
            buffLabels[i] = UIBuild.Label(buff, "BuffLabel" + (i + 1), "", 30, 380, 50, 2, UIBuild.Ink, new Vector3(50, y, 0), UILabelAlignment.Left);
        }
        (popup.BuffLabel1, popup.BuffLabel2, popup.BuffLabel3, popup.BuffLabel4) = (buffLabels[0], buffLabels[1], buffLabels[2], buffLabels[3]);
        buff.SetActive(false);

        // Gold: the chest and the amount.
        var goldPanel = UIBuild.Child(window, "GoldPackagePanel", new Vector3(0, 40, 0));
        popup.GoldPackagePanel = goldPanel;
        UIBuild.Sprite(goldPanel, "Chest", "ui_newpackage_gold", 300, 300, 2, new Vector3(0, 90, 0), atlas: UIBuild.StoreAtlas);
        var plate = UIBuild.Sprite(goldPanel, "GoldPlate", "toast_back", 420, 84, 2, new Vector3(0, -130, 0), sliced: true);
        UIBuild.Sprite(plate.SceneObject, "Coin", "icon_coin", 52, 52, 3, new Vector3(-160, 0, 0));
        // The amount starts empty. Its box begins at -140, just right of the coin, and leaves room
        // for long numbers.
        popup.GoldPackageGoldLabel = UIBuild.Label(plate.SceneObject, "Gold", "", 40, 320, 60, 3, Color.FromBytes(0xff, 0xe3, 0x9a), new Vector3(20, 2, 0), outline: true);
        goldPanel.SetActive(false);
    }

    /// <summary>
    /// The slot order is sword, heart, shield, star. The growth loop passes 0 to 3, and the last
    /// arm would also take any number outside that range.
    /// </summary>
    private static string SlotIcon(int slot) => slot switch { 0 => "icon_sword", 1 => "icon_heart", 2 => "icon_shield", _ => "icon_star" };

    /// <summary>
    /// Creates one before-and-after row and returns the widgets that change with the offer; the
    /// plate and the arrow are fixed and not returned. y also goes into the object names, which
    /// keeps the two rows apart under their shared parent, so each row needs its own y.
    /// </summary>
    private static PackagePopup.SlotView SlotRow(SceneObject parent, float y)
    {
        var v = new PackagePopup.SlotView();
        // The plate reaches from y + 84 to y - 100, enclosing the pictures at the top and the two
        // text lines, the lower of which ends at y - 86.
        UIBuild.Sprite(parent, "Row" + y, "ui_store_cell", 580, 184, 1, new Vector3(0, y - 8, 0), sliced: true, atlas: UIBuild.StoreAtlas);
        v.BeforeBackground = UIBuild.Sprite(parent, "BeforeBack" + y, "ui_itemupgrade_2", 100, 100, 2, new Vector3(-200, y + 12, 0), sliced: true, atlas: UIBuild.StoreAtlas);
        v.BeforeSprite = UIBuild.Sprite(parent, "BeforePicture" + y, "icon_sword", 60, 60, 3, new Vector3(-200, y + 12, 0));
        // The labels are centred at 160 from the middle rather than under the picture at 200: at
        // 220 wide they would otherwise reach 310, past the plate's edge at 290.
        v.BeforeLevelLabel = UIBuild.Label(parent, "BeforeLevel" + y, "", 22, 220, 30, 3, UIBuild.Ink, new Vector3(-160, y - 46, 0));
        v.BeforeAbilityLabel = UIBuild.Label(parent, "BeforeAbility" + y, "", 20, 220, 28, 3, UIBuild.Ink, new Vector3(-160, y - 72, 0));
        UIBuild.Sprite(parent, "Arrow" + y, "icon_arrow", 48, 48, 2, new Vector3(0, y + 12, 0));
        v.AfterBackground = UIBuild.Sprite(parent, "AfterBack" + y, "ui_itemupgrade_2", 100, 100, 2, new Vector3(200, y + 12, 0), sliced: true, atlas: UIBuild.StoreAtlas);
        v.AfterSprite = UIBuild.Sprite(parent, "AfterPicture" + y, "icon_sword", 60, 60, 3, new Vector3(200, y + 12, 0));
        v.AfterLevelLabel = UIBuild.Label(parent, "AfterLevel" + y, "", 22, 220, 30, 3, UIBuild.Ink, new Vector3(160, y - 46, 0));
        v.AfterAbilityLabel = UIBuild.Label(parent, "AfterAbility" + y, "", 20, 220, 28, 3, UIBuild.Ink, new Vector3(160, y - 72, 0));
        return v;
    }
}
