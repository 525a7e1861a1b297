/*
 * Shows one package from the store table in a list cell and starts its purchase. Init keeps the
 * row in m_StoreData, picks one of the two Side layouts and fills its texts and pictures;
 * BuyButtonClick later reads the kept row, so Init has to come first. The package index plus 6 is
 * the product number, the same offset that StoreManager.Grant takes off again to find the goods.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// A cell of the package tab: the package's picture, name, item lines and price, on the left or
/// right side by the package's place in its family, and a buy button that starts the purchase.
/// </summary>
public sealed class StorePackageCellObject : UIReuseScrollViewCell
{
    /// <summary>One of the two mirror-image layouts.</summary>
    public sealed class Side
    {
        public SceneObject? Root;
        public UILabel? TitleLabel;
        public UISprite? TitleSprite;
        public UISprite? ProductSprite;
        /// <summary>
        /// Title and count labels belong together by index. Both start empty, and a Side without
        /// labels simply lists no items.
        /// </summary>
        public UILabel?[] ProductTitleLabels = [];
        public UILabel?[] ProductCountLabels = [];
        public UILabel? PriceLabel;
        public TQButton? BuyButton;
    }

    /// <summary>
    /// Null until Init has run; a click before that does nothing.
    /// </summary>
    public PackageProductData? m_StoreData;
    public UIWidget? CellWidget;
    public UISprite? BackgroundSprite;
    public Side Left = new(), Right = new();

    public SceneObject? PackageLeftObject => Left.Root;
    public SceneObject? PackageRightObject => Right.Root;

    public void SetWidth(int width)
    {
        // Only the width follows the popup; the height stays, and StorePopup stacks the cells by
        // it.
        if (CellWidget != null) CellWidget.SetSize(width, CellWidget.Height);
        BackgroundSprite?.SetSize(width, BackgroundSprite.Height);
    }

    public void Init(PackageProductData info)
    {
        m_StoreData = info;
        int k = info.nPackageIndex;
        // Pictures 4 to 7 by family; the buff and gold packages show their chest (the eighth
        // picture of the family series is the title ribbon, which no product picture can share).
        string picture = k / 3 + 4 >= 8 ? "ui_newpackage_gold" : "ui_newpackage_" + (k / 3 + 4);
        if (Left.ProductSprite != null) Left.ProductSprite.SpriteName = picture;
        if (Right.ProductSprite != null) Right.ProductSprite.SpriteName = picture;
        // The place within the family of three picks the look: package 4 has remainder 1, so it
        // uses the left side with frame 2 and title ribbon 9. The other side is switched off
        // below, as both lie in the same cell.
        var (shown, hidden, frame, title) = (k % 3) switch
        {
            0 => (Right, Left, "ui_newpackage_1", "ui_newpackage_8"),
            1 => (Left, Right, "ui_newpackage_2", "ui_newpackage_9"),
            _ => (Right, Left, "ui_newpackage_3", "ui_newpackage_10"),
        };
        shown.Root?.SetActive(true);
        hidden.Root?.SetActive(false);
        if (BackgroundSprite != null) BackgroundSprite.SpriteName = frame;
        if (shown.TitleSprite != null) shown.TitleSprite.SpriteName = title;
        if (shown.TitleLabel != null) shown.TitleLabel.Text = UIBuild.Text(info.strPackageTitle);
        bool drone = k is 9 or 10;
        for (int line = 0; line < shown.ProductTitleLabels.Length; line++)
        {
            // Lines beyond the package's items are written as empty text, so a cell filled a
            // second time keeps nothing from its last package.
            bool has = line < info.PackageProductInfo.Count;
            var item = has ? info.PackageProductInfo[line] : default;
            if (shown.ProductTitleLabels[line] is { } t) t.Text = has ? UIBuild.Text(item.strComment) : "";
            // There may be fewer count labels than title labels; the extra title lines then go
            // without a count.
            if (line < shown.ProductCountLabels.Length && shown.ProductCountLabels[line] is { } c)
            {
                bool amountInText = item.eProductType is DefineEnum.PackageProductType.Gold or DefineEnum.PackageProductType.MagicStone;
                // A value of 5 shows as "+5". Gold, magic stones and the two packages 9 and 10
                // show no count.
                c.Text = !has || drone || amountInText ? "" : "+" + item.eProductValue;
            }
        }
        if (info.PackageProductInfo.Count > shown.ProductTitleLabels.Length)
            Log.Warn($"TarquellGames Package {k} has more items than its cell has lines; the rest are not listed");
        if (shown.PriceLabel != null)
            shown.PriceLabel.Text = StoreRules.PriceLabel((IAPProduct)(k + 6), info.nPrice, info.fUSPrice);
    }

    public void BuyButtonClick()
    {
        if (m_StoreData == null) return;
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
        // The flag and the indicator are raised before the purchase starts, because StoreManager
        // lowers both when the result comes; raised afterwards, they could stay on after a quick
        // result.
        TQStore.StoreManager.instance.m_bNowBuyFlag = true;
        Indicator.SetIndicator(true);
        Purchaser.BuyProduct((IAPProduct)(m_StoreData.nPackageIndex + 6));
    }
}
