using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The comeback gold: at every opening it pays gold for the network-time gap since the last
/// reference moment and the last played wave, shows it, hides the game view's button and clears
/// the offer; OK only closes it. A clock set back pays the base amount, never a negative one.
/// </summary>
public sealed class OfflineMoneyPopup : DialogPopup, IPopupOpening
{
    public UILabel? TextLabel, MoneyLabel, OkLabel;
    public long nMoney;
    public string GoldFormat = "{0:#,##0}";

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        if (OkLabel != null) OkLabel.Text = T("Common_Okay");
        LanguageFont(TextLabel, OkLabel, MoneyLabel);
    }

    /// <summary>Every opening pays once, for the gap measured now.</summary>
    public void Opening(object? argument) => Payout();

    public void Payout()
    {
        var dm = Dm;
        // The button of the game view the player is in.
        var button = dm.GM as IComebackButton;
        if (!dm.ComebackRewardFlag && button is not { ComebackButtonShown: true })
        {
            // Opened without an offer (paid already): nothing more is paid.
            nMoney = 0;
        }
        else
        {
            double minutes = (DataManager.NetworkTimeNow() - dm.ServerRealTime).TotalMinutes;
            nMoney = DataManager.ComebackGold(minutes, dm.m_nLastPlayWave);
            dm.StoreAndAchievAddGold(nMoney);
        }
        if (TextLabel != null) TextLabel.Text = T("ComebackRewardText");
        if (MoneyLabel != null) MoneyLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, GoldFormat, nMoney);
        button?.HideComebackButton();
        dm.ComebackRewardFlag = false;
    }

    public void ClickYesButton() => ClosePopup();
}
