/*
 * Builds the question that a desktop purchase waits on and passes the player's choice to a
 * callback. Install gives Ask to the desktop store as its way to ask; Ask builds the widgets under
 * "PopupParent", keeps the callback in the new dialog and records the dialog as Current, which is
 * stored in PresentationLayer.OpenQuestion. The two buttons, the back key and a newer question all
 * end in Answer, which clears that state, destroys the object and only then calls the callback.
 */
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.Services;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The desktop store's question before a real-money purchase: the product, "buy for this price?",
/// and Buy or Cancel. It lies above the busy spinner that the store screens raise meanwhile, and
/// the back key counts as Cancel.
/// </summary>
public sealed class StoreConfirmDialog : Component
{
    public const string ObjectName = "StoreConfirmDialog";
    public const int SortingOrder = PresentationLayer.IndicatorSortingOrder + 10;

    public UILabel? TextLabel, BuyLabel, CancelLabel;
    public TQButton? BuyButton, CancelButton;
    /// <summary>
    /// Non-null only while the question is open; Answer takes it out, and that is what makes a
    /// second answer do nothing.
    /// </summary>
    private Action<bool>? _answer;

    /// <summary>The open dialog, if any.</summary>
    public static StoreConfirmDialog? Current
    {
        // The slot is shared, so a question of another type in it reads as null here, just like an
        // empty slot.
        get => PresentationLayer.OpenQuestion as StoreConfirmDialog;
        private set => PresentationLayer.OpenQuestion = value;
    }

    /// <summary>Lets the desktop store ask through this dialog.</summary>
    public static void Install()
    {
        // A handler that is already set stays, so calling this again changes nothing; a store of
        // another type is left alone.
        if (InAppStore.Current is DesktopStore store && store.AskPlayer == null) store.AskPlayer = Ask;
    }

    /// <summary>Shows the question for a product; false when there is no screen to show it on.</summary>
    public static bool Ask(StoreProduct product, Action<bool> answer)
    {
        var parent = SceneObject.Find("PopupParent");
        // On false the callback is not kept and will not be called, so the caller must settle the
        // purchase itself. The test comes before the next line so that a failed call leaves an
        // open question as it was.
        if (parent == null) return false;
        // An earlier question is answered with "no" before it is replaced, so its caller still
        // gets a result.
        Current?.Answer(false);
        var root = UIBuild.Child(parent, ObjectName);
        UIBuild.Panel(root, SortingOrder, 7200);
        UIBuild.Blocker(root, "Block", 0);
        UIBuild.Sprite(root, "Dim", null, Screen.DesignWidth + 400, Screen.DesignHeight + 400, 1, color: UIBuild.Ink.WithAlpha(0.55f));
        UIBuild.Sprite(root, "Frame", "PopupBackground", 580, 460, 2, sliced: true);
        var dialog = root.AddComponent<StoreConfirmDialog>();
        var (title, price, picture) = Describe(product.Id);
        UIBuild.Sprite(root, "Picture", picture, 120, 120, 3, new Vector3(0, 130, 0), atlas: UIBuild.StoreAtlas);
        dialog.TextLabel = UIBuild.Label(root, "TextLabel", "", 30, 500, 150, 3, UIBuild.Ink, new Vector3(0, -10, 0));
        dialog.TextLabel.SpacingY = 4;
        dialog.BuyButton = UIBuild.Button(root, "BuyButton", "btn_teal", 230, 84, 4, new Vector3(-128, -160, 0), () => dialog.Answer(true), quietWhileBlocked: true).Button;
        dialog.BuyLabel = UIBuild.Label(dialog.BuyButton.SceneObject, "Label", "", 30, 200, 50, 5, UIBuild.Cream, new Vector3(0, 4, 0), outline: true);
        dialog.CancelButton = UIBuild.Button(root, "CancelButton", "btn_gray", 230, 84, 4, new Vector3(128, -160, 0), () => dialog.Answer(false), quietWhileBlocked: true).Button;
        dialog.CancelLabel = UIBuild.Label(dialog.CancelButton.SceneObject, "Label", "", 30, 200, 50, 5, UIBuild.Cream, new Vector3(0, 4, 0), outline: true);
        UIBuild.Font(dialog.TextLabel, dialog.BuyLabel, dialog.CancelLabel);
        // The localized text receives the product name as {0} and the price as {1}.
        dialog.TextLabel.Text = string.Format(UIBuild.Text(TextKeys.Store_ConfirmText), title, price);
        dialog.BuyLabel.Text = UIBuild.Text(TextKeys.Store_ConfirmBuy);
        dialog.CancelLabel.Text = UIBuild.Text(TextKeys.Store_ConfirmCancel);
        dialog._answer = answer;
        Current = dialog;
        return true;
    }

    /// <summary>The product's name, price text and picture as the store screens show them.</summary>
    private static (string Title, string Price, string Picture) Describe(string productId)
    {
        var desc = Purchaser.IAPProductDesc.pairSet;
        // An unknown id can still be asked about: the id stands in for the name and "-" for the
        // price.
        if (!desc.Contains(productId)) return (productId, "-", "ui_cash_1");
        var member = desc.Find(productId);
        var dm = DataManager.instance;
        int k = (int)member;
        // Up to GEM_06 the enum number is also the row in the cash table, the same rule by which
        // StoreManager.Grant finds the reward.
        if (member <= IAPProduct.GEM_06 && k < dm.vStoreCashInfo.Count)
        {
            var row = dm.vStoreCashInfo[k];
            return (UIBuild.Text(row.strTitle), StoreRules.PriceLabel(member, row.nPrice, row.fUSPrice), "ui_cash_" + (row.nNumber + 1));
        }
        if (member is IAPProduct.PACKAGE_BUFF01 or IAPProduct.PACKAGE_BUFF02)
        {
            // The buffs have fixed rows in the cash table, whatever their enum numbers are;
            // StoreManager.Grant uses the same two.
            int r = member == IAPProduct.PACKAGE_BUFF01 ? 6 : 7;
            if (r < dm.vStoreCashInfo.Count)
            {
                var row = dm.vStoreCashInfo[r];
                return (UIBuild.Text(row.strTitle), StoreRules.PriceLabel(member, row.nPrice, row.fUSPrice), "ui_cash_" + (row.nNumber + 1));
            }
        }
        int p = k - 6;
        if (p >= 0 && p < dm.vPackageProductData.Count)
        {
            var package = dm.vPackageProductData[p];
            // Integer division puts three packages on each picture: p = 7 gives 7 / 3 + 4 = 6,
            // "ui_newpackage_6", and from p = 12 on the result is 8 or more, so the gold picture
            // is used.
            return (UIBuild.Text(package.strPackageTitle), StoreRules.PriceLabel(member, package.nPrice, package.fUSPrice), p / 3 + 4 >= 8 ? "ui_newpackage_gold" : "ui_newpackage_" + (p / 3 + 4));
        }
        return (productId, "-", "ui_cash_1");
    }

    protected override void OnUpdate()
    {
        if (Input.ConsumeBack()) Answer(false); // the press closes this question only, not the screen under it
    }

    /// <summary>Answers once and closes.</summary>
    public void Answer(bool buy)
    {
        var answer = _answer;
        // Cleared before anything else runs, so a call made during the destroy or the callback
        // finds nothing left to answer.
        _answer = null;
        // The slot is emptied only if it still holds this dialog; otherwise a late answer would
        // drop a newer question.
        if (ReferenceEquals(Current, this)) Current = null;
        if (!IsDestroyed) SceneObject.Destroy(SceneObject);
        // The callback comes last, when the slot is free, so it may open another question without
        // this call clearing it.
        answer?.Invoke(buy);
    }
}
